/*
 * Drives the local player's controls on a table built in memory: the tests press buttons, send
 * keys or call LocalPlayerPun, then read back the enabled buttons, the texts and the remote calls
 * recorded by the fixture's link. The nested Table seats the local player, adds the others in the
 * hand and builds the controls over the same element tree. The turn buttons start disabled, so a
 * test about them calls ActivateAllButtons first, as the start of a turn. Delays are stepped with
 * F.Run, in seconds, and keys go through the Press helpers, which run a frame while the key is
 * down.
 */
using TeenPatti.Client.Table;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Json;
using TeenPatti.Game.Records;
using TeenPatti.Game.Rules;
using TeenPatti.Game.Table;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Tests.Client.Table;

/// <summary>The local player's controls: buttons enabled and labelled per turn, each press one remote call.</summary>
public class LocalPlayerPunTests
{
    private sealed class Table
    {
        /// <summary>
        /// The defaults give a blind player with 1000 against a stake of 100 among three in the
        /// hand, so a test names just the value it is about. Money and the chaal limit decide which
        /// buttons open, so a test of another rule must leave enough of both.
        /// </summary>
        public Table(eTable variant = eTable.Standard, int money = 1000, int stake = 100, bool seen = false, int inHand = 3, TableInfo? limits = null)
        {
            F = new TableViewFixture(variant);
            Me = F.Seated(2, new PlayerData
            {
                NamePlayer = "Dev", Money = money, currentBootPlayer = stake, IsSeenCard = seen,
                playerType = ePlayerType.PlayerStartGame,
            });
            // Without explicit limits the player keeps the table info the fixture gave him.
            if (limits is { } l)
                Me.tableInfo = l;
            // The local player goes into the engine's list before the others, and inHand counts
            // him: the loop starts at 1, so inHand 3 adds two more. They are all in the
            // PlayerStartGame state and not packed, which the show rules depend on.
            F.Main.Engine.players.Add(Me);
            for (var i = 1; i < inHand; i++)
                F.Main.Engine.players.Add(F.Player(new PlayerData { playerType = ePlayerType.PlayerStartGame }, owner: 2));
            Controls = F.LocalControls(Me);
        }

        public TableViewFixture F { get; }
        public PlayerManagerPun Me { get; }
        public LocalPlayerPun Controls { get; }
        /// <summary>
        /// Read from the link on each access, in the order the calls were sent, so it must be read
        /// after the action under test.
        /// </summary>
        public IEnumerable<string> Sent => F.Link.Names;

        /// <summary>
        /// Finds an element by name or path and fails with a null error if it is absent. Label
        /// below looks for a text among the button's children, while Text expects it on the named
        /// element itself.
        /// </summary>
        public Button Button(string path) => F.Root.FindByName(path)!.GetComponent<Button>()!;
        public string Label(string path) => F.Root.FindByName(path)!.GetComponentInChildren<Text>(true)!.Value;
        public Text Text(string path) => F.Root.FindByName(path)!.GetComponent<Text>()!;

        /// <summary>
        /// Lists the usable turn buttons in the fixed order of this array, with the leading
        /// "Button" (six letters) cut off: "ButtonShow" becomes "Show". Expected strings must keep
        /// that order, and an empty string means that no turn button is enabled.
        /// </summary>
        public string Enabled => string.Join(" ", new[] { "ButtonShow", "ButtonChall", "ButtonAdd", "ButtonLess", "ButtonPack" }
            .Where(b => Button("PlayerLocalPanel/" + b).Interactable).Select(b => b[6..]));
    }

    [Fact]
    public void The_turn_buttons_start_disabled_and_chat_and_home_stay_usable()
    {
        // No turn has begun here. Chat and home must work out of turn as well, and both panels
        // must start hidden, since later tests take their opening as the effect of a call.
        var t = new Table();
        Assert.Equal("", t.Enabled);
        Assert.True(t.Button("ButtonChat").Interactable);
        Assert.True(t.Button("HomeButton").Interactable);
        Assert.False(t.F.Root.FindByName("PanelChat")!.ActiveSelf);
        Assert.False(t.F.Root.FindByName("PanelAcceptSideShow")!.ActiveSelf);
    }

    /// <summary>
    /// In the standard rows the seen state picks the show label: a blind player reads "Seen" even
    /// with two left, because he must look at his cards first. A player who has seen them reads
    /// "Side Show" with three or more left and "Show" with two. Pot blind skips the looking: its
    /// show button is shut with three players and reads "Show" with two. "Less" appears in no row,
    /// since nothing has been raised yet.
    /// </summary>
    public static TheoryData<eTable, bool, int, bool, string, string, string> Labels => new()
    {
        // variant, seen, players in the hand, show option, enabled, show label, chaal label
        { eTable.Standard, false, 3, false, "Show Chall Add Pack", "Seen", "Chaal" },
        { eTable.Standard, false, 2, true, "Show Chall Add Pack", "Seen", "Chaal" },
        { eTable.Standard, true, 3, false, "Show Chall Add Pack", "Side Show", "Chaal" },
        { eTable.Standard, true, 2, true, "Show Chall Add Pack", "Show", "Chaal" },
        { eTable.Muflis, true, 4, false, "Show Chall Add Pack", "Side Show", "Chaal" },
        { eTable.PotBlind, false, 3, false, "Chall Add Pack", "Seen", "Blind" },
        { eTable.PotBlind, false, 2, true, "Show Chall Add Pack", "Show", "Chaal" },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void A_turn_enables_and_labels_the_buttons_by_variant_seen_state_and_players_left(
        eTable variant, bool seen, int inHand, bool showOption, string enabled, string show, string chaal)
    {
        // Money of 1000 against a stake of 100 keeps the rule for players who cannot pay from
        // shutting any button here.
        var t = new Table(variant, seen: seen, inHand: inHand);
        t.Controls.ActivateAllButtons(showOption);
        Assert.Equal(enabled, t.Enabled);
        Assert.Equal(show, t.Label("ButtonShow"));
        Assert.Equal(chaal, t.Label("ButtonChall"));
    }

    [Theory]
    [InlineData(eTable.Standard)]
    [InlineData(eTable.NoLimit)]
    [InlineData(eTable.Joker)]
    [InlineData(eTable.PotBlind)]
    [InlineData(eTable.Royal)]
    public void A_player_who_cannot_pay_the_stake_can_only_pack(eTable variant)
    {
        // With 99 the player is one short of the stake of 100. Pack must stay open, or he would
        // have no move in his turn.
        var t = new Table(variant, money: 99, stake: 100, seen: true);
        t.Controls.ActivateAllButtons(false);
        Assert.Equal("Pack", t.Enabled);
    }

    /// <summary>
    /// A limit of 0 means no limit, so even a stake of 100000 may be raised. Otherwise the stake as
    /// it stands is compared, not its double: 50 is below 80 and opens Add although 100 would
    /// exceed the limit, while 80 against 80 shuts it. The refusal of a doubled stake comes at the
    /// press.
    /// </summary>
    [Theory]
    [InlineData(0, 100000, true)]
    [InlineData(80, 50, true)]
    [InlineData(80, 80, false)]
    [InlineData(12800, 12800, false)]
    [InlineData(12800, 6400, true)]
    public void Add_is_enabled_at_turn_start_while_the_stake_is_below_a_set_chaal_limit(int chaalLimit, int stake, bool add)
    {
        // A million in money covers the highest doubled stake in the rows, 200000, so the limit
        // alone decides.
        var t = new Table(money: 1_000_000, stake: stake, limits: new TableInfo(4, chaalLimit, 0, 100));
        t.Controls.ActivateAllButtons(false);
        Assert.Equal(add, t.Button("PlayerLocalPanel/ButtonAdd").Interactable);
    }

    [Fact]
    public void Add_refused_by_the_chaal_limit_disables_add_and_less_and_sends_nothing()
    {
        // A stake of 50 is below the limit of 80, so Add opens at turn start; doubled it would be
        // 100, above the limit, so the press is refused.
        var t = new Table(stake: 50, limits: new TableInfo(4, 80, 0, 100));
        t.Controls.ActivateAllButtons(false);
        // Press returns true because the button was enabled when pressed; it says nothing about
        // whether the raise was accepted.
        Assert.True(t.Button("PlayerLocalPanel/ButtonAdd").Press());
        Assert.False(t.Button("PlayerLocalPanel/ButtonAdd").Interactable);
        Assert.False(t.Button("PlayerLocalPanel/ButtonLess").Interactable);
        Assert.Empty(t.Sent);
    }

    [Fact]
    public void Add_doubles_the_shown_stake_and_less_undoes_it_each_with_its_call()
    {
        var t = new Table(stake: 100);
        t.Controls.ActivateAllButtons(false);
        // Puts the stake into the text, giving the two presses below a known start: 100, then 200,
        // then 100 again.
        t.Controls.TextCurrebyBoot(100);
        Assert.Equal("100", t.Text("TextCurrentBoot").Value);
        t.Button("PlayerLocalPanel/ButtonAdd").Press();
        Assert.Equal("200", t.Text("TextCurrentBoot").Value);
        // One raise is allowed at a time: Add shuts after it and Less opens. Taking the raise back
        // swaps them again, so the player may change his mind within the turn.
        Assert.Equal("Show Chall Less Pack", t.Enabled);
        t.Button("PlayerLocalPanel/ButtonLess").Press();
        Assert.Equal("100", t.Text("TextCurrentBoot").Value);
        Assert.Equal("Show Chall Add Pack", t.Enabled);
        Assert.Equal(["IncreaseBet", "DecreaseBet"], t.Sent);
        // Stake changes go to all clients, whereas chat lines and side show answers go to the
        // master client.
        Assert.All(t.F.Link.Calls, c => Assert.Equal(RpcTarget.All, c.Target));
    }

    [Theory]
    [InlineData("ButtonChall", "ChaalPlayer")]
    [InlineData("ButtonPack", "PackPlayer")]
    public void Chaal_and_pack_disable_the_turn_buttons_then_send_their_call(string button, string call)
    {
        var t = new Table();
        t.Controls.ActivateAllButtons(false);
        Assert.True(t.Button("PlayerLocalPanel/" + button).Press());
        // All five turn buttons must be shut after the move, so that a second click cannot send a
        // second move in the same turn.
        Assert.Equal("", t.Enabled);
        Assert.Equal([call], t.Sent);
        // The call is addressed to the local player's own view, which is how the receiving clients
        // know whose move it is.
        Assert.Equal(t.Me.ViewId, t.F.Link.Calls[0].ViewId);
    }

    /// <summary>
    /// In the standard variant a blind player's first press just marks his cards as seen; a show
    /// needs a further press. Once they are seen, or at once in pot blind, the press sends two
    /// calls, and their order is part of the expectation.
    /// </summary>
    [Theory]
    [InlineData(eTable.Standard, false, new[] { "SetSeenCardTrue" })]
    [InlineData(eTable.Standard, true, new[] { "CallSideShow", "ProceedCallSideShowOnServer" })]
    [InlineData(eTable.PotBlind, false, new[] { "CallSideShow", "ProceedCallSideShowOnServer" })]
    public void The_show_control_sees_the_cards_first_then_asks_for_a_show(eTable variant, bool seen, string[] calls)
    {
        // Two players and the show option are needed for the pot blind row, where the show button
        // would otherwise be disabled and the press would do nothing.
        var t = new Table(variant, seen: seen, inHand: 2);
        t.Controls.ActivateAllButtons(true);
        t.Button("PlayerLocalPanel/ButtonShow").Press();
        Assert.Equal(calls, t.Sent);
    }

    [Fact]
    public void The_show_labels_follow_the_seen_state()
    {
        // ShowCardText writes "Show" even for a blind player, and TextShowButtonToSeen writes
        // "Seen"; neither looks at the state. SeenCardText chooses: "Seen" while blind, then "Side
        // Show" or "Show" by the players still in.
        var t = new Table(seen: false);
        t.Controls.ShowCardText();
        Assert.Equal("Show", t.Label("ButtonShow"));
        t.Controls.TextShowButtonToSeen();
        Assert.Equal("Seen", t.Label("ButtonShow"));
        t.Controls.SeenCardText();
        Assert.Equal("Seen", t.Label("ButtonShow"));
        t.Me.playerData.IsSeenCard = true;
        t.Controls.SeenCardText();
        Assert.Equal("Side Show", t.Label("ButtonShow"));
        // Packing the last of three leaves two, so the label moves from "Side Show" to "Show".
        // Packed players stay in the list, which means the count has to skip them.
        t.F.Main.Engine.players[2].playerData.IsPacked = true;
        t.Controls.SeenCardText();
        Assert.Equal("Show", t.Label("ButtonShow"));
    }

    [Theory]
    [InlineData("ButtonYes", "AcceptSideShow")]
    [InlineData("ButtonNo", "DeclineSideShow")]
    public void The_side_show_prompt_shows_its_message_and_answers_to_the_master_client(string button, string call)
    {
        // Either answer must close the prompt and send exactly one call. It goes to the master
        // client alone, not to the whole table.
        var t = new Table();
        t.Controls.StarSideShow("Ravi");
        Assert.True(t.F.Root.FindByName("PanelAcceptSideShow")!.ActiveSelf);
        Assert.Equal("start side show", t.Text("PlayerLocalPanel/TextLocalInfo").Value);
        Assert.True(t.Button("PanelAcceptSideShow/" + button).Press());
        Assert.False(t.F.Root.FindByName("PanelAcceptSideShow")!.ActiveSelf);
        var sent = Assert.Single(t.F.Link.Calls);
        Assert.Equal(call, sent.Method);
        Assert.Equal(RpcTarget.MasterClient, sent.Target);
    }

    [Fact]
    public void The_side_show_prompt_names_who_asks_and_counts_down_its_answer_time()
    {
        var t = new Table();
        t.Controls.StarSideShow("Meera");
        var prompt = t.F.Root.FindByName("PanelAcceptSideShow")!;
        Assert.StartsWith("Meera asks for a side show.", prompt.Find("Text")!.GetComponent<Text>()!.Value);
        var countdown = prompt.Find("TextCountdown")!.GetComponent<Text>()!;
        var seen = new List<string>();
        // The waits add up to 0.02, 10.02 and 50.02 seconds. The prompt lasts about 50.4 seconds
        // and the remainder is rounded up: 50.38 reads "51 s", 40.38 reads "41 s" and 0.38 reads
        // "1 s".
        foreach (double wait in new[] { 0.02, 10, 40 })
        {
            t.F.Run(wait);
            seen.Add(countdown.Value);
        }
        Assert.Equal(["51 s", "41 s", "1 s"], seen);
    }

    [Fact]
    public void Your_turn_is_said_for_as_long_as_the_turn_lasts()
    {
        var t = new Table();
        var said = t.Text("PlayerLocalPanel/TextYourTurn");
        t.Controls.ActivateAllButtons(false);
        // Ten seconds is well past the three after which an ordinary local message hides, so the
        // turn message must not share that timer. It ends with DeactivateAllButtons.
        t.F.Run(10);
        Assert.Equal((true, LocalPlayerPun.YourTurnMessage), (said.Element.ActiveInHierarchy, said.Value));
        t.Controls.DeactivateAllButtons();
        Assert.False(said.Element.ActiveInHierarchy);
    }

    [Fact]
    public void An_unanswered_prompt_closes_when_the_master_would_decline_for_the_player_and_sends_nothing()
    {
        var t = new Table();
        var prompt = t.F.Root.FindByName("PanelAcceptSideShow")!;
        t.Controls.StarSideShow("Ravi");
        // The two runs bracket the closing time: still open at 50.38 seconds, closed at 50.42.
        t.F.Run(50.38);
        Assert.True(prompt.ActiveSelf);
        t.F.Run(0.04);
        Assert.False(prompt.ActiveSelf);
        // A button in the closed prompt refuses the press, so a late answer cannot follow. Closing
        // by time sends nothing either, since the master client declines on its own.
        Assert.False(t.Button("PanelAcceptSideShow/ButtonYes").Press());
        Assert.Empty(t.Sent);
    }

    [Fact]
    public void The_players_next_turn_closes_a_prompt_still_open()
    {
        var t = new Table();
        t.Controls.StarSideShow("Ravi");
        t.F.Run(10);
        t.Controls.ActivateAllButtons(false);
        Assert.False(t.F.Root.FindByName("PanelAcceptSideShow")!.ActiveSelf);
        // A prompt opened again later gets its full time again.
        t.Controls.StarSideShow("Ravi");
        // Had the first prompt's timer kept running it would stand at 55 seconds, past the limit
        // of about 50.4, and would have closed this second prompt. It must therefore be stopped
        // when the turn closes the prompt.
        t.F.Run(45);
        Assert.True(t.F.Root.FindByName("PanelAcceptSideShow")!.ActiveSelf);
    }

    /// <summary>
    /// Orders 0 to 4 each have a colour. Any other number, such as 7 or -1, must give a plain line
    /// rather than fail on the lookup.
    /// </summary>
    [Theory]
    [InlineData(0, "<color=#7FB2FF>Dev: hi</color>\r\n")]
    [InlineData(1, "<color=#7EE08A>Dev: hi</color>\r\n")]
    [InlineData(2, "<color=#FFB24D>Dev: hi</color>\r\n")]
    [InlineData(3, "<color=#FF7A7A>Dev: hi</color>\r\n")]
    [InlineData(4, "<color=#FFE45C>Dev: hi</color>\r\n")]
    [InlineData(7, "Dev: hi\r\n")]
    [InlineData(-1, "Dev: hi\r\n")]
    public void A_chat_line_opens_the_chat_and_is_coloured_by_the_senders_seat_order(int order, string line)
    {
        var t = new Table();
        t.Controls.NewChatText("Dev: hi", order);
        Assert.True(t.F.Root.FindByName("PanelChat")!.ActiveSelf);
        var log = t.Text("TextChat");
        Assert.Equal(line, log.Value);
        // The second line is appended with its own colour; the first must stay as it was. Both end
        // in a carriage return and line feed, outside the colour tag.
        t.Controls.NewChatText("Ana: yo", 0);
        Assert.Equal(line + "<color=#7FB2FF>Ana: yo</color>\r\n", log.Value);
        // The log's text element reads the tags: the first line is coloured only when the order names a colour.
        Assert.Equal(order is >= 0 and <= 4, log.Runs[0].Color is not null);
        Assert.Equal("Dev: hi\r\nAna: yo\r\n", log.DisplayText);
    }

    /// <summary>
    /// Nothing filters an empty entry: it is sent as the name, a colon and a space. The name is put
    /// in front before sending, so receivers get a finished line.
    /// </summary>
    [Theory]
    [InlineData("", "Dev: ")]
    [InlineData("good hand", "Dev: good hand")]
    public void Ending_the_chat_input_sends_the_line_with_the_name_to_the_master_client_and_clears_the_field(string typed, string line)
    {
        var t = new Table();
        var input = t.F.Root.FindByName("PanelChat/InputField")!.GetComponent<TextInput>()!;
        t.Button("ButtonChat").Press();
        t.F.Input!.Focus(input);
        t.F.Input.TextEntered(typed);
        // Enter is what ends the input here. Clearing the field afterwards keeps the sent text
        // from being sent again with the next line.
        t.F.Input.KeyDown(Key.Enter);
        var sent = Assert.Single(t.F.Link.Calls);
        Assert.Equal(("EndTypeChat", RpcTarget.MasterClient), (sent.Method, sent.Target));
        Assert.Equal([line], sent.Args);
        Assert.Equal("", input.Text);
    }

    /// <summary>
    /// Each "&lt;" is replaced by "‹", so the log's text element finds no tag in what a player
    /// typed, while "&gt;" can stay since it opens nothing. The third row shows that a lone "&lt;"
    /// is replaced too, not just one that begins a tag.
    /// </summary>
    [Theory]
    [InlineData("Dev: <color=red>fake</color>", "Dev: ‹color=red>fake‹/color>")]
    [InlineData("Dev: </color><b>bold", "Dev: ‹/color>‹b>bold")]
    [InlineData("Dev: 2 < 3", "Dev: 2 ‹ 3")]
    public void A_typed_line_cannot_bring_its_own_tags_into_the_chat_log(string received, string shown)
    {
        var t = new Table();
        t.Controls.NewChatText(received, 1);
        var log = t.Text("TextChat");
        // The line end stands after the closing colour tag, so runs of mere whitespace are left
        // out. One remaining run in normal style proves that no typed tag split the text or
        // changed its look.
        var run = Assert.Single(log.Runs, r => r.Text.Trim().Length > 0);
        Assert.Equal(shown, run.Text.TrimEnd());
        Assert.Equal(FontStyle.Normal, run.Style);
    }

    [Fact]
    public void The_chat_button_toggles_the_chat_panel()
    {
        var t = new Table();
        var chat = t.F.Root.FindByName("PanelChat")!;
        t.Button("ButtonChat").Press();
        Assert.True(chat.ActiveSelf);
        t.Button("ButtonChat").Press();
        Assert.False(chat.ActiveSelf);
    }

    /// <summary>
    /// Taps a key. A frame runs while it is down, so that controls which look at the keys every
    /// frame can notice it; the release and EndFrame then clear the way for the next tap to count
    /// as a new one.
    /// </summary>
    private static void Press(TableViewFixture f, Key key)
    {
        f.Input!.KeyDown(key);
        f.Frames(1);
        f.Input.KeyUp(key);
        f.Input.EndFrame();
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Backspace)]
    [InlineData(Key.Home)]
    public void A_back_key_leaves_the_table_once_however_often_it_is_pressed(Key key)
    {
        // No hand with chips is set up, so leaving needs no confirmation. The first press sets
        // isButtonDown, and that flag stays set, which makes the second key press and the home
        // button do nothing.
        var t = new Table();
        Press(t.F, key);
        Press(t.F, key);
        t.Button("HomeButton").Press();
        Assert.Equal(["Disconnect"], t.Sent);
        Assert.True(t.Controls.isButtonDown);
    }

    [Fact]
    public void The_home_button_twice_or_escape_after_it_sends_disconnect_once()
    {
        var t = new Table();
        // The same guard seen from the other side: whether the button or a key comes first, they
        // share one flag and so one disconnect.
        t.Button("HomeButton").Press();
        t.Button("HomeButton").Press();
        Press(t.F, Key.Escape);
        var sent = Assert.Single(t.F.Link.Calls);
        Assert.Equal(("Disconnect", RpcTarget.All), (sent.Method, sent.Target));
    }

    [Fact]
    public void Once_the_table_screen_is_closed_or_the_players_object_is_gone_the_keys_no_longer_leave()
    {
        var t = new Table();
        t.F.Screen.Close();
        Press(t.F, Key.Escape);
        var u = new Table();
        // The mark is taken back two lines below, yet Escape still does nothing. One frame with a
        // destroyed player ends the key handling for good.
        u.Me.IsDestroyed = true;
        Press(u.F, Key.Escape);
        u.Me.IsDestroyed = false;
        Press(u.F, Key.Escape);
        Assert.Empty(t.Sent);
        Assert.Empty(u.Sent);
    }

    [Theory]
    [InlineData(Key.Backspace)]
    [InlineData(Key.Home)]
    [InlineData(Key.Escape)]
    public void A_key_typed_into_the_chat_input_edits_it_and_never_leaves_the_table(Key key)
    {
        var t = new Table();
        var input = t.F.Root.FindByName("PanelChat/InputField")!.GetComponent<TextInput>()!;
        t.Button("ButtonChat").Press();
        t.F.Input!.Focus(input);
        t.F.Input.TextEntered("abc");
        // While the field has the focus the key belongs to it: Backspace turns "abc" into "ab".
        // Escape and Home must not reach the leaving code either, or a slip while typing would
        // drop the player from the hand.
        Press(t.F, key);
        Assert.DoesNotContain("Disconnect", t.Sent);
        if (key == Key.Backspace)
            Assert.Equal("ab", input.Text);
        // Once the input has lost focus the key means "back" again.
        t.F.Input.Focus(null);
        Press(t.F, Key.Backspace);
        Assert.Contains("Disconnect", t.Sent);
    }

    /// <summary>
    /// The first message starts a three-second timer that a second one does not restart. The second
    /// is written at 1 second, still visible at 2.96 and hidden at 3.02, so it shows for just two
    /// seconds.
    /// </summary>
    [Fact]
    public void A_local_message_is_hidden_three_seconds_after_the_first_of_two()
    {
        var t = new Table();
        var text = t.Text("PlayerLocalPanel/TextLocalInfo");
        t.Controls.SetLocalInfoText("blind Limit  4 turns");
        Assert.True(text.Enabled);
        t.F.Run(1);
        t.Controls.SetLocalInfoText("start side show");
        Assert.Equal("start side show", text.Value);
        t.F.Run(1.96);
        Assert.True(text.Enabled);
        t.F.Run(0.06);
        Assert.False(text.Enabled);
        t.F.Run(1);
        // The second message's own hiding comes later and changes nothing more.
        Assert.False(text.Enabled);
    }

    [Fact]
    public void At_andar_bahar_local_messages_go_to_the_andar_bahar_panel()
    {
        // The variant decides which panel gets the message. The teen patti text must stay empty,
        // and the hiding after three seconds holds for this panel too.
        var t = new Table(eTable.AndarBahar);
        t.Controls.SetLocalInfoText("Win: 200");
        Assert.Equal("Win: 200", t.Text("AB_Local_Panel/TextLocalInfo").Value);
        Assert.True(t.Text("AB_Local_Panel/TextLocalInfo").Enabled);
        Assert.Equal("", t.Text("PlayerLocalPanel/TextLocalInfo").Value);
        t.F.Run(3.1);
        Assert.False(t.Text("AB_Local_Panel/TextLocalInfo").Enabled);
    }

    [Fact]
    public void The_money_bar_shows_the_given_text_or_the_profiles_money()
    {
        var t = new Table();
        // The given text is written as it is and need not match the player's money.
        // RefreshMoneyTopBar instead reads the amount from the player's save, which is why one is
        // put in place first.
        t.Controls.SetTextMoneyTopBar("1234");
        Assert.Equal("1234", t.Text("CoinBarPlayer/Text").Value);
        var save = new TeenPatti.Game.Profile.ProfileRegistry().Create(new TeenPatti.Framework.Preferences.MemoryPreferences());
        save.SaveNewMoney(777);
        t.Me._playerSave = save;
        t.Controls.RefreshMoneyTopBar();
        Assert.Equal("777", t.Text("CoinBarPlayer/Text").Value);
    }

    // ---- Andar Bahar ----

    private static string AbEnabled(Table t) => string.Join(" ",
        new[] { "Button_Andar", "Button_Andar/ButtonAdd", "Button_Andar/ButtonLess", "Button_Bahar", "Button_Bahar/ButtonAdd", "Button_Bahar/ButtonLess", "Button_Skip" }
            .Where(b => t.Button("AB_Local_Panel/" + b).Interactable));

    /// <summary>
    /// The flag opens or shuts both sides together with their amount buttons. Skip needs the flag
    /// as well and is refused in step 1 alone: 0 and 2 both allow it.
    /// </summary>
    [Theory]
    [InlineData(true, 1, false)]
    [InlineData(true, 2, true)]
    [InlineData(true, 0, true)]
    [InlineData(false, 2, false)]
    public void Andar_bahar_buttons_follow_the_flag_and_skip_is_barred_in_the_first_step(bool flag, int step, bool skip)
    {
        var t = new Table(eTable.AndarBahar);
        t.Controls.AB_ActivateAllButtons(flag, step);
        var all = AbEnabled(t);
        Assert.Equal(skip, all.Contains("Button_Skip"));
        Assert.Equal(flag, all.StartsWith("Button_Andar Button_Andar/ButtonAdd Button_Andar/ButtonLess Button_Bahar Button_Bahar/ButtonAdd Button_Bahar/ButtonLess", StringComparison.Ordinal));
    }

    /// <summary>
    /// The amount starts at 100, or at all the player's money if he has less, and moves by 100
    /// between those bounds. With 70 neither button changes it; with 250 one Add gives 200, and a
    /// further one is refused because 300 is more than he has.
    /// </summary>
    [Theory]
    [InlineData(70, "ButtonAdd", "70", "70")]
    [InlineData(70, "ButtonLess", "70", "70")]
    [InlineData(1000, "ButtonLess", "100", "100")]
    [InlineData(1000, "ButtonAdd", "100", "200")]
    [InlineData(250, "ButtonAdd", "100", "200")]
    public void The_amount_buttons_step_by_100_within_the_players_money(int money, string button, string start, string after)
    {
        var t = new Table(eTable.AndarBahar, money: money);
        t.Controls.AB_ActivateAllButtons(true, 1);
        // Bahar must still show the starting amount after Andar has been changed, which proves
        // that the two sides keep separate amounts.
        foreach (var side in new[] { "Button_Andar", "Button_Bahar" })
        {
            var amount = t.F.Root.FindByName("AB_Local_Panel/" + side)!.GetComponentInChildren<Text>(true)!;
            Assert.Equal(start, amount.Value);
            t.Button($"AB_Local_Panel/{side}/{button}").Press();
            Assert.Equal(after, amount.Value);
        }
        // Two more presses try to push Andar past the money: with 250 it stays at 200, with 1000
        // it goes on rising but remains within it.
        t.Button("AB_Local_Panel/Button_Andar/ButtonAdd").Press();
        t.Button("AB_Local_Panel/Button_Andar/ButtonAdd").Press();
        Assert.InRange(int.Parse(t.F.Root.FindByName("Button_Andar")!.GetComponentInChildren<Text>(true)!.Value), 0, money);
    }

    /// <summary>
    /// The arguments are the side (1 for Andar, -1 for Bahar, 0 for a skip), the amount, and the
    /// bets already placed on Andar and Bahar. Those two go out as they stand, 40 and 60, without
    /// the new amount added in.
    /// </summary>
    [Theory]
    [InlineData("Button_Bahar", 300, new object[] { -1, 300, 40, 60 })]
    [InlineData("Button_Andar", 200, new object[] { 1, 200, 40, 60 })]
    [InlineData("Button_Skip", 0, new object[] { 0, 0, 40, 60 })]
    public void A_bet_or_skip_sends_finished_turn_with_side_amount_and_the_players_bets(string button, int amount, object[] args)
    {
        var t = new Table(eTable.AndarBahar, money: 1000);
        t.Me.playerData.AndarBet = 40;
        t.Me.playerData.BaharBet = 60;
        // Step 2, because a skip is barred in step 1 and its press would send nothing.
        t.Controls.AB_ActivateAllButtons(true, 2);
        // The amount starts at 100, so reaching 300 takes two presses, at a = 100 and a = 200. For
        // the skip row the loop does not run, and 0 is sent although the sides still show 100.
        for (var a = 100; a < amount; a += 100)
        {
            t.Button("AB_Local_Panel/Button_Andar/ButtonAdd").Press();
            t.Button("AB_Local_Panel/Button_Bahar/ButtonAdd").Press();
        }
        t.Button("AB_Local_Panel/" + button).Press();
        var sent = Assert.Single(t.F.Link.Calls);
        Assert.Equal(("FinishedTurn", RpcTarget.All), (sent.Method, sent.Target));
        Assert.Equal(args, sent.Args);
        // A bet disables the controls and shows the balance as it stands; a skip changes no button itself.
        Assert.Equal(button == "Button_Skip", AbEnabled(t).Length > 0);
        if (button != "Button_Skip")
            Assert.Equal("1000", t.Text("CoinBarPlayer/Text").Value);
    }

    [Fact]
    public void The_pile_cards_show_the_card_picture_scaled_or_hide_for_an_empty_string()
    {
        var t = new Table(eTable.AndarBahar);
        var andar = t.F.Root.FindByName("AndarBahir/Andar/Image")!;
        // The picture's name is the suit followed by the rank, read from the card's serialized
        // form.
        t.Controls.SetAndar(WireJson.Serialize(new CardData(eCardSuit.Spade, 7, false)));
        Assert.True(andar.ActiveSelf);
        Assert.Equal("Spade7", andar.GetComponent<Image>()!.PictureName);
        Assert.Equal(new System.Numerics.Vector2(150, 210), andar.SizeDelta);
        Assert.Equal(new System.Numerics.Vector2(0.65f, 0.65f), andar.LocalScale);
        t.Controls.SetJoker(WireJson.Serialize(new CardData(eCardSuit.Hearts, 1, false)));
        Assert.Equal("Hearts1", t.F.Root.FindByName("AndarBahir/Border/Image")!.GetComponent<Image>()!.PictureName);
        // Text that cannot be read as a card hides the picture just as an empty string does,
        // instead of throwing.
        t.Controls.SetBahar("not a card");
        Assert.False(t.F.Root.FindByName("AndarBahir/Bahar/Image")!.ActiveSelf);
        t.Controls.SetAndar("");
        Assert.False(andar.ActiveSelf);
    }

    [Fact]
    public void Without_a_card_atlas_the_pile_cards_are_left_alone()
    {
        var f = new TableViewFixture(eTable.AndarBahar);
        var me = f.Seated(2);
        // Built directly rather than through the fixture's helper, in order to pass no atlases.
        var controls = new LocalPlayerPun(f.Context, f.Root, f.Screen.HudView, me, f.Input, atlases: null);
        var andar = f.Root.FindByName("AndarBahir/Andar/Image")!;
        // Made visible first, so that hiding it for the empty string would show up. Without an
        // atlas both calls must leave the visibility and the "Back" picture as they were.
        andar.SetActive(true);
        controls.SetAndar("");
        controls.SetAndar(WireJson.Serialize(new CardData(eCardSuit.Spade, 7, false)));
        Assert.True(andar.ActiveSelf);
        Assert.Equal("Back", andar.GetComponent<Image>()!.PictureName);
    }

    [Theory]
    [InlineData("PlayerLocalPanel/ButtonChall", "ButtonChall")]
    [InlineData("PanelAcceptSideShow/ButtonNo", "ButtonNo")]
    [InlineData("HomeButton", "HomeButton")]
    public void A_table_screen_without_a_control_fails_as_the_controls_are_built_naming_it(string remove, string named)
    {
        var f = new TableViewFixture();
        var me = f.Seated(2);
        // The control is removed before the controls are built, so the failure must come from the
        // lookup at construction, not from a later press. The exception carries the last part of
        // the path, for example "ButtonNo".
        f.Root.FindByName(remove)!.Destroy();
        var e = Assert.Throws<LayoutException>(() => f.Screen.CreateLocalControls(me));
        Assert.Equal(named, e.ElementPath);
    }

    // ---- Keyboard ----

    private static void Press(TableViewFixture f, Key key, Key modifier)
    {
        // The modifier goes down before the key and up after it, so it is held during the frame in
        // which the key is noticed.
        f.Input!.KeyDown(modifier);
        Press(f, key);
        f.Input.KeyUp(modifier);
    }

    [Theory]
    // key, shift held, the button it stands for
    [InlineData(Key.C, false, "ButtonChall")]
    [InlineData(Key.P, false, "ButtonPack")]
    [InlineData(Key.S, false, "ButtonShow")]
    [InlineData(Key.Up, true, "ButtonAdd")]
    public void A_turn_key_sends_what_its_button_sends(Key key, bool shift, string button)
    {
        // Two separate tables get the same turn, one played by click and one by key, and their
        // calls are compared. No call name is written here, so the test keeps holding if a
        // button's call is renamed.
        var clicked = new Table();
        clicked.Controls.ActivateAllButtons(false);
        clicked.Button("PlayerLocalPanel/" + button).Press();
        var keyed = new Table();
        keyed.Controls.ActivateAllButtons(false);

        if (shift)
            Press(keyed.F, key, Key.LeftShift);
        else
            Press(keyed.F, key);

        // Without this check two empty lists would count as equal, and a dead key on a dead button
        // would pass.
        Assert.NotEmpty(clicked.Sent);
        Assert.Equal(clicked.Sent, keyed.Sent);
    }

    [Fact]
    public void Turn_keys_do_nothing_out_of_turn_without_shift_or_while_typing()
    {
        var t = new Table();
        Press(t.F, Key.C);
        Press(t.F, Key.P);
        t.Controls.ActivateAllButtons(false);
        Press(t.F, Key.Up);
        // Opening the chat gives its field the focus, so C and even Shift with Up are typing now,
        // though it is the player's turn.
        t.Controls.OpenChat();
        Press(t.F, Key.C);
        Press(t.F, Key.Up, Key.RightShift);
        // Escape closes the chat instead of leaving the table, and gives the keys back to the
        // turn. Only then do Shift with Up and Down raise and lower; right Shift serves as well as
        // left.
        Press(t.F, Key.Escape);
        Assert.Empty(t.Sent);
        Press(t.F, Key.Up, Key.RightShift);
        Press(t.F, Key.Down, Key.RightShift);
        Assert.Equal(["IncreaseBet", "DecreaseBet"], t.Sent);
    }

    [Fact]
    public void Enter_opens_the_chat_with_its_field_focused_and_escape_there_sends_nothing()
    {
        var t = new Table();
        var input = t.F.Root.FindByName("PanelChat/InputField")!.GetComponent<TextInput>()!;
        Press(t.F, Key.Enter);
        Assert.True(t.F.Root.FindByName("PanelChat")!.ActiveSelf);
        Assert.Same(input, t.F.Input!.FocusedInput);

        t.F.Input.TextEntered("never mind");
        // Escape throws the typed text away as well as closing the panel. Losing the focus this
        // way must not count as ending the input, or the unfinished line would be sent.
        Press(t.F, Key.Escape);
        Assert.Empty(t.Sent);
        Assert.Equal("", input.Text);
        Assert.False(t.F.Root.FindByName("PanelChat")!.ActiveSelf);

        // The chat button focuses the field too; Enter there sends.
        t.Button("ButtonChat").Press();
        Assert.Same(input, t.F.Input.FocusedInput);
        t.F.Input.TextEntered("hi");
        // After a sent line the panel stays open for reading the replies, unlike after Escape.
        Press(t.F, Key.Enter);
        Assert.Equal(["EndTypeChat"], t.Sent);
        Assert.True(t.F.Root.FindByName("PanelChat")!.ActiveSelf);
    }

    [Fact]
    public void Leaving_a_hand_with_chips_in_the_pot_asks_first_and_escape_closes_the_top_panel_before_anything()
    {
        var t = new Table();
        // A started game with a pot is what makes leaving ask first; without them the same keys
        // disconnect at once, as in the tests above.
        t.Me.managerMain.managerInfo.isStartedGame = true;
        t.Me.managerMain.managerInfo.totalPot = 400;
        var confirm = t.F.Root.FindByName("PanelConfirm")!;
        var chat = t.F.Root.FindByName("PanelChat")!;

        t.Controls.NewChatText("Ana: hi", 1); // the chat opens, its field not focused
        // Home goes straight to leaving although the chat is open, so the question appears over
        // it. Escape closes the open panels one by one first.
        Press(t.F, Key.Home);
        Assert.True(confirm.ActiveInHierarchy);
        Assert.Equal(LocalPlayerPun.LeaveWithChipsQuestion, t.Text("PanelConfirm/Panel/Text").Value);

        // Escape: the question first, then the chat, and only then it means leaving (which asks again).
        Press(t.F, Key.Escape);
        Assert.Equal((false, true), (confirm.ActiveInHierarchy, chat.ActiveSelf));
        Press(t.F, Key.Escape);
        Assert.Equal((false, false), (confirm.ActiveInHierarchy, chat.ActiveSelf));
        Assert.Empty(t.Sent);
        Press(t.F, Key.Escape);
        Assert.True(confirm.ActiveInHierarchy);
        Press(t.F, Key.C); // the turn keys wait for the answer
        t.Button("PanelConfirm/Panel/ButtonNo").Press();
        Assert.Empty(t.Sent);

        // A declined question must not use up the guard against leaving twice: the home button
        // asks again, and Yes then sends the one disconnect.
        t.Button("HomeButton").Press();
        t.Button("PanelConfirm/Panel/ButtonYes").Press();
        Assert.Equal(["Disconnect"], t.Sent);
    }
}
