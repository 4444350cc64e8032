/*
 * Fixes the names that card pictures go by: the suit's name followed by the rank, without padding
 * or a range check, and a different name for each of the 52 cards in a standard deck.
 */
using TeenPatti.Client.Table;
using TeenPatti.Game.Rules;

namespace TeenPatti.Tests.Client.Table;

public class CardPicturesTests
{
    /// <summary>
    /// The last row casts a number that no suit has; such a value prints as its number, so 9 and 2
    /// join to "92".
    /// </summary>
    [Theory]
    [InlineData(eCardSuit.Spade, 1, "Spade1")]
    [InlineData(eCardSuit.Clubs, 13, "Clubs13")]
    [InlineData(eCardSuit.Diamonds, 10, "Diamonds10")]
    [InlineData(eCardSuit.Hearts, 12, "Hearts12")]
    [InlineData(eCardSuit.Joker, 15, "Joker15")]
    [InlineData(eCardSuit.None, 0, "None0")]
    [InlineData(eCardSuit.Spade, 99, "Spade99")]
    [InlineData((eCardSuit)9, 2, "92")]
    public void A_card_picture_is_the_suit_name_then_the_rank(eCardSuit suit, int rank, string name) =>
        Assert.Equal(name, CardPictures.NameOf(suit, rank));

    [Fact]
    public void Every_card_a_deck_deals_has_a_picture_name_of_its_own()
    {
        var deck = new DeckManager(new TeenPatti.Framework.GameRandom(3));
        deck.NewDeck(eTable.Standard);
        var names = deck.currentDeck.Select(c => CardPictures.NameOf(c.suitCard, c.rankCard)).ToList();
        Assert.Equal(52, names.Distinct().Count());
        // A dealt card sharing the back's name would look face down when shown.
        Assert.DoesNotContain(CardPictures.Back, names);
    }
}
