/*
 * Checks how a table screen turns its five seats, chooses its pictures and finds seats by name,
 * without playing a hand. Each test builds its own TableViewFixture and calls the screen or its
 * controller directly, then reads the element tree. No clock is run, so the effects have to be
 * there as soon as the call returns.
 */
using System.Numerics;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Rules;

namespace TeenPatti.Tests.Client.Table;

/// <summary>The table screen as the controller drives it: seats turned round the local player, table pictures.</summary>
public class TableScreenTests
{
    /// <summary>
    /// Place 2 is the bottom, so seat i goes to place (i - seat + 2) mod 5. With seat 3 at the
    /// bottom, seat 0 goes to place 4 and seat 4 to place 3.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(0, new[] { 2, 3, 4, 0, 1 })]
    [InlineData(3, new[] { 4, 0, 1, 2, 3 })]
    public void Turning_the_table_puts_the_given_seat_at_the_bottom_and_each_seat_shows_its_places_layout(int seat, int[] places)
    {
        var f = new TableViewFixture();
        f.Main.ReorderChairsPositionsOnTable(seat);
        for (var i = 0; i < 5; i++)
        {
            var view = f.Seat(i);
            Assert.Same(f.Screen.Place(places[i]), view.Element.Parent);
            // A seat keeps no offset of its own; its position comes entirely from the place it is
            // put under.
            Assert.Equal(Vector2.Zero, view.Element.AnchoredPosition);
            Assert.Equal(places[i], view.SlotIndex);
            // Exactly one of the five layouts, named 0 to 4, may be active, or two would be drawn
            // over each other.
            for (var k = 0; k < 5; k++)
                Assert.Equal(k == places[i], view.Element.Find(k.ToString())!.ActiveSelf);
        }
        Assert.Equal(f.Screen.Place(2).Position, f.Seat(seat).Element.Position);
    }

    [Theory]
    [InlineData(eTable.Standard, "Standard", "Background")]
    [InlineData(eTable.NoLimit, "NoLimit", "Background")]
    [InlineData(eTable.Joker, "Joker", "Background")]
    [InlineData(eTable.Muflis, "Muflis", "BG_Muflis")]
    [InlineData(eTable.Royal, "Royal", "BG_Royal")]
    [InlineData(eTable.PotBlind, "PotBlind", "BG_PotBlind")]
    [InlineData(eTable.AndarBahar, "AndarBahar", "BG_AndarBahar")]
    public void The_table_picture_is_named_after_the_variant_and_variants_5_to_9_have_their_own_background(eTable table, string picture, string background)
    {
        var f = new TableViewFixture(table);
        f.Screen.ApplyTableBackground(table);
        var image = f.Root.FindByName("Table")!.GetComponent<Image>()!;
        Assert.Equal(picture, image.PictureName);
        Assert.Equal("Tables", image.Sprite!.Atlas);
        Assert.Equal(background, f.Root.FindByName("CanvasGame/Background")!.GetComponent<Image>()!.PictureName);
    }

    [Theory]
    [InlineData(eTable.AndarBahar)]
    [InlineData(eTable.Standard)]
    public void The_table_picture_and_its_rim_are_whole_on_the_screen_below_the_top_bar(eTable table)
    {
        var f = new TableViewFixture(table);
        var e = f.Root.FindByName("Table")!;
        f.Screen.ApplyTableBackground(table);
        var rect = e.WorldRect;
        // The fixture registers a picture for AndarBahar but none for Standard, and the size must
        // be the same in both cases.
        Assert.Equal(new Vector2(1040, 520), e.SizeDelta);
        // Y grows downwards: the top edge must be at 66 or more to clear the top bar, and the rest
        // must fit in 1280 by 720.
        Assert.True(rect.Top >= 66 && rect.Bottom <= 720 && rect.Left >= 0 && rect.Right <= 1280, $"The table lies at {rect}.");
    }

    [Fact]
    public void Seats_are_found_by_their_names_and_the_share_button_is_shown_on_request()
    {
        var f = new TableViewFixture();
        for (var i = 0; i < 5; i++)
        {
            Assert.Same(f.Seat(i), f.Screen.FindSeatView("Player" + i));
            Assert.Equal(i, f.Seat(i).IdOrder);
        }
        // An unknown name gives null instead of an exception.
        Assert.Null(f.Screen.FindSeatView("Player9"));
        Assert.False(f.Root.FindByName("ButtonShare")!.ActiveSelf);
        f.Screen.ShowShareButton();
        Assert.True(f.Root.FindByName("ButtonShare")!.ActiveSelf);
    }
}
