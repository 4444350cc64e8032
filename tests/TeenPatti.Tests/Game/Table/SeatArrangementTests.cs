/*
 * Checks that seats rotate round five places so that the chosen seat lands on place 2.
 */
using TeenPatti.Game.Table;

namespace TeenPatti.Tests.Game.Table;

public class SeatArrangementTests
{
    [Theory]
    [InlineData(2, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(0, new[] { 2, 3, 4, 0, 1 })]
    [InlineData(3, new[] { 4, 0, 1, 2, 3 })]
    [InlineData(4, new[] { 3, 4, 0, 1, 2 })]
    public void Each_seat_view_goes_to_the_place_that_puts_the_given_seat_at_place_2(int seat, int[] placeOfSeat)
    {
        // With seat 3 chosen, seat 0 goes to (0 - 3 + 2) mod 5 = 4.
        for (int i = 0; i < 5; i++)
            Assert.Equal(placeOfSeat[i], TableViewRouter.PlaceOf(i, seat));
        Assert.Equal(2, TableViewRouter.PlaceOf(seat, seat));
    }
}
