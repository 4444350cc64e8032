/*
 * Ranks three-card hands by simple rules and supplies the hands on which the tested ranking is
 * compared with them. Classify gives the class, HighCard the tie-breaking rank, and FirstWins
 * combines both. AllSortedHands builds its hands from a real deck and sorts them by rank, which
 * the position-based checks in Classify need.
 */
using TeenPatti.Game.Rules;

namespace TeenPatti.Tests.Game.Rules;

/// <summary>The ranking rules written out step by step, as plainly as they read, to pin the fast code against.</summary>
public static class ReferenceRanking
{
    /// <summary>
    /// Needs three cards, with any joker in the last place, since the joker branch looks at the
    /// first two cards alone. Sorting ensures this, as a joker's rank of 15 is above every normal
    /// rank.
    /// </summary>
    public static eCombination Classify(CardData[] hand)
    {
        int r0 = hand[0].rankCard, r1 = hand[1].rankCard, r2 = hand[2].rankCard;
        eCardSuit s0 = hand[0].suitCard, s1 = hand[1].suitCard, s2 = hand[2].suitCard;

        if (hand.Any(card => card.suitCard == eCardSuit.Joker))
        {
            if (r0 == r1)
                return eCombination.Trail;
            // The difference is taken without sign, so 9-8 counts like 8-9. King and Ace differ by
            // 12 and are no neighbours.
            if (Math.Abs(r0 - r1) == 1)
                return s0 == s1 ? eCombination.StraightFlush : eCombination.Sequence;
            if (s0 == s1)
                return eCombination.Flush;
            // A joker can always match one of the other cards, so such a hand is never less than a
            // Pair.
            return eCombination.Pair;
        }

        // The empty hand also ends here, since its three ranks are all 0.
        if (r0 == r1 && r1 == r2)
            return eCombination.Trail;
        bool rising = r1 == r0 + 1 && r2 == r0 + 2;
        bool falling = r1 == r0 - 1 && r2 == r0 - 2;
        if (rising || falling)
            return s0 == s1 && s1 == s2 ? eCombination.StraightFlush : eCombination.Sequence;
        if (s0 == s1 && s1 == s2)
            return eCombination.Flush;
        if (r0 == r1 || r1 == r2 || r0 == r2)
            return eCombination.Pair;
        return eCombination.HighCard;
    }

    public static int HighCard(CardData[] cards)
    {
        // Remains the result when there are no cards or just empty ones.
        int largest = 0;
        foreach (CardData card in cards)
        {
            // An Ace ends the search at once with 1, so neither a King nor a joker's 15 can
            // outrank it.
            if (card.rankCard == 1)
                return 1;
            largest = Math.Max(largest, card.rankCard);
        }
        return largest;
    }

    public static bool FirstWins(CardData[] first, CardData[] second, eTable table) =>
        FirstWins((Classify(first), HighCard(first)), (Classify(second), HighCard(second)), table);

    /// <summary>
    /// Taking finished ratings lets a caller rate a hand once and compare it many times.
    /// </summary>
    public static bool FirstWins((eCombination Class, int High) first, (eCombination Class, int High) second, eTable table)
    {
        // The strict comparison makes a full tie false, so the second hand wins it; the negation
        // for Muflis gives that tie to the first.
        bool wins = first.Class != second.Class ? first.Class > second.Class : first.High > second.High;
        return table == eTable.Muflis ? !wins : wins;
    }

    /// <summary>Every three-card hand a 52-card deck gives, sorted by rank with equal ranks in deck order; every pair
    /// of cards with a joker made from each other card; and the empty hand.</summary>
    public static IEnumerable<CardData[]> AllSortedHands()
    {
        // The random source has an empty script and would throw if asked, but building a deck
        // draws nothing.
        var deck = new DeckManager(new ScriptedRandom());
        deck.NewDeck(eTable.Standard);
        CardData[] cards = deck.currentDeck.ToArray();

        for (int i = 0; i < cards.Length; i++)
        {
            // Starting each index above the one before gives each set of cards once, not once per
            // ordering.
            for (int j = i + 1; j < cards.Length; j++)
            {
                for (int k = j + 1; k < cards.Length; k++)
                    yield return SortedByRank(cards[i], cards[j], cards[k]);
                // The joker runs over the whole deck, not just the cards after j, because it is a
                // different card from the pair and its origin matters.
                for (int k = 0; k < cards.Length; k++)
                {
                    if (k != i && k != j)
                        yield return SortedByRank(cards[i], cards[j], WildCards.ToJoker(cards[k]));
                }
            }
        }

        yield return new CardData[3];
    }

    /// <summary>
    /// OrderBy is stable, so cards of equal rank keep the deck order in which they were passed.
    /// </summary>
    private static CardData[] SortedByRank(params CardData[] hand) => hand.OrderBy(card => card.rankCard).ToArray();
}
