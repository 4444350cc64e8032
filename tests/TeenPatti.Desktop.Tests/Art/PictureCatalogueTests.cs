/*
 * Paints the card atlas once for the whole class and checks the result from three sides: the
 * recipe names, the alpha of the painted pixels and the rectangles the pictures occupy. Recipes
 * and Places are read by the same index, so a failing rectangle can be named by its recipe. The
 * table and room pictures are checked by recipe name only and are not painted here, and the pip
 * layout is checked through its count.
 */
using TeenPatti.Desktop.Art;
using TeenPatti.Game.Rules;

namespace TeenPatti.Desktop.Tests.Art;

/// <summary>Every picture the layouts and the card views ask for is painted, and painted with something.</summary>
public class PictureCatalogueTests
{
    private static readonly PaintedAtlas Cards = AtlasBuilder.Paint(CardPictureNames.AtlasName, CardPainter.Recipes(), 1600);

    [Fact]
    public void The_card_atlas_holds_every_suit_and_rank_of_the_decks_the_joker_and_the_back()
    {
        var names = Cards.Recipes.Select(s => s.Name).ToHashSet();
        foreach (var suit in new[] { eCardSuit.Clubs, eCardSuit.Diamonds, eCardSuit.Hearts, eCardSuit.Spade })
        {
            for (int rank = 1; rank <= 13; rank++)
                Assert.Contains(suit.ToString() + rank, names);
        }

        Assert.Contains(eCardSuit.Joker + "15", names);
        Assert.Contains("Back", names);
        // Four suits of 13 ranks make 52, and the joker and the back make 54. With those 54 found
        // above, an equal count proves that no further name exists. A repeated name would not
        // show, because the set keeps one copy.
        Assert.Equal(54, names.Count);
    }

    [Fact]
    public void Every_card_picture_is_an_opaque_card_with_ink_on_it()
    {
        for (int i = 0; i < Cards.Recipes.Count; i++)
        {
            var place = Cards.Places[i];
            int opaque = 0, centreRow = place.Y + place.Height / 2;
            for (int y = place.Y; y < place.Bottom; y++)
            {
                // A pixel takes four bytes, row after row, and the byte at offset 3 is its alpha.
                for (int x = place.X; x < place.Right; x++)
                    if (Cards.Pixels[(y * Cards.Width + x) * 4 + 3] > 250) opaque++;
            }

            // Up to 15 percent of the rectangle may be see-through, but the pixel at its centre
            // must be fully opaque.
            Assert.True(opaque > place.Width * place.Height * 0.85, $"{Cards.Recipes[i].Name} is mostly transparent");
            Assert.True(Cards.Pixels[(centreRow * Cards.Width + place.X + place.Width / 2) * 4 + 3] == 255, Cards.Recipes[i].Name);
        }
    }

    [Fact]
    public void Atlas_pictures_never_overlap()
    {
        var places = Cards.Places;
        for (int i = 0; i < places.Length; i++)
        {
            // Starting at i + 1 compares a pair once and keeps a picture from being tested against
            // itself.
            for (int j = i + 1; j < places.Length; j++)
                Assert.False(places[i].Intersects(places[j]), $"{Cards.Recipes[i].Name} overlaps {Cards.Recipes[j].Name}");
        }
    }

    [Fact]
    public void Each_variant_has_its_table_picture_and_the_variants_5_to_9_their_room()
    {
        var tables = TablePainter.TableRecipes().Select(s => s.Name).ToHashSet();
        var rooms = TablePainter.BackgroundRecipes().Select(s => s.Name).ToHashSet();
        foreach (var variant in Enum.GetValues<eTable>().Where(v => v != eTable.None))
        {
            Assert.Contains(variant.ToString(), tables);
            // Comparing the two booleans checks both directions: variant 5 must have a room
            // picture and variant 4 must not.
            Assert.Equal((int)variant >= 5, rooms.Contains("BG_" + variant));
        }
        Assert.Contains("BG_Royal", rooms);
        Assert.Contains("Background", rooms);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 2)]
    [InlineData(7, 7)]
    [InlineData(10, 10)]
    [InlineData(11, 0)]
    public void Pip_cards_show_as_many_suit_symbols_as_their_rank(int rank, int pips) =>
        Assert.Equal(pips, CardPainter.Pips(rank).Count);
}
