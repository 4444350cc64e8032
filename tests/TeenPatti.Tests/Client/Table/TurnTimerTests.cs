/*
 * Checks the turn timer of a seat, from its fill and colour to the call sent when it runs out.
 * SetCurrentStep starts it, the fixture's virtual clock drives it at 50 frames a second, and
 * StopStep ends it early. Calls are not sent to a server but collected in the fixture's
 * RecordingRoomLink, where the tests count them. The times used lie one frame or so on either side
 * of a step, with the last step at 84 * 0.6 = 50.4 s.
 */
using TeenPatti.Client.Table;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Records;
using TeenPatti.Game.Rules;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Tests.Client.Table;

/// <summary>The turn timer: 84 steps of 0.6 seconds, green then yellow then red, and one time-out call from the master client.</summary>
public class TurnTimerTests
{
    /// <summary>
    /// The timer image of every layout is checked, not just the visible one, so all of them must
    /// run together.
    /// </summary>
    private static IEnumerable<int> Slots => Enumerable.Range(0, PlayerUI.SlotCount);

    /// <summary>
    /// Each pair of times lies 0.02 s on either side of a change. Step 39 comes at 39 * 0.6 = 23.4
    /// s, so 23.38 is still green with 38 steps and 23.42 is yellow with 39.
    /// </summary>
    public static TheoryData<double, string, float> Samples => new()
    {
        // seconds after the start, colour, fill (steps of 0.012 every 0.6 s)
        { 0.02, "green", 0f },
        { 0.62, "green", 0.012f },
        { 23.38, "green", 38 * 0.012f },
        { 23.42, "yellow", 39 * 0.012f },
        { 38.98, "yellow", 64 * 0.012f },
        { 39.02, "red", 65 * 0.012f },
        { 50.38, "red", 83 * 0.012f },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void The_timer_fills_step_by_step_and_changes_colour_at_the_39th_and_65th_step(double seconds, string colour, float fill)
    {
        var f = new TableViewFixture();
        var seat = f.Seat(2);
        f.Seated(2);
        seat.SetCurrentStep();
        f.Run(seconds);
        var expected = colour switch { "green" => SeatColors.Green, "yellow" => SeatColors.Yellow, _ => SeatColors.Red };
        foreach (var k in Slots)
        {
            var timer = seat.GetAvatarFilled(k);
            Assert.True(timer.Enabled);
            Assert.Equal(ImageType.Filled, timer.Type);
            Assert.Equal(expected, timer.Color);
            // Compared to four decimals, because a float fill need not match the product exactly.
            Assert.Equal(fill, timer.FillAmount, 4);
        }
    }

    [Theory]
    [InlineData(eTable.Standard, true, "PackPlayer")]
    [InlineData(eTable.PotBlind, true, "PackPlayer")]
    [InlineData(eTable.AndarBahar, true, "FinishedTurn")]
    [InlineData(eTable.Standard, false, null)]
    [InlineData(eTable.AndarBahar, false, null)]
    public void A_turn_that_runs_out_sends_one_time_out_call_from_the_master_client_only(eTable table, bool master, string? call)
    {
        var f = new TableViewFixture(table);
        // The player's owner is actor 5, so in the master cases the call comes from a client that
        // does not own the player.
        f.Link.MasterActor = master ? f.Link.LocalActor : 9;
        var seat = f.Seat(0);
        var player = f.Seated(0, new PlayerData { NamePlayer = "Zoya", Money = 800, AndarBet = 300, BaharBet = 100 }, owner: 5);
        seat.SetCurrentStep();
        f.Run(50.38);
        Assert.Empty(f.Link.Calls);
        Assert.True(seat.IsStepRunning);
        // Takes the total from 50.38 s to 50.42 s, just past the last step at 50.4 s.
        f.Run(0.04);
        Assert.False(seat.IsStepRunning);
        Assert.All(Slots, k => Assert.False(seat.GetAvatarFilled(k).Enabled));
        // Two more minutes would reveal a second call from a timer that kept running.
        f.Run(120);
        if (call is null)
        {
            Assert.Empty(f.Link.Calls);
            return;
        }
        var sent = Assert.Single(f.Link.Calls);
        Assert.Equal(call, sent.Method);
        Assert.Equal(player.ViewId, sent.ViewId);
        Assert.Equal(RpcTarget.All, sent.Target);
        // FinishedTurn carries the player's two bets, 300 and 100, after two zeros; PackPlayer has
        // no arguments.
        Assert.Equal(call == "FinishedTurn" ? new object[] { 0, 0, 300, 100 } : [], sent.Args);
    }

    [Fact]
    public void A_timer_stopped_before_it_runs_out_sends_nothing_and_hides_at_once()
    {
        var f = new TableViewFixture();
        var seat = f.Seat(1);
        f.Seated(1);
        seat.SetCurrentStep();
        // At 50 s the timer has 0.4 s left, and the 60 s run after the stop goes well past that
        // point.
        f.Run(50);
        seat.StopStep();
        Assert.All(Slots, k => Assert.False(seat.GetAvatarFilled(k).Enabled));
        f.Run(60);
        Assert.Empty(f.Link.Calls);
    }

    [Fact]
    public void A_restarted_timer_starts_green_and_empty_again_and_times_out_once()
    {
        var f = new TableViewFixture();
        var seat = f.Seat(1);
        f.Seated(1);
        seat.SetCurrentStep();
        f.Run(45);
        seat.StopStep();
        seat.SetCurrentStep();
        // Checked before the clock moves, so the restart itself has to reset colour and fill.
        Assert.Equal(SeatColors.Green, seat.GetAvatarFilled(1).Color);
        Assert.Equal(0f, seat.GetAvatarFilled(1).FillAmount);
        // Had the first timer survived its stop at 45 s, it would run out 5.4 s into this run and
        // add a second call.
        f.Run(50.42);
        Assert.Single(f.Link.Calls);
    }

    /// <summary>
    /// With no player bound to the seat there is nobody to pack, so running past 50.4 s must pass
    /// quietly.
    /// </summary>
    [Fact]
    public void An_empty_seat_whose_timer_runs_out_sends_nothing()
    {
        var f = new TableViewFixture();
        f.Seat(3).SetCurrentStep();
        f.Run(55);
        Assert.Empty(f.Link.Calls);
    }
}
