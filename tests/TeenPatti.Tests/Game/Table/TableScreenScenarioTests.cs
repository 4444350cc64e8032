/*
 * Plays hands with a real headless screen on every client and checks what the players would see
 * and press. Drawn seats the humans without bots, and Panel finds a player's own control panel on
 * his own client. Button presses queue calls that Deliver or Act carries to the other clients,
 * while Step moves the virtual clock for time limits and pauses. Results are read from the
 * records, the seat views and the panels.
 */
using TeenPatti.Client.Table;
using TeenPatti.Game.Records;
using TeenPatti.Game.Rules;

namespace TeenPatti.Tests.Game.Table;

/// <summary>Hands played through every client's headless table screen and its control panel.</summary>
public class TableScreenScenarioTests
{
    private static TableBed Drawn(int humans, eTable variant = eTable.Private)
    {
        // With screens on, TableBed installs no recording controls, so its Controls dictionary
        // stays empty and tests must go through Panel.
        var bed = new TableBed(variant, screens: true, bots: false);
        for (int i = 0; i < humans; i++) bed.Join("P" + i);
        return bed;
    }

    private static LocalPlayerPun Panel(TableBed bed, string name) =>
        Assert.IsType<LocalPlayerPun>(bed.Client(name).Table!.Views.ControlsOf(bed.Client(name).Me!));

    [Fact]
    public void A_turn_that_times_out_packs_the_player_once_and_the_hand_is_decided_once()
    {
        using var bed = Drawn(3);
        int wins = 0;
        bed.Engine.HandWon += (_, _) => wins++;
        Assert.Equal("P1", bed.WaitForTurn().Name());
        // The time limit lies between 50.0 and 50.6 seconds: the first reading finds P1 still in
        // the hand, the second finds him packed on every client.
        bed.Step(50.0);
        Assert.False(bed.Seat("P1").playerData.IsPacked);
        bed.Step(0.6);
        Assert.All(bed.Copies("P1"), copy => Assert.True(copy.IsPacked));
        bed.Step(2.1);
        Assert.Equal("P2", bed.TurnHolder?.Name());
        Assert.True(Panel(bed, "P2").ChaalButton!.Interactable);
        Assert.True(Panel(bed, "P2").PackButton!.Press());
        bed.Deliver();
        bed.Step(2.1);
        Assert.Equal(1, wins);
        // Nobody chaaled, so the pot is three boots of 100 and P0 ends at 10,200.
        Assert.Equal(10_000 - 100 + 300, bed.Seat("P0").playerData.Money);
        // Further time passes so that a late second decision of the same hand would raise the
        // counter.
        bed.Step(4);
        Assert.Equal(1, wins);
    }

    [Fact]
    public void A_show_turns_the_two_hands_up_and_a_packed_seat_keeps_saying_packed()
    {
        using var bed = Drawn(3);
        Assert.Equal("P1", bed.WaitForTurn().Name());
        Assert.True(Panel(bed, "P1").PackButton!.Press());
        bed.Deliver();
        bed.Step(2.1);
        Assert.Equal("P2", bed.TurnHolder?.Name());
        bed.See("P2");
        // P1 has packed and two players are left, so this second call is a show, not a side show.
        bed.See("P2");
        bed.Step(1);

        foreach (var client in bed.Live)
        {
            var seat = Assert.IsType<PlayerUI>(client.Table!.Views.SeatViewOf(client.Engine!.players.First(p => p.Name() == "P1")));
            Assert.All(Enumerable.Range(0, 5), slot => Assert.Equal("Packed", seat.GetInfoText(slot).Value));
            var shown = Assert.IsType<PlayerUI>(client.Table!.Views.SeatViewOf(client.Engine!.players.First(p => p.Name() == "P2")));
            Assert.All(Enumerable.Range(0, 5), slot => Assert.Equal("Seen", shown.GetInfoText(slot).Value));
        }
    }

    [Fact]
    public void Chat_lines_reach_every_client_once_in_the_colour_of_the_senders_seat()
    {
        using var bed = Drawn(3);
        bed.Step(0.5);
        var sender = bed.Client("P2").Me!;
        string colour = ChatFormat.Colorize("P2: hello", sender.GetIdOrderUI());
        Assert.StartsWith("<color=", colour);

        // The field is filled as typing would do, then the end-of-edit handler is called with the
        // same text. The exact comparison below fails if the line arrives twice.
        bed.Act(() => Panel(bed, "P2").inputChat!.Text = "hello");
        bed.Act(() => Panel(bed, "P2").OnEndChat("hello"));

        foreach (var name in new[] { "P0", "P1", "P2" })
        {
            var panel = Panel(bed, name);
            Assert.Equal(colour + "\r\n", panel.textChat!.Value);
            Assert.True(panel.PanelChat!.ActiveSelf);
        }
    }

    [Fact]
    public void Leaving_the_room_empties_every_record_and_seat_view_on_that_client()
    {
        using var bed = Drawn(5);
        bed.WaitForTurn();
        var leaver = bed.Client("P3");
        var screen = Assert.IsType<TableScreen>(leaver.Screen);
        // Makes sure some seats were filled beforehand; otherwise the checks for empty seats would
        // pass without proving anything.
        Assert.Contains(screen.SeatViews, s => s.currentPlayer is not null);

        bed.Act(() => leaver.Room.LeaveRoom());
        bed.Step(0.1);

        Assert.True(leaver.HasLeft);
        Assert.All(leaver.Engine!.PresentPlayers, p => Assert.Equal(ePlayerType.Empty, p.playerData.playerType));
        Assert.All(screen.SeatViews, s => Assert.Null(s.currentPlayer));
        Assert.All(screen.SeatViews, s => Assert.All(s.Element.Children, layout => Assert.False(layout.ActiveSelf)));
        // The others play on without him.
        Assert.Equal(4, bed.Engine.players.Count);
    }

    [Theory]
    [InlineData(eTable.Private, true)]
    [InlineData(eTable.NoLimit, false)]
    [InlineData(eTable.PotBlind, false)]
    public void A_player_still_blind_at_his_fourth_turn_is_made_seen_by_his_own_client(eTable variant, bool forced)
    {
        using var bed = Drawn(2, variant);
        // Two players alternate from P1, so he has turns 0, 2, 4 and 6, and index 6 is his fourth.
        for (int turn = 0; turn < 7; turn++)
        {
            var name = bed.WaitForTurn().Name();
            bed.Deliver();
            if (name == "P1" && turn == 6)
            {
                Assert.All(bed.Copies("P1"), copy => Assert.Equal(forced, copy.IsSeenCard));
                // A hidden message counts as empty text, so in the unforced variants leftover text
                // in an inactive element does not fail the test.
                Assert.Equal(forced ? LocalPlayerPun.BlindLimitMessage : "", Panel(bed, "P1").textLocalInfo!.Value is { } t && Panel(bed, "P1").textLocalInfo!.Element.ActiveSelf ? t : "");
                return;
            }
            Assert.False(bed.Own(name).playerData.IsSeenCard);
            Assert.True(Panel(bed, name).ChaalButton!.Press());
            // Delivers the chaal before the next WaitForTurn, which accepts any running turn and
            // could otherwise return the same player again.
            bed.Deliver();
        }
        Assert.Fail("P1 never reached his fourth turn");
    }
}
