using System.Runtime.CompilerServices;

namespace TeenPatti.Game.Rules;

/// <summary>Classifies, rates and compares three-card hands. Stateless.</summary>
/// <remarks>
/// Every function expects the cards sorted by rank, ascending (so an Ace comes first and a joker last), and reads
/// them by array position. The Ace is rank 1 throughout: the lowest card in runs and as high card.
/// </remarks>
public static class CardCombination
{
    /// <summary>The class of a hand of three cards.</summary>
    /// <exception cref="ArgumentException">The hand does not hold exactly three cards.</exception>
    public static eCombination GetCombinationFromCard(CardData[] cardsPlayer)
    {
        CheckHand(cardsPlayer, nameof(cardsPlayer));
        return Classify(cardsPlayer[0], cardsPlayer[1], cardsPlayer[2]);
    }

    /// <summary>1 as soon as an Ace is met, else the largest rank; 0 for no cards.</summary>
    public static int GetHighCard(CardData[] cards)
    {
        ArgumentNullException.ThrowIfNull(cards);
        if (cards.Length == 0)
            return 0;
        int high = int.MinValue;
        foreach (ref readonly CardData card in cards.AsSpan())
        {
            if (card.rankCard == 1)
                return 1;
            if (card.rankCard > high)
                high = card.rankCard;
        }
        return high;
    }

    /// <summary>True when the first hand wins against the second: the greater class, then the strictly greater high
    /// card; inverted at a <see cref="eTable.Muflis"/> table, so a full tie goes to the second hand at a normal table
    /// and to the first at a Muflis table.</summary>
    /// <exception cref="ArgumentException">A hand does not hold exactly three cards.</exception>
    public static bool CompareCards(CardData[] cardsPlayer1, CardData[] cardsPlayer2, eTable tableMode)
    {
        CheckHand(cardsPlayer1, nameof(cardsPlayer1));
        CheckHand(cardsPlayer2, nameof(cardsPlayer2));
        bool firstWins = Strength(cardsPlayer1) > Strength(cardsPlayer2);
        return tableMode == eTable.Muflis ? !firstWins : firstWins;
    }

    /// <summary>Class and high card in one number whose order is the order of hands: the class in the upper half,
    /// the high card (any int) in the lower.</summary>
    internal static long Strength(CardData[] cards)
    {
        CardData c0 = cards[0], c1 = cards[1], c2 = cards[2];
        long high = c0.rankCard == 1 || c1.rankCard == 1 || c2.rankCard == 1
            ? 1
            : Math.Max(c0.rankCard, Math.Max(c1.rankCard, c2.rankCard));
        return ((long)Classify(c0, c1, c2) << 32) + high;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static eCombination Classify(in CardData c0, in CardData c1, in CardData c2)
    {
        // Wide arithmetic so that no pair of ints, however far out, looks like neighbours by wrapping round.
        long r0 = c0.rankCard, r1 = c1.rankCard, r2 = c2.rankCard;
        eCardSuit s0 = c0.suitCard, s1 = c1.suitCard, s2 = c2.suitCard;

        if (s0 == eCardSuit.Joker || s1 == eCardSuit.Joker || s2 == eCardSuit.Joker)
        {
            // The joker completes whatever the other two start; only the first two cards are read.
            if (r0 == r1)
                return eCombination.Trail;
            if (r1 - r0 == 1 || r0 - r1 == 1)
                return s0 == s1 ? eCombination.StraightFlush : eCombination.Sequence;
            return s0 == s1 ? eCombination.Flush : eCombination.Pair;
        }

        if (r0 == r1 && r1 == r2)
            return eCombination.Trail;
        bool oneSuit = s0 == s1 && s1 == s2;
        if ((r1 == r0 + 1 && r2 == r0 + 2) || (r1 == r0 - 1 && r2 == r0 - 2))
            return oneSuit ? eCombination.StraightFlush : eCombination.Sequence;
        if (oneSuit)
            return eCombination.Flush;
        if (r0 == r1 || r1 == r2 || r0 == r2)
            return eCombination.Pair;
        return eCombination.HighCard;
    }

    private static void CheckHand(CardData[] cards, string paramName)
    {
        ArgumentNullException.ThrowIfNull(cards, paramName);
        if (cards.Length != 3)
            throw new ArgumentException($"A hand holds three cards, not {cards.Length}.", paramName);
    }
}
