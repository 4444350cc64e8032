/*
 * Checks the Andar and Bahar piles as the table draws them: the top card, the cards fanned beneath
 * it, the count in the label and the mark on the winning side. Cards go in through Deal, with 1
 * for Andar and -1 for Bahar. The result arrives through a seat's EndAndarBaharGame, and Clear
 * empties the piles and removes the marks.
 */
using TeenPatti.Client.Table;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Rules;

namespace TeenPatti.Tests.Client.Table;

/// <summary>The piles in the middle of the Andar Bahar table, on the real layout.</summary>
public class AndarBaharPilesTests
{
    /// <summary>
    /// The label shows the larger of the cards dealt and the known count: 3 dealt with 2 known
    /// gives 3, while 2 dealt with 12 known gives 12. The fan holds dealt cards below the top one,
    /// four at most, so 9 dealt still fan 4.
    /// </summary>
    [Theory]
    [InlineData(1, null, "ANDAR  1", 0)]
    [InlineData(3, 2, "ANDAR  3", 2)]
    [InlineData(9, 7, "ANDAR  9", 4)]
    [InlineData(2, 12, "ANDAR  12", 1)]
    public void A_pile_fans_its_latest_cards_under_the_top_one_and_counts_them(int dealt, int? known, string label, int fanned)
    {
        var f = new TableViewFixture(eTable.AndarBahar);
        var area = f.Root.FindByName("CanvasGame/GamePlay/AndarBahir")!;
        var piles = f.Screen.Piles;
        for (int i = 1; i <= dealt; i++)
            piles.Deal(1, Sprite.FromAtlas(CardPictures.AtlasName, "card" + i), known);

        Assert.Equal(label, area.Find("Andar/Label")!.GetComponent<Text>()!.Value);
        Assert.Equal("card" + dealt, area.Find("Andar/Image")!.GetComponent<Image>()!.PictureName);
        var fan = Enumerable.Range(0, 4).Select(i => area.Find("Andar/Fan" + i)!).ToList();
        Assert.Equal(fanned, fan.Count(e => e.ActiveSelf));
        // Fan0 is the card dealt just before the top one; after a single card there is none to
        // compare.
        if (fanned > 0)
            Assert.Equal("card" + (dealt - 1), fan[0].GetComponent<Image>()!.PictureName);
        // Only Andar was dealt to, so Bahar stays at 0 and its label carries no number.
        Assert.Equal((Math.Max(dealt, known ?? 0), 0), piles.Counts);
        Assert.Equal("BAHAR", area.Find("Bahar/Label")!.GetComponent<Text>()!.Value);
    }

    [Theory]
    [InlineData(1, "ANDAR WINS", "Andar", "Bahar")]
    [InlineData(-1, "BAHAR WINS", "Bahar", "Andar")]
    public void The_result_marks_the_winning_pile_and_says_it_over_the_table_until_the_next_round(int result, string said, string won, string lost)
    {
        var f = new TableViewFixture(eTable.AndarBahar);
        var area = f.Root.FindByName("CanvasGame/GamePlay/AndarBahir")!;
        var piles = f.Screen.Piles;
        piles.Deal(1, Sprite.FromAtlas(CardPictures.AtlasName, "a"));
        piles.Deal(-1, Sprite.FromAtlas(CardPictures.AtlasName, "b"));

        // Every seat is paid with the same result; the first marks it.
        f.Seated(0);
        f.Seat(0).EndAndarBaharGame(result);

        Assert.True(area.Find("Result")!.ActiveSelf);
        Assert.Equal(said, area.Find("Result/Text")!.GetComponent<Text>()!.Value);
        Assert.True(area.Find(won + "/Glow")!.ActiveSelf);
        Assert.False(area.Find(lost + "/Glow")!.ActiveSelf);

        piles.Clear();
        Assert.False(area.Find("Result")!.ActiveSelf);
        Assert.False(area.Find(won + "/Glow")!.ActiveSelf);
        Assert.False(area.Find("Andar/Image")!.ActiveSelf);
        Assert.Equal((0, 0), piles.Counts);
    }
}
