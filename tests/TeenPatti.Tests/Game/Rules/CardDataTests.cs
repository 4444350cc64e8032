/*
 * Pins the value behaviour of a card that the rules rely on: what the constructor sets, what an
 * unset card looks like, and that assignment makes an independent copy.
 */
using TeenPatti.Game.Rules;

namespace TeenPatti.Tests.Game.Rules;

public class CardDataTests
{
    [Fact]
    public void The_constructor_makes_the_card_its_own_original()
    {
        var card = new CardData(eCardSuit.Hearts, 12, isClose: true);

        Assert.Equal((eCardSuit.Hearts, 12, true, 12, eCardSuit.Hearts),
            (card.suitCard, card.rankCard, card.isClose, card.originalRankCard, card.originalSuitCard));
    }

    [Fact]
    public void A_fresh_hand_is_three_empty_face_up_cards()
    {
        // Array elements are zeroed without running a constructor, so None must be the zero value
        // of the suit enum for this to hold.
        var hand = new CardData[3];

        Assert.All(hand, card => Assert.Equal((eCardSuit.None, 0, false, 0, eCardSuit.None),
            (card.suitCard, card.rankCard, card.isClose, card.originalRankCard, card.originalSuitCard)));
    }

    [Fact]
    public void A_card_is_copied_by_value()
    {
        var hand = new[] { new CardData(eCardSuit.Clubs, 3, true) };
        CardData copy = hand[0];

        // Changes the local copy alone. If the type became a class, both names would refer to one
        // card and the assertion would fail.
        copy.isClose = false;

        Assert.True(hand[0].isClose);
    }
}
