namespace TeenPatti.Game.Rules;

/// <summary>The card each seat receives in each round of a deal, with the wild cards of <see cref="eTable.Joker"/>
/// and <see cref="eTable.Ak47"/> tables turned into jokers. Runs on the master client before a card is sent.</summary>
public static class WildCards
{
    /// <summary>Rounds of a deal: the third card is round 2.</summary>
    public const int RoundCount = 3;

    /// <summary>True for the ranks that are wild at an <see cref="eTable.Ak47"/> table: Ace, Four, Seven, King.</summary>
    public static bool IsAk47WildRank(int rank) => rank is 1 or 4 or 7 or 13;

    /// <summary>The card made a joker; the original fields keep what it was.</summary>
    public static CardData ToJoker(CardData card)
    {
        card.suitCard = eCardSuit.Joker;
        card.rankCard = CardData.JokerRank;
        return card;
    }

    /// <summary>A deal's set-aside slots, one empty face-down card per position of the table's player list.</summary>
    public static CardData[] NewCacheCards(int positions)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(positions);
        var slots = new CardData[positions];
        for (int i = 0; i < slots.Length; i++)
            slots[i] = new CardData(eCardSuit.None, 0, isClose: true);
        return slots;
    }

    /// <summary>The card for the player at list position <paramref name="position"/> in round
    /// <paramref name="round"/> (0, 1, 2), drawn from <paramref name="deck"/>.</summary>
    /// <remarks>
    /// Joker table: the third card is always a joker. Ak47 table: a wild card drawn in rounds 0 and 1 is set aside in
    /// the position's slot (a later one replaces it and leaves play) and the draw repeats; in round 2 the set-aside
    /// card, else a fresh draw, is the third card, made a joker when its rank is wild. Other tables: a plain draw.
    /// </remarks>
    public static CardData ChooseCard(eTable table, DeckManager deck, CardData[] cacheCards, int position, int round)
    {
        ArgumentNullException.ThrowIfNull(deck);
        ArgumentNullException.ThrowIfNull(cacheCards);
        ArgumentOutOfRangeException.ThrowIfNegative(round);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(round, RoundCount);
        if ((uint)position >= (uint)cacheCards.Length)
            throw new ArgumentOutOfRangeException(nameof(position), position, $"The slots hold {cacheCards.Length} positions.");

        switch (table)
        {
            case eTable.Joker:
            {
                CardData card = deck.GetRandomCard();
                return round == RoundCount - 1 ? ToJoker(card) : card;
            }
            case eTable.Ak47 when round < RoundCount - 1:
            {
                CardData card = deck.GetRandomCard();
                while (IsAk47WildRank(card.rankCard))
                {
                    cacheCards[position] = card;
                    card = deck.GetRandomCard();
                }
                return card;
            }
            case eTable.Ak47:
            {
                CardData card = cacheCards[position].suitCard != eCardSuit.None
                    ? cacheCards[position]
                    : deck.GetRandomCard();
                return IsAk47WildRank(card.rankCard) ? ToJoker(card) : card;
            }
            default:
                return deck.GetRandomCard();
        }
    }
}
