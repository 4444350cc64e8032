/*
 * Plays whole lobby sessions against the room server of a LobbyBed: clients sign in, answer the
 * opening panels, tap tables and are checked by their panels, profile, preferences and room. Guest
 * brings a client to the lobby with its room list in, and most tests start from there. Nothing
 * arrives from the server until the bed is stepped, so a test can look at the state between a
 * click and its answer. The opening sequence runs in a fixed order: the video question, then the
 * result or daily reward, then a waiting invitation.
 */
using TeenPatti.Client;
using TeenPatti.Client.Lobby;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Profile;
using TeenPatti.Game.Rules;
using TeenPatti.Leaderboard;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Tests.Client.Lobby;

public class MatchMakingPhotonTests : IDisposable
{
    private readonly LobbyBed _bed;

    /// <summary>
    /// xUnit creates the class anew for each test through this public constructor, so each test
    /// gets its own bed, clock and server.
    /// </summary>
    public MatchMakingPhotonTests() : this(null)
    {
    }

    private MatchMakingPhotonTests(DateTimeOffset? start) => _bed = new LobbyBed(start);

    public void Dispose() => _bed.Dispose();

    /// <summary>A guest in the lobby, room list in, with the opening sequence at its first panel.</summary>
    private LobbyClient Guest(string name, bool answerVideo = true, bool collectReward = true)
    {
        // The order matters: the guest button exists only once the launch screen is up, and the
        // name is typed into the prompt that the button opens. Passing answerVideo as false also
        // leaves the reward alone, since it comes only after the answer.
        var client = _bed.AddClient();
        client.Game.Start();
        _bed.Step(0.1);
        client.Click("PanelLogin/ButtonGuest");
        client.TypeName(name);
        // Both conditions are needed: the list lets a table button find existing rooms, and the
        // loading panel covers the buttons until it goes.
        _bed.StepUntil(() => client.Lobby._isReceivedRoom && !client.IsShown("PanelLoad"), what: name + "'s room list");
        if (answerVideo)
            client.Click("PanelUseVideo/Panel/ButtonYes");
        // The reward panel does not open in every session, so it is collected only when shown.
        if (answerVideo && collectReward && client.IsShown("PanelDailyReward/Panel"))
            client.Click("PanelDailyReward/Panel/ButtonCollect");
        return client;
    }

    private void StepUntilAtTable(LobbyClient client) =>
        _bed.StepUntil(() => client.Screens.CurrentIndex == GameScreenFiles.TableScreen, what: "the table screen");

    [Fact]
    public void The_first_lobby_asks_about_video_then_gives_the_daily_reward()
    {
        var client = Guest("Asha", answerVideo: false);

        Assert.True(client.IsShown("PanelUseVideo"));
        Assert.False(client.IsShown("PanelDailyReward/Panel"));
        Assert.Contains("Showing use video chat", _bed.LogLines);

        client.Click("PanelUseVideo/Panel/ButtonNo");

        Assert.False(client.IsShown("PanelUseVideo"));
        // The default of -1 tells a stored No, which is 0, from a key that was never written.
        Assert.Equal(0, client.Preferences.GetInt(PreferenceKeys.UseVideo, -1));
        Assert.True(client.Services.RunState._chooseUseVideoChat);
        Assert.True(client.IsShown("PanelDailyReward/Panel"));
        // First reward ever, on the 5th: not consecutive.
        Assert.Equal("300", client.TextOf("PanelDailyReward/Panel/TextReward"));
        // The starting balance of 10000 plus the reward of 300, added before the panel is
        // collected.
        Assert.Equal(10300, client.Profile.GetCurrentMoney());
        // The last day is kept as the day of the month, here 5, and a reward that is not
        // consecutive leaves the connected days at 0.
        Assert.Equal((5, 0), (client.Preferences.GetInt(PreferenceKeys.LastDay), client.Preferences.GetInt(PreferenceKeys.DaysConnected)));
        // The new balance is already in the stored profile, not only in memory.
        Assert.Contains("10300", client.Preferences.GetString(PreferenceKeys.SavePlayer));
    }

    [Fact]
    public void A_yes_is_stored_and_flushed_and_the_reward_is_not_given_twice_in_a_day()
    {
        var client = Guest("Asha");
        Assert.Equal(1, client.Preferences.GetInt(PreferenceKeys.UseVideo));

        // Pausing runs the opening sequence again. With the answer and the day stored, neither
        // panel has reason to open, so it goes straight on to the invitation check seen in the
        // log.
        client.Lobby.OnApplicationPause(true);

        Assert.False(client.IsShown("PanelDailyReward/Panel"));
        Assert.False(client.IsShown("PanelUseVideo"));
        Assert.Equal(10300, client.Profile.GetCurrentMoney());
        Assert.Contains("CheckAndJoinInviteRoom", _bed.LogLines);
    }

    [Fact]
    public void Coming_back_from_a_game_shows_the_result_and_posts_the_balance_instead_of_the_reward()
    {
        var client = Guest("Asha");
        // The result is the balance now less the one saved here: 9600 - 10300 = -700.
        client.Profile.SaveMoneyBeforeGame();
        client.Profile.SaveNewMoney(client.Profile.GetCurrentMoney() - 700);
        // Makes the stored day differ from today, so the missing reward panel below is due to the
        // result and not to a reward already given.
        client.Preferences.SetInt(PreferenceKeys.LastDay, 0);

        client.Screens.LoadScreen(GameScreenFiles.LobbyScreen);
        _bed.Step(0.1);

        Assert.True(client.IsShown("PanelAfterGame"));
        Assert.False(client.IsShown("PanelDailyReward/Panel"));
        Assert.Equal("Lose money -700", client.TextOf("PanelAfterGame/TextMoney"));
        Assert.Equal([(9600L, "world")], client.Leaderboard.Posts);
        Assert.Contains("Post score successfully", _bed.LogLines);
        Assert.Equal(1, client.Preferences.GetInt(PreferenceKeys.AfterGameShowAdCount));

        client.Click("PanelAfterGame/ButtonShare");
        Assert.Equal("I played in Kavrell and won -700 https://teenpatti.example/", client.Clipboard.GetText());
        Assert.True(client.IsShown("PanelAfterGame/TextCopied"));

        // Shown again on the next opening sequence, with the same result, counted again.
        client.Click("PanelAfterGame/ButtonClose");
        // Closing the panel does not clear the balance saved before the game, so the next sequence
        // finds the same result and posts and counts it again.
        client.Lobby.OnApplicationPause(true);
        Assert.True(client.IsShown("PanelAfterGame"));
        Assert.Equal(2, client.Preferences.GetInt(PreferenceKeys.AfterGameShowAdCount));
        Assert.Equal(2, client.Leaderboard.Posts.Count);
    }

    [Fact]
    public void A_table_button_creates_a_public_room_when_none_fits_and_the_next_player_joins_it()
    {
        var asha = Guest("Asha");
        var ravi = Guest("Ravi");

        // Held because the table screen replaces the lobby, and the timer is looked up by the
        // object that started it.
        var lobby = asha.Lobby;
        asha.Click("Tables/ButtonJoker");
        Assert.Equal("Finding room Joker...", asha.TextOf("PanelLoad/Text"));
        // The time-out is scheduled at the tap, before any answer from the server.
        Assert.True(asha.Context.Scheduler.IsInvoking(lobby, nameof(MatchMakingPhoton.ForceQuit)));
        Assert.Equal(eTable.Joker, asha.Profile.currentTable);
        StepUntilAtTable(asha);

        var room = asha.Rooms.Room!;
        // The name starts with the variant and an underscore, which is how other players' clients
        // recognise the kind of table.
        Assert.Equal("Joker_00000001-0000-0000-0000-000000000000", room.Name);
        Assert.Equal((5, true), (room.MaxPlayers, room.IsVisible));
        // Joining saves the balance, which the lobby later needs to work out the result.
        Assert.Equal(asha.Profile.GetCurrentMoney(), asha.Profile.GetMoneyBeforeGame());
        // The time-out must end with the join, or it would still fire for a lobby the player has
        // left.
        Assert.False(asha.Context.Scheduler.IsInvoking(lobby, nameof(MatchMakingPhoton.ForceQuit)));

        // Ravi chooses from his own copy of the list; tapping before the room is in it would make
        // him create a second one.
        _bed.StepUntil(() => ravi.Rooms.RoomList.Any(r => r.Name == room.Name), what: "the room in Ravi's list");
        ravi.Click("Tables/ButtonJoker");
        StepUntilAtTable(ravi);
        Assert.Equal(room.Name, ravi.Rooms.Room!.Name);
        Assert.Equal(2, ravi.Rooms.Players.Count);
        // The count is the one Ravi saw while choosing, before he took a seat himself.
        Assert.Contains($"Room: {room.Name} Num: 1 Max: 5", _bed.LogLines);
        Assert.Equal([0, 1, 2], asha.LoadedScreens);
    }

    [Fact]
    public void A_room_of_another_variant_is_not_joined()
    {
        var asha = Guest("Asha");
        var ravi = Guest("Ravi");
        asha.Click("Tables/ButtonStart");
        StepUntilAtTable(asha);
        // Ravi must have the standard room in his list, or making a new one would prove nothing
        // about variants.
        _bed.StepUntil(() => ravi.Rooms.RoomList.Count == 1);

        ravi.Click("Tables/ButtonMuflis");
        StepUntilAtTable(ravi);

        Assert.StartsWith("Muflis_", ravi.Rooms.Room!.Name);
        Assert.Equal(eTable.Muflis, ravi.Profile.currentTable);
    }

    [Fact]
    public void A_second_tap_while_a_room_is_being_found_changes_nothing()
    {
        var asha = Guest("Asha");
        // Holds the first request back for a second, so the next two taps land while it is still
        // unanswered.
        _bed.Harness.LinkOf(asha.Rooms).UpstreamDelay = TimeSpan.FromSeconds(1);

        asha.Click("Tables/ButtonJoker");
        asha.Click("Tables/ButtonMuflis");
        asha.Click("Tables/ButtonPrivate");

        Assert.Equal("Finding room Joker...", asha.TextOf("PanelLoad/Text"));
        StepUntilAtTable(asha);
        Assert.StartsWith("Joker_", asha.Rooms.Room!.Name);
        Assert.Equal(eTable.Joker, asha.Profile.currentTable);
    }

    [Fact]
    public void A_private_room_is_hidden_from_the_list_and_has_no_time_out()
    {
        var asha = Guest("Asha");

        asha.Click("Tables/ButtonPrivate");

        Assert.Equal("Creating a private room...", asha.TextOf("PanelLoad/Text"));
        Assert.Equal(eTable.Private, asha.Profile.currentTable);
        // Unlike a public table, a private one starts no ForceQuit timer.
        Assert.False(asha.Context.Scheduler.IsInvoking(asha.Lobby, nameof(MatchMakingPhoton.ForceQuit)));
        StepUntilAtTable(asha);
        Assert.StartsWith("Private_", asha.Rooms.Room!.Name);
        Assert.False(asha.Rooms.Room.IsVisible);
        Assert.Equal(new RoomOptions(5, false, true, 30_000, 1), asha.Rooms.Room.Options);
    }

    [Fact]
    public void The_loading_panel_goes_after_eight_seconds_but_a_late_answer_still_opens_the_table()
    {
        var asha = Guest("Asha");
        // The answer takes nine seconds, longer than the eight-second time-out. The panel is
        // therefore still up at 7.9 s, gone at 8.1 s, and the table opens about a second later.
        _bed.Harness.LinkOf(asha.Rooms).UpstreamDelay = TimeSpan.FromSeconds(9);

        asha.Click("Tables/ButtonRoyal");
        _bed.Step(7.9);
        Assert.True(asha.IsShown("PanelLoad"));
        _bed.Step(0.2);
        Assert.False(asha.IsShown("PanelLoad"));
        Assert.Contains("ForceQuit", _bed.LogLines);
        Assert.Equal(GameScreenFiles.LobbyScreen, asha.Screens.CurrentIndex);

        // The time-out only hides the panel; the request goes on, and its table choice must
        // survive for the late join.
        StepUntilAtTable(asha);
        Assert.Equal(eTable.Royal, asha.Profile.currentTable);
    }

    [Fact]
    public void An_invitation_opened_before_sign_in_waits_for_the_reward_panel_then_joins_the_private_room()
    {
        var host = Guest("Asha");
        host.Click("Tables/ButtonPrivate");
        StepUntilAtTable(host);
        // Built from the host's own prefix and room name, so the link is the one a guest of this
        // bed would understand.
        string link = InviteLink.Compose(host.Services.Settings.InvitePrefix, host.Rooms.Room!.Name);

        var guest = _bed.AddClient();
        // Opened before Start, when there is no lobby to act on it, so the room id has to be kept
        // through sign-in.
        guest.Game.OpenLink(link);
        guest.Game.Start();
        _bed.Step(0.1);
        guest.Click("PanelLogin/ButtonGuest");
        guest.TypeName("Ravi");
        _bed.StepUntil(() => guest.IsShown("PanelUseVideo"));
        guest.Click("PanelUseVideo/Panel/ButtonYes");
        Assert.True(guest.IsShown("PanelDailyReward/Panel"));
        // Half a second with the reward panel open shows that the invitation is held back by the
        // panel and not merely slow.
        _bed.Step(0.5);
        Assert.Equal(GameScreenFiles.LobbyScreen, guest.Screens.CurrentIndex);

        // Collecting is what releases the invitation: the loading text and table are checked with
        // no step in between.
        guest.Click("PanelDailyReward/Panel/ButtonCollect");
        Assert.Equal("Joining room: " + host.Rooms.Room.Name, guest.TextOf("PanelLoad/Text"));
        Assert.Equal(eTable.Private, guest.Profile.currentTable);
        Assert.Equal("", guest.Services.Invites.RoomId);
        StepUntilAtTable(guest);
        Assert.Equal(host.Rooms.Room.Name, guest.Rooms.Room!.Name);
    }

    [Fact]
    public void An_invitation_to_a_room_that_is_gone_hides_the_panel_and_forgets_the_table()
    {
        var client = Guest("Asha");
        // No such room exists, but the name is well formed: its Muflis prefix sets the table at
        // once, before the server has refused.
        client.Game.OpenLink(InviteLink.Compose(client.Services.Settings.InvitePrefix, "Muflis_gone"));

        client.Lobby.OnApplicationPause(true);
        Assert.True(client.IsShown("PanelLoad"));
        Assert.Equal(eTable.Muflis, client.Profile.currentTable);
        _bed.Step(0.2);

        Assert.False(client.IsShown("PanelLoad"));
        // The table was set in advance, so a refused join has to take it back.
        Assert.Equal(eTable.None, client.Profile.currentTable);
        Assert.Equal(GameScreenFiles.LobbyScreen, client.Screens.CurrentIndex);
    }

    [Fact]
    public void A_lobby_opened_from_inside_a_room_leaves_it_and_shows_the_result()
    {
        var client = Guest("Asha");
        client.Click("Tables/ButtonNoLimit");
        StepUntilAtTable(client);

        // The client is still in its room here, so the lobby must first leave it, and the result
        // panel is waited for instead of expected at once.
        client.Screens.LoadScreen(GameScreenFiles.LobbyScreen);
        _bed.StepUntil(() => client.IsShown("PanelAfterGame"), what: "the result panel");

        Assert.True(client.Rooms.InLobby);
        // No hand changed the balance since the join saved it; a difference of zero takes the
        // losing words and carries no sign.
        Assert.Equal("Lose money 0", client.TextOf("PanelAfterGame/TextMoney"));
    }

    [Fact]
    public void A_table_that_sent_the_player_back_unseated_shows_no_free_seat_instead_of_a_result()
    {
        var client = Guest("Asha");
        // A saved balance alone would bring up the result panel. With NoFreeSeat set as well the
        // notice wins, and the saved balance is cleared to 0 so that closing the notice cannot
        // uncover a result.
        client.Profile.SaveMoneyBeforeGame();
        client.Profile.NoFreeSeat = true;

        client.Lobby.PostStart();

        Assert.True(client.IsShown("PanelNotice"));
        Assert.Equal(MatchMakingPhoton.NoFreeSeatText, client.TextOf("PanelNotice/Panel/Text"));
        Assert.False(client.IsShown("PanelAfterGame"));
        Assert.Equal(0, client.Profile.GetMoneyBeforeGame());
        client.Click("PanelNotice/Panel/ButtonClose");
        Assert.False(client.IsShown("PanelNotice"));
        Assert.False(client.IsShown("PanelAfterGame"));

        // Escape closes it as its button does.
        client.Profile.NoFreeSeat = true;
        client.Lobby.PostStart();
        Assert.True(client.IsShown("PanelNotice"));
        // The key goes through an input router on the current screen, the way real key input
        // reaches a panel, and not through the client's own Press.
        new InputRouter(() => client.Screen.Root, new MemoryClipboard()).KeyDown(Key.Escape);
        Assert.False(client.IsShown("PanelNotice"));
    }

    [Fact]
    public void A_lost_connection_brings_back_the_lobby_which_reconnects()
    {
        var client = Guest("Asha");
        // The old lobby is kept to prove that the loss loads a new one and does not just reset it.
        var before = client.Lobby;

        _bed.Harness.LinkOf(client.Rooms).Drop();
        _bed.Step(0.05);

        Assert.NotSame(before, client.Lobby);
        // The lobby is loaded a second time and the launch screen is not, so the player does not
        // sign in again and keeps the nickname.
        Assert.Equal([0, 1, 1], client.LoadedScreens);
        _bed.StepUntil(() => client.Rooms.InLobby && client.Lobby._isReceivedRoom, what: "the reconnection");
        Assert.False(client.IsShown("PanelLoad"));
        Assert.Equal("Asha", client.Rooms.Nickname);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Backspace)]
    [InlineData(Key.Home)]
    public void The_back_key_asks_then_disconnects_and_quits(Key key)
    {
        var client = Guest("Asha");

        client.Press(key);
        _bed.Step(0.02);
        // The key by itself only asks; disconnecting and quitting wait for Yes.
        Assert.Equal(0, client.QuitCount);
        Assert.True(client.IsShown("PanelConfirm"));
        Assert.Equal("Leave the game?", client.TextOf("PanelConfirm/Panel/Text"));
        client.Click("PanelConfirm/Panel/ButtonYes");
        _bed.Step(0.02);

        Assert.Equal(1, client.QuitCount);
        Assert.False(client.Rooms.IsConnected);
        // A disconnection the player chose must not end on another screen.
        Assert.Equal(GameScreenFiles.LobbyScreen, client.Screens.CurrentIndex);
    }

    [Fact]
    public void The_profile_card_and_the_leaderboard_show_in_the_lobby()
    {
        var client = Guest("Asha");
        // Set before the leaderboard is opened, because a look-up takes the page as it is at the
        // call.
        client.Leaderboard.Page = new LeaderboardScores(true,
            [new LeaderboardEntry(1, "Meera", 50000), new LeaderboardEntry(2, "Asha", 10300)], new LeaderboardEntry(2, "Asha", 10300));

        client.Click("TopBar/ButtonProfile");
        Assert.Equal(["0", "Asha", "10300", "0", "0"],
            new[] { "TextLevel", "TextName", "TextEarnings", "TextLocation", "TextRank" }.Select(t => client.TextOf("ScorePanel/Panel/" + t)));
        Assert.Equal(Color.Black, client.Find("ScorePanel/Panel/TextName").GetComponent<Text>()!.Color);
        client.Click("ScorePanel/Background");
        Assert.False(client.IsShown("ScorePanel/Panel"));

        client.Click("TopBar/ButtonLeaderboard");
        Assert.Equal("Loading...", client.TextOf("PanelLeaderboard/TextOwnRank"));
        // The answer is queued for the game thread, so the loading text stands until this step
        // delivers it.
        _bed.Step(0.05);
        var rows = client.Find("PanelLeaderboard/List").Children;
        Assert.Equal(["1 Meera 50000", "2 Asha 10300"],
            rows.Select(r => $"{r.Find("TextRank")!.GetComponent<Text>()!.Value} {r.Find("TextName")!.GetComponent<Text>()!.Value} {r.Find("TextScore")!.GetComponent<Text>()!.Value}"));
        Assert.Equal("Your rank: 2 (10300)", client.TextOf("PanelLeaderboard/TextOwnRank"));
        // Rows are made from the entries at run time, so this catches rows left on top of one
        // another.
        Assert.NotEqual(rows[0].WorldRect.Y, rows[1].WorldRect.Y);
    }

    public class OnTheFirstOfTheMonth : IDisposable
    {
        /// <summary>
        /// A bed of its own, because the clock must start on the first of a month.
        /// </summary>
        private readonly LobbyBed _bed = new(new DateTimeOffset(2026, 4, 1, 9, 0, 0, TimeSpan.Zero));

        public void Dispose() => _bed.Dispose();

        [Fact]
        public void A_first_launch_ever_gives_the_consecutive_reward()
        {
            var client = _bed.AddClient();
            client.Game.Start();
            _bed.Step(0.1);
            client.Click("PanelLogin/ButtonGuest");
            client.TypeName("Asha");
            _bed.StepUntil(() => client.IsShown("PanelUseVideo"));
            client.Click("PanelUseVideo/Panel/ButtonYes");

            // With no earlier day stored, the 1st counts as consecutive while the 5th does not:
            // 500 instead of 300, and one connected day instead of none.
            Assert.Equal("500", client.TextOf("PanelDailyReward/Panel/TextReward"));
            Assert.Equal(1, client.Preferences.GetInt(PreferenceKeys.DaysConnected));
        }
    }
}
