namespace TeenPatti.Game.Rules;

/// <summary>One card as the rules, the wire and the seat views see it. Copied by value.</summary>
/// <remarks>
/// Field order is the wire order. Ranks: 1 Ace .. 13 King, 15 joker, 0 no card; 14 is never used.
/// <c>default</c> is the empty slot of a fresh hand (suit None, rank 0, face up).
/// </remarks>
public struct CardData
{
    /// <summary>Rank a joker has.</summary>
    public const int JokerRank = 15;

    /// <summary>The suit the rules see.</summary>
    public eCardSuit suitCard;

    /// <summary>The rank the rules see.</summary>
    public int rankCard;

    /// <summary>True while the card is face down.</summary>
    public bool isClose;

    /// <summary>The rank before a wild-card transformation; equal to <see cref="rankCard"/> otherwise.</summary>
    public int originalRankCard;

    /// <summary>The suit before a wild-card transformation; equal to <see cref="suitCard"/> otherwise.</summary>
    public eCardSuit originalSuitCard;

    public CardData(eCardSuit suit, int rank, bool isClose)
    {
        suitCard = suit;
        rankCard = rank;
        this.isClose = isClose;
        originalRankCard = rank;
        originalSuitCard = suit;
    }

    public override readonly string ToString() =>
        suitCard == originalSuitCard && rankCard == originalRankCard
            ? $"{suitCard}{rankCard}{(isClose ? " (closed)" : "")}"
            : $"{suitCard}{rankCard} from {originalSuitCard}{originalRankCard}{(isClose ? " (closed)" : "")}";
}
