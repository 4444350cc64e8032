/*
 * Compares the ranking code with a slow, plain reference over a full set of sorted hands. The
 * first test checks class and high card hand by hand; the second checks the comparison of each
 * hand with one representative of each rating.
 */
using TeenPatti.Game.Rules;

namespace TeenPatti.Tests.Game.Rules;

/// <summary>The fast ranking agrees with the plain reference over every sorted hand of a deck, jokers included.</summary>
public class CardCombinationEquivalenceTests
{
    /// <summary>
    /// Static, so the large set is built once and shared by both tests, which only read it.
    /// </summary>
    private static readonly CardData[][] Hands = ReferenceRanking.AllSortedHands().ToArray();

    [Fact]
    public void Every_hand_is_classified_and_rated_as_the_reference_does()
    {
        // 22100 is the number of ways to take 3 cards from 52. The 1326 pairs each meet 50 jokers,
        // one per remaining card, and the empty hand adds 1.
        Assert.Equal(22100 + 1326 * 50 + 1, Hands.Length);
        foreach (CardData[] hand in Hands)
        {
            Assert.True(ReferenceRanking.Classify(hand) == CardCombination.GetCombinationFromCard(hand), Describe(hand));
            Assert.True(ReferenceRanking.HighCard(hand) == CardCombination.GetHighCard(hand), Describe(hand));
        }
    }

    [Fact]
    public void Every_hand_compares_as_the_reference_does_against_every_kind_of_hand()
    {
        // One hand for each (class, high card) that occurs; the reference decides on nothing else.
        var rated = Hands.Select(hand => (Hand: hand, Rating: (ReferenceRanking.Classify(hand), ReferenceRanking.HighCard(hand)))).ToArray();
        var kinds = rated.GroupBy(h => h.Rating).Select(group => group.First()).ToArray();
        // The upper bound is six classes times the high cards 0 to 15. The lower one catches a
        // grouping that collapses and would leave little to compare.
        Assert.InRange(kinds.Length, 50, 6 * 16);

        foreach (var (hand, rating) in rated)
        {
            foreach (var (kind, kindRating) in kinds)
            {
                foreach (eTable table in (ReadOnlySpan<eTable>)[eTable.Standard, eTable.Muflis])
                {
                    // Both orders are checked because a tie does not depend on the order, so one
                    // result cannot be derived from the other.
                    if (ReferenceRanking.FirstWins(rating, kindRating, table) != CardCombination.CompareCards(hand, kind, table)
                        || ReferenceRanking.FirstWins(kindRating, rating, table) != CardCombination.CompareCards(kind, hand, table))
                    {
                        Assert.Fail($"{Describe(hand)} against {Describe(kind)} at {table}");
                    }
                }
            }
        }
    }

    private static string Describe(CardData[] hand) => string.Join(" ", hand);
}
