/*
 * Pins the rules for classifying, rating and comparing hands with hand-written examples. Hands are
 * given as short text that HandNotation turns into cards in the order written, which matters
 * because runs are read by position. The comparison looks at the class first and the high card
 * second, and the Muflis table inverts the outcome. Further tests cover ties, wrong hand sizes and
 * the inputs staying unchanged.
 */
using TeenPatti.Game.Rules;
using static TeenPatti.Tests.Game.Rules.HandNotation;

namespace TeenPatti.Tests.Game.Rules;

public class CardCombinationTests
{
    /// <summary>
    /// The high card is 1 as soon as the hand holds an Ace, otherwise the largest rank, with a
    /// joker counting as 15. So "1S 12S 13S" gives 1, not 13. The empty hand is a Trail because its
    /// three ranks are all 0.
    /// </summary>
    [Theory]
    [InlineData("5C 5H 5S", eCombination.Trail, 5)]
    [InlineData("1C 1D 1H", eCombination.Trail, 1)]
    [InlineData("2H 3H 4H", eCombination.StraightFlush, 4)]
    [InlineData("1D 2D 3D", eCombination.StraightFlush, 1)]
    [InlineData("1S 12S 13S", eCombination.Flush, 1)]
    [InlineData("4H 5C 6D", eCombination.Sequence, 6)]
    [InlineData("1C 2H 3S", eCombination.Sequence, 1)]
    [InlineData("2S 7S 11S", eCombination.Flush, 11)]
    [InlineData("9C 9D 13H", eCombination.Pair, 13)]
    [InlineData("3C 8D 12H", eCombination.HighCard, 12)]
    [InlineData("1C 12D 13H", eCombination.HighCard, 1)]
    [InlineData("7H 8H JK", eCombination.StraightFlush, 15)]
    [InlineData("7H 8C JK", eCombination.Sequence, 15)]
    [InlineData("7H 9H JK", eCombination.Flush, 15)]
    [InlineData("7H 9C JK", eCombination.Pair, 15)]
    [InlineData("6C 6D JK", eCombination.Trail, 15)]
    [InlineData("1H 13C JK", eCombination.Pair, 1)]
    [InlineData("-- -- --", eCombination.Trail, 0)]
    // A falling run counts too, and unsorted hands are read by position: 5-3-4 is no run.
    [InlineData("6D 5C 4H", eCombination.Sequence, 6)]
    [InlineData("5C 3H 4D", eCombination.HighCard, 5)]
    [InlineData("3H 4D 5C", eCombination.Sequence, 5)]
    // King-Ace-2 and Queen-King-Ace are no runs: the Ace is only ever rank 1.
    [InlineData("1C 2D 13H", eCombination.HighCard, 1)]
    [InlineData("1C 12C 13C", eCombination.Flush, 1)]
    // A pair is found at any two positions.
    [InlineData("4C 9D 4H", eCombination.Pair, 9)]
    [InlineData("2C 2D 2H", eCombination.Trail, 2)]
    // With a joker only the first two cards count: Ace and Two are neighbours, King and Ace are not.
    [InlineData("1C 2C JK", eCombination.StraightFlush, 1)]
    [InlineData("1C 13D JK", eCombination.Pair, 1)]
    [InlineData("9C 8C JK", eCombination.StraightFlush, 15)]
    [InlineData("1C 1D JK", eCombination.Trail, 1)]
    public void Classifies_a_hand_and_gives_its_high_card(string hand, eCombination expected, int highCard)
    {
        CardData[] cards = Hand(hand);

        Assert.Equal(expected, CardCombination.GetCombinationFromCard(cards));
        Assert.Equal(highCard, CardCombination.GetHighCard(cards));
    }

    /// <summary>
    /// The card after the slash is the one the joker replaced. Its rank and suit must not leak into
    /// the result: Ten and Jack of Hearts are neighbours of one suit, which makes a StraightFlush
    /// each time.
    /// </summary>
    [Theory]
    [InlineData("JK/1S")]
    [InlineData("JK/13D")]
    [InlineData("JK/4H")]
    [InlineData("JK/7C")]
    [InlineData("JK/10C")]
    public void A_joker_hand_ranks_the_same_whatever_card_the_joker_was_made_from(string joker)
    {
        CardData[] cards = Hand($"10H 11H {joker}");

        Assert.Equal(eCombination.StraightFlush, CardCombination.GetCombinationFromCard(cards));
        Assert.Equal(15, CardCombination.GetHighCard(cards));
    }

    /// <summary>
    /// The flag is the result at a Standard table. Together the rows order the classes: Trail above
    /// StraightFlush, and Sequence above Flush.
    /// </summary>
    [Theory]
    [InlineData("5C 5H 5S", "2H 3H 4H", true)]
    [InlineData("9C 9D 13H", "2C 2D 12S", true)]
    [InlineData("1C 1D 2H", "2C 2D 3H", false)]
    [InlineData("3C 8D 12H", "2C 9D 12S", false)]
    [InlineData("2S 7S 11S", "4H 5C 6D", false)]
    // Ace is the lowest high card: it loses every same-class comparison against a hand without one.
    [InlineData("1C 5D 9H", "2C 4D 7S", false)]
    [InlineData("1C 1D 1H", "2C 2D 2H", false)]
    [InlineData("2C 4D 7S", "1C 5D 9H", true)]
    // Two hands that both hold an Ace tie, and a tie goes to the second hand.
    [InlineData("1C 5D 9H", "1D 3C 13S", false)]
    [InlineData("1D 3C 13S", "1C 5D 9H", false)]
    // Only the high card breaks a same-class tie: Twos with a Queen beat Nines with a Jack.
    [InlineData("2C 2D 12H", "9C 9D 11S", true)]
    [InlineData("9C 9D 11S", "2C 2D 12H", false)]
    // A joker hand has high card 15 unless it holds an Ace.
    [InlineData("2C 5D JK", "9C 9D 13S", true)]
    [InlineData("1C 5D JK", "9C 9D 13S", false)]
    [InlineData("3C 9D JK", "2H 7S JK", false)]
    // The class decides before the high card.
    [InlineData("2C 3D 4H", "1S 5S 13S", true)]
    [InlineData("-- -- --", "5C 5H 5S", false)]
    [InlineData("5C 5H 5S", "-- -- --", true)]
    public void Compares_two_hands_inverted_at_a_Muflis_table(string first, string second, bool firstWinsNormally)
    {
        CardData[] a = Hand(first), b = Hand(second);

        Assert.Equal(firstWinsNormally, CardCombination.CompareCards(a, b, eTable.Standard));
        // Muflis expects the exact negation, ties included, so a tie the second hand wins normally
        // goes to the first hand here.
        Assert.Equal(!firstWinsNormally, CardCombination.CompareCards(a, b, eTable.Muflis));
    }

    /// <summary>
    /// Built from the enum, so a newly added variant is tested without touching this list.
    /// </summary>
    public static TheoryData<eTable> TablesOtherThanMuflis() =>
        new(Enum.GetValues<eTable>().Where(t => t != eTable.Muflis));

    [Theory]
    [MemberData(nameof(TablesOtherThanMuflis))]
    public void Only_Muflis_inverts_the_comparison(eTable table)
    {
        CardData[] trail = Hand("5C 5H 5S"), sequence = Hand("4H 5C 6D");

        Assert.True(CardCombination.CompareCards(trail, sequence, table));
        Assert.False(CardCombination.CompareCards(sequence, trail, table));
        // Same class and same high card, so the first hand does not win even against an equal
        // Trail.
        Assert.False(CardCombination.CompareCards(trail, Hand("5D 5H 5S"), table));
    }

    [Fact]
    public void A_full_tie_goes_to_the_second_hand_normally_and_to_the_first_at_Muflis()
    {
        // Both are HighCard hands with a Queen on top. The Nine against the Eight does not count,
        // so this is a full tie.
        CardData[] a = Hand("3C 8D 12H"), b = Hand("4S 9C 12D");

        Assert.False(CardCombination.CompareCards(a, b, eTable.Standard));
        Assert.False(CardCombination.CompareCards(b, a, eTable.Standard));
        Assert.True(CardCombination.CompareCards(a, b, eTable.Muflis));
        Assert.True(CardCombination.CompareCards(b, a, eTable.Muflis));
    }

    /// <summary>
    /// Unlike classification, this method takes any number of cards. No cards give 0, and an Ace
    /// decides wherever it stands: "13S 1C" gives 1 although the King comes first.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("7H", 7)]
    [InlineData("13S 1C", 1)]
    [InlineData("3C 12D 8H 11S", 12)]
    public void The_high_card_of_any_number_of_cards(string cards, int expected)
    {
        Assert.Equal(expected, CardCombination.GetHighCard(Hand(cards)));
    }

    /// <summary>
    /// The empty string becomes an array of no cards. Each wrong size is tried on both sides of the
    /// comparison, so checking one argument would not be enough.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("5C 6C")]
    [InlineData("5C 6C 7C 8C")]
    public void A_hand_of_other_than_three_cards_is_refused(string cards)
    {
        CardData[] wrong = Hand(cards), right = Hand("2C 3C 4C");

        Assert.Throws<ArgumentException>(() => CardCombination.GetCombinationFromCard(wrong));
        Assert.Throws<ArgumentException>(() => CardCombination.CompareCards(wrong, right, eTable.Standard));
        Assert.Throws<ArgumentException>(() => CardCombination.CompareCards(right, wrong, eTable.Standard));
    }

    [Fact]
    public void Comparing_does_not_change_the_hands()
    {
        // The first hand is deliberately unsorted, so sorting it in place during the comparison
        // would be noticed.
        CardData[] a = Hand("9C 2H 4D"), b = Hand("1S 1D JK/7H");
        // Clone copies the elements, and since cards are values the copies cannot change along
        // with the hands.
        CardData[] aBefore = (CardData[])a.Clone(), bBefore = (CardData[])b.Clone();

        CardCombination.CompareCards(a, b, eTable.Standard);

        Assert.Equal(aBefore, a);
        Assert.Equal(bBefore, b);
    }
}
