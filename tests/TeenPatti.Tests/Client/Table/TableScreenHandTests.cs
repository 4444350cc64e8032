/*
 * Plays hands between three clients on a HeadlessTable and checks what their table screens show.
 * The constructor seats Ana, Ben and Cai, and xUnit builds a new instance for each test, so no
 * hand carries over. The tests that play a hand step the virtual clock until TurnHolder is
 * non-null, press buttons found by name in the element tree, and step on where the result has to
 * reach the other clients. Expected values come from the master client's engine or from the engine
 * of the client being looked at.
 */
using Microsoft.Extensions.Time.Testing;
using TeenPatti.Client.Table;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Rules;
using TeenPatti.Game.Table;
using TeenPatti.Testing.Headless;

namespace TeenPatti.Tests.Client.Table;

/// <summary>
/// A hand between three clients through the in-process room service, every client drawing its table screen
/// headless: what each of them sees, and a chaal pressed on the screen itself.
/// </summary>
public sealed class TableScreenHandTests : IDisposable
{
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero));
    private readonly HeadlessTable _table;

    /// <summary>
    /// The screen factory is set before the first AddClient, so that every client gets a loaded
    /// table screen. Bots are off because the tests count on exactly three clients: two packs must
    /// leave a single winner.
    /// </summary>
    public TableScreenHandTests()
    {
        _table = new HeadlessTable(_time, _time.Advance, eTable.Private, seed: 11) { FramesPerSecond = 50, Bots = false };
        _table.ScreenFactory = c => TableScreens.TryLoad(c.Context);
        foreach (var name in new[] { "Ana", "Ben", "Cai" })
            Assert.NotNull(_table.AddClient(name, 5000));
    }

    public void Dispose() => _table.Dispose();

    private static TableScreen Screen(HeadlessTableClient c) => (TableScreen)c.Screen!;

    private static PlayerUI SeatOf(HeadlessTableClient c, PlayerManagerPun p) => (PlayerUI)c.Table!.Views.SeatViewOf(p)!;

    /// <summary>
    /// The engine of the master client, used as the reference that the other clients' screens are
    /// compared with.
    /// </summary>
    private TeenPatti.Game.Table.TableEngine Engine => _table.Master!.Engine!;

    /// <summary>
    /// The player who can act now, or null when nobody can. The tests wait on this instead of a
    /// fixed time, so they don't depend on how long the deal takes.
    /// </summary>
    private PlayerManagerPun? TurnHolder
    {
        get
        {
            var info = Engine.managerInfo;
            // Before the start, during the deal and while the pot is still 0, a step ID may be set
            // without a turn to play, so these states count as no turn.
            if (!info.isStartedGame || info.isGivingCards || info.totalPot == 0) return null;
            // This is null too when the step ID belongs to a player who is out of the hand, as it
            // would be between a pack and the move to the next player.
            return Engine.players.FirstOrDefault(p => p.ViewId == info.currentPlayerStepID && p.playerData.IsStillInHand);
        }
    }

    [Fact]
    public void Every_client_sees_itself_at_the_bottom_the_dealt_cards_one_turn_timer_and_the_pot()
    {
        Assert.True(_table.StepUntil(() => TurnHolder is not null, 30));
        // The turn is read after these extra seconds, so that it is the one the screens show when
        // they are compared.
        _table.Step(3);
        var turn = TurnHolder!;
        foreach (var c in _table.Clients)
        {
            var screen = Screen(c);
            var me = c.Me!;
            // Place 2 is the bottom of the table. Both the parent element and the slot index are
            // checked, since the seat has to be moved there and also show that place's layout.
            Assert.Same(screen.Place(2), SeatOf(c, me).Element.Parent);
            Assert.Equal(2, SeatOf(c, me).SlotIndex);
            Assert.Equal(Engine.managerInfo.totalPot.ToString(), screen.Root.FindByName("PanelPot/TextTotalBet")!.GetComponent<Text>()!.Value);
            Assert.Equal("4", screen.Root.FindByName("TextBlindLimit")!.GetComponent<Text>()!.Value);
            Assert.Equal(me.playerData.Money.ToString(), screen.Root.FindByName("CoinBarPlayer/Text")!.GetComponent<Text>()!.Value);
            foreach (var p in c.Engine!.PresentPlayers)
            {
                var seat = SeatOf(c, p);
                var shown = seat.SlotIndex;
                Assert.True(seat.Element.Find(shown.ToString())!.ActiveSelf);
                Assert.Equal(p.playerData.NamePlayer, seat.GetInfoNamePlayer(shown).Value);
                Assert.All(seat.GetCards(shown)!, card => Assert.True(card.Enabled));
                // The viewer's own cards are included: nobody has looked at his hand yet, so they
                // show their backs and the text says Blind.
                Assert.All(seat.GetCards(shown)!, card => Assert.Equal("Back", card.PictureName));
                Assert.Equal("Blind", seat.GetInfoText(shown).Value);
                // The player comes from this client's engine and the turn from the master's, so
                // they are matched by ViewId. Comparing for equality also proves that the timers
                // of the other seats stand still.
                Assert.Equal(p.ViewId == turn.ViewId, seat.IsStepRunning);
            }
            var myTurn = me.ViewId == turn.ViewId;
            Assert.Equal(myTurn, screen.Root.FindByName("PlayerLocalPanel/ButtonChall")!.GetComponent<Button>()!.Interactable);
            Assert.True(screen.Root.FindByName("PlayerLocalPanel/ButtonPack")!.GetComponent<Button>()!.Interactable == myTurn);
        }
    }

    [Fact]
    public void A_chaal_pressed_on_the_screen_pays_moves_the_turn_on_and_updates_every_clients_pot()
    {
        Assert.True(_table.StepUntil(() => TurnHolder is not null, 30));
        var turn = TurnHolder!;
        var potBefore = Engine.managerInfo.totalPot;
        var owner = _table.Clients.First(c => c.Me!.ViewId == turn.ViewId);
        var chaal = Screen(owner).Root.FindByName("PlayerLocalPanel/ButtonChall")!.GetComponent<Button>()!;
        Assert.True(chaal.Press());
        // Checked before the clock is stepped: the press itself disables the button, so a second
        // press cannot pay again while the first is on its way.
        Assert.False(chaal.Interactable);
        _table.Step(0.5);
        Assert.True(Engine.managerInfo.totalPot > potBefore);
        Assert.NotEqual(turn.ViewId, TurnHolder!.ViewId);
        foreach (var c in _table.Clients)
        {
            Assert.Equal(Engine.managerInfo.totalPot.ToString(), Screen(c).Root.FindByName("PanelPot/TextTotalBet")!.GetComponent<Text>()!.Value);
            // The payer is looked up again in each client's engine, so that the money compared
            // below is what that client knows.
            var payer = c.Engine!.PresentPlayers.First(p => p.ViewId == turn.ViewId);
            Assert.False(SeatOf(c, payer).IsStepRunning);
            // The text is read from layout 0, not from the layout being shown, so the amount has
            // to be written there whatever place the seat has taken.
            Assert.Equal(payer.playerData.Money.ToString(), SeatOf(c, payer).GetMoney(0).Value);
        }
    }

    [Fact]
    public void A_chat_line_typed_on_one_screen_reaches_every_screen_in_the_senders_seat_colour()
    {
        _table.Step(1);
        var ben = _table.Clients.First(c => c.Name == "Ben");
        var root = Screen(ben).Root;
        var input = root.FindByName("PanelChat/InputField")!.GetComponent<TextInput>()!;
        root.FindByName("ButtonChat")!.GetComponent<Button>()!.Press();
        input.ActivateInput();
        input.Insert("nice table");
        input.Submit();
        _table.Step(0.5);
        // The colour follows the sender's seat order, taken once from Ben's own player. All three
        // screens must show the same colour although each has turned the table its own way.
        var order = ben.Me!.GetIdOrderUI();
        var expected = ChatFormat.Colorize("Ben: nice table", order) + "\r\n";
        foreach (var c in _table.Clients)
        {
            var log = Screen(c).Root.FindByName("TextChat")!.GetComponent<Text>()!;
            Assert.Equal(expected, log.Value);
            // Ben alone pressed ButtonChat, yet the panel must be open on the receivers' screens
            // as well.
            Assert.True(Screen(c).Root.FindByName("PanelChat")!.ActiveSelf);
        }
    }

    private static Button TurnButton(HeadlessTableClient c, string name) =>
        Screen(c).Root.FindByName("PlayerLocalPanel/" + name)!.GetComponent<Button>()!;

    private static readonly string[] TurnButtons = ["ButtonPack", "ButtonShow", "ButtonChall", "ButtonAdd", "ButtonLess"];

    private HeadlessTableClient OwnerOf(PlayerManagerPun p) => _table.Clients.First(c => c.Me!.ViewId == p.ViewId);

    [Fact]
    public void After_packing_and_after_winning_the_turn_buttons_stay_disabled_until_the_next_turn()
    {
        Assert.True(_table.StepUntil(() => TurnHolder is not null, 30));
        var packer = OwnerOf(TurnHolder!);
        Assert.True(TurnButton(packer, "ButtonPack").Press());
        // The pattern skips the moments without a turn holder, and the ViewId test waits until the
        // turn has left the packer. Without it the same player could be taken as the second one.
        Assert.True(_table.StepUntil(() => TurnHolder is { } t && t.ViewId != packer.Me!.ViewId, 10));
        var second = OwnerOf(TurnHolder!);
        // The second pack of three players leaves one in the hand, which ends it with a win.
        Assert.True(TurnButton(second, "ButtonPack").Press());
        var winner = _table.Clients.Single(c => c != packer && c != second);
        // The winner sits at place 2 on his own screen, so his result text is in layout 2.
        Assert.True(_table.StepUntil(() => Screen(winner) is { } s && SeatOf(winner, winner.Me!).GetInfoText(2).Value == "win", 10));
        // The extra second shows that the buttons stay disabled after the win and not just at the
        // moment it appears.
        _table.Step(1);
        foreach (var c in new[] { packer, second, winner })
            foreach (var name in TurnButtons)
                AssertLooksDisabled(TurnButton(c, name), $"{c.Name}: {name}");
    }

    [Fact]
    public void A_won_hand_takes_the_winners_cards_off_his_seat_on_every_client_and_leaves_the_packed_hands_until_the_deal()
    {
        Assert.True(_table.StepUntil(() => TurnHolder is not null, 30));
        var packer = OwnerOf(TurnHolder!);
        Assert.True(TurnButton(packer, "ButtonPack").Press());
        Assert.True(_table.StepUntil(() => TurnHolder is { } t && t.ViewId != packer.Me!.ViewId, 10));
        var second = OwnerOf(TurnHolder!);
        Assert.True(TurnButton(second, "ButtonPack").Press());
        var winner = _table.Clients.Single(c => c != packer && c != second);
        Assert.True(_table.StepUntil(() => SeatOf(winner, winner.Me!).GetInfoText(2).Value == "win", 10));
        // Checked as soon as the win shows, with no further step, because the next deal changes
        // the cards again.
        foreach (var c in _table.Clients)
        {
            foreach (var p in c.Engine!.PresentPlayers)
            {
                var seat = SeatOf(c, p);
                var shown = seat.GetCards(seat.SlotIndex)!;
                // The winner's cards vanish on every client, while both packed hands stay visible
                // in the packed tint.
                if (p.ViewId == winner.Me!.ViewId)
                    Assert.All(shown, card => Assert.False(card.Enabled));
                else
                    Assert.All(shown, card => Assert.True(card.Enabled && card.Color == SeatColors.Packed));
            }
        }
    }

    [Fact]
    public void The_turn_buttons_are_drawn_at_full_strength_only_while_they_can_be_pressed()
    {
        Assert.True(_table.StepUntil(() => TurnHolder is not null, 30));
        var owner = OwnerOf(TurnHolder!);
        foreach (var c in _table.Clients)
        {
            var chaal = TurnButton(c, "ButtonChall");
            if (c == owner)
                Assert.Equal(1f, LabelAlpha(chaal));
            else
                AssertLooksDisabled(chaal, c.Name);
        }
        // After the press all five buttons are checked without a step, so the whole panel must
        // switch off together and not just the button pressed.
        Assert.True(TurnButton(owner, "ButtonChall").Press());
        foreach (var name in TurnButtons)
            AssertLooksDisabled(TurnButton(owner, name), name);
    }

    // The renderer tints a button's own image by its state but draws its label by the groups above alone.
    private static float LabelAlpha(Button button) =>
        CanvasGroup.AlphaAt(button.Element.GetComponentInChildren<Text>(includeInactive: true)!.Element);

    /// <summary>
    /// Checks both halves of a disabled button: it takes no press, and its label is faded to half
    /// strength or less. A button that is disabled but still has a bright label fails here.
    /// </summary>
    private static void AssertLooksDisabled(Button button, string what)
    {
        Assert.False(button.IsInteractableInHierarchy, what);
        Assert.True(LabelAlpha(button) <= 0.5f, $"{what}: label drawn at {LabelAlpha(button)}");
    }
}
