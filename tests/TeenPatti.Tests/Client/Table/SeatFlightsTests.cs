/*
 * Drives a seat's card and chip animations through the view fixture and checks where and when they
 * land. A test takes a seat from the fixture, in most cases marks it seated, may move a start or
 * end point to get a known distance, then calls the seat method that starts the flight. Part of
 * the motion happens inside that call, so some checks run before a single frame has passed. After
 * that the test steps frames and reads back positions, visibility, money texts and the scheduler's
 * running coroutines. The last theory checks the step arithmetic alone, without a fixture.
 */
using System.Numerics;
using TeenPatti.Client.Table;
using TeenPatti.Game.Rules;

namespace TeenPatti.Tests.Client.Table;

/// <summary>The flights: one complete flight per slot layout, layout 0 first, one move per fixed-rate update.</summary>
public class SeatFlightsTests
{
    /// <summary>
    /// Layout indexes from 0 up to SlotCount - 1. Several tests below also use a literal 5 for the
    /// same range, so a change to SlotCount has to reach those too.
    /// </summary>
    private static IEnumerable<int> Slots => Enumerable.Range(0, PlayerUI.SlotCount);

    [Fact]
    public void A_chip_arriving_at_the_pot_lands_on_its_chip_stack_and_leaves_the_amount_uncovered()
    {
        var f = new TableViewFixture();
        var amount = f.Root.FindByName("PanelPot/TextTotalBet")!.WorldRect;
        foreach (var place in Enumerable.Range(0, 5))
        {
            var seat = f.Seat(place);
            foreach (var k in Slots)
            {
                // Puts the chip straight on the end point of its flight, so only the layout's
                // geometry is tested and no frames are needed.
                var chip = seat.GetMovingMoney(k);
                chip.Position = seat.finishMoneyPosition.Position;
                Assert.False(chip.WorldRect.Overlaps(amount), $"seat {place} layout {k}: the landed chip {chip.WorldRect} covers the amount {amount}");
            }
        }
    }

    [Fact]
    public void A_card_500_units_from_the_deal_point_lands_in_10_steps_per_layout_and_50_in_all()
    {
        var f = new TableViewFixture();
        var seat = f.Seat(3);
        f.Seated(3);
        var deal = seat.startCardPositionMove.Position;
        // A 300 by 400 offset gives a distance of exactly 500. Each layout's target gets the same
        // offset, so the flights take equal time and layout k lands after 10 * (k + 1) frames: 10,
        // 20, 30, 40, 50.
        foreach (var k in Slots)
            seat.GetCards(k)![1].Element.Position = deal + new Vector2(300, 400);

        // The middle argument, 1, is the card position dealt, which is why the checks read index 1
        // and expect indexes 0 and 2 to stay disabled.
        seat.SetCard(new CardData(eCardSuit.Clubs, 5, true), 1, false);
        Assert.True(seat.GetCardClose(0).ActiveSelf);
        for (var k = 0; k < 5; k++)
        {
            // Stopping one frame short pins the landing to the tenth frame: the real card must
            // still be disabled and the flying card back visible.
            f.Frames(9);
            Assert.False(seat.GetCards(k)![1].Enabled);
            Assert.True(seat.GetCardClose(k).ActiveSelf);
            f.Frames(1);
            Assert.True(seat.GetCards(k)![1].Enabled, $"layout {k} should have landed after {10 * (k + 1)} steps");
            Assert.True(Vector2.Distance(deal + new Vector2(300, 400), seat.GetCardClose(k).Position) < 0.01f);
            Assert.False(seat.GetCardClose(k).ActiveSelf);
            // The flying card must also finish at the rotation of the card it gives way to, or the
            // swap would show as a jump.
            Assert.Equal(seat.GetCards(k)![1].Element.Rotation, seat.GetCardClose(k).Rotation);
        }
        Assert.False(f.Context.Scheduler.IsCoroutineRunning(seat, SeatFlights.DealCard));
        // The other positions were never dealt.
        Assert.All(Slots, k => Assert.False(seat.GetCards(k)![0].Enabled || seat.GetCards(k)![2].Enabled));
    }

    [Fact]
    public void A_chip_that_starts_within_2_units_of_the_pot_is_shown_and_hidden_in_the_same_step()
    {
        var f = new TableViewFixture();
        var seat = f.Seat(1);
        f.Seated(1);
        // An offset of (1, 1) is about 1.41 units, inside the 2 unit limit, so layout 0 has landed
        // by the end of its first step.
        seat.GetMoney(0).Element.Position = seat.finishMoneyPosition.Position + new Vector2(1, 1);
        seat.GiveTextMoney(eTable.Standard, 900, 100, 0, 0);
        Assert.False(seat.GetMovingMoney(0).ActiveSelf);
        // No frame has run yet, so layout 1 must have started within the same call that finished
        // layout 0.
        Assert.True(seat.GetMovingMoney(1).ActiveSelf);
    }

    [Fact]
    public void A_paid_chip_flies_from_each_layouts_money_text_to_the_pot_and_is_hidden_there()
    {
        var f = new TableViewFixture();
        var seat = f.Seat(0);
        f.Seated(0);
        seat.GiveTextMoney(eTable.Standard, 900, 100, 0, 0);
        var start = seat.GetMoney(0).Element.Position;
        // The chip is already one full step from its start before any frame runs, because the call
        // itself takes the first step.
        Assert.Equal(SeatFlights.ChipStep, Vector2.Distance(start, seat.GetMovingMoney(0).Position), 3);
        f.Run(60);
        Assert.False(f.Context.Scheduler.IsCoroutineRunning(seat, SeatFlights.GiveMoney));
        foreach (var k in Slots)
        {
            Assert.False(seat.GetMovingMoney(k).ActiveSelf);
            // A landed chip may rest anywhere within Arrival of the pot, so the check allows that
            // distance instead of demanding the exact point.
            Assert.True(Vector2.Distance(seat.GetMovingMoney(k).Position, seat.finishMoneyPosition.Position) < SeatFlights.Arrival);
        }
    }

    [Fact]
    public void A_won_chip_changes_each_layouts_money_only_when_that_layouts_flight_lands()
    {
        var f = new TableViewFixture();
        var seat = f.Seat(4);
        f.Seated(4);
        seat.WinTextMoney(1500, 300);
        Assert.All(Slots, k => Assert.Equal("300", seat.GetTextMovingMoney(k).Value));
        // Holds the frame in which each layout landed. Zero means still flying, which is why
        // frames are counted from 1.
        var landed = new int[5];
        // Ends once the last layout lands; the 3000 frame cap turns a stuck flight into a failed
        // check instead of an endless loop.
        for (var frame = 1; frame <= 3000 && landed[4] == 0; frame++)
        {
            f.Frames(1);
            foreach (var k in Slots)
            {
                if (landed[k] == 0 && seat.GetMoney(k).Value == "1500")
                {
                    landed[k] = frame;
                    Assert.False(seat.GetMovingMoney(k).ActiveSelf);
                    // The test for k == 4 comes first so that no layout 5 is asked for after the
                    // last one.
                    Assert.True(k == 4 || seat.GetMovingMoney(k + 1).ActiveSelf, $"layout {k + 1} starts as {k} lands");
                }
                else if (landed[k] == 0)
                {
                    Assert.Equal("", seat.GetMoney(k).Value);
                }
            }
        }
        Assert.All(landed, frame => Assert.True(frame > 0));
        // Comparing the list with its sorted copy proves the layouts landed in index order.
        Assert.Equal(landed.OrderBy(x => x), landed);
        Assert.All(Slots, k => Assert.False(seat.GetMovingMoney(k).ActiveSelf));
        Assert.False(f.Context.Scheduler.IsCoroutineRunning(seat, SeatFlights.WinMoney));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_seat_that_pays_and_wins_close_together_keeps_only_the_later_chip_flight_and_it_lands(bool paysFirst)
    {
        var f = new TableViewFixture();
        var seat = f.Seat(2);
        f.Seated(2);
        var later = paysFirst ? SeatFlights.WinMoney : SeatFlights.GiveMoney;
        var earlier = paysFirst ? SeatFlights.GiveMoney : SeatFlights.WinMoney;
        if (paysFirst)
        {
            seat.GiveTextMoney(eTable.Standard, 900, 100, 0, 0);
            // Two frames leave the first flight unfinished, so the second call has to replace it
            // while it is running.
            f.Frames(2);
            seat.WinTextMoney(1500, 600);
        }
        else
        {
            seat.WinTextMoney(1500, 600);
            f.Frames(2);
            seat.GiveTextMoney(eTable.Standard, 1400, 100, 0, 0);
        }
        // Both flights move the same chip elements, so the earlier one must be gone as soon as the
        // second call returns, or the two would pull the chips apart.
        Assert.False(f.Context.Scheduler.IsCoroutineRunning(seat, earlier));

        f.Run(120);
        Assert.False(f.Context.Scheduler.IsCoroutineRunning(seat, later));
        Assert.All(Slots, k => Assert.False(seat.GetMovingMoney(k).ActiveSelf));
        // The amount left showing comes from the later call: 1500 after the win, 1400 after the
        // payment.
        Assert.All(Slots, k => Assert.Equal(paysFirst ? "1500" : "1400", seat.GetMoney(k).Value));
    }

    /// <summary>
    /// In the third row the distance is 50 and the step 15, so the move covers 0.3 of the way: (9,
    /// 12). The first row would overshoot and stops at the target, and the last starts on its
    /// target, where dividing by the zero distance must not spoil the result.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 0, 50, 10, 0)]
    [InlineData(0, 0, 100, 0, 50, 50, 0)]
    [InlineData(0, 0, 30, 40, 15, 9, 12)]
    [InlineData(5, 5, 5, 5, 15, 5, 5)]
    public void MoveTowards_covers_at_most_the_step_and_never_passes_the_target(float x, float y, float tx, float ty, float step, float ex, float ey)
    {
        var moved = SeatFlights.MoveTowards(new Vector2(x, y), new Vector2(tx, ty), step);
        Assert.Equal(ex, moved.X, 4);
        Assert.Equal(ey, moved.Y, 4);
    }
}
