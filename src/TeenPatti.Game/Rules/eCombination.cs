namespace TeenPatti.Game.Rules;

/// <summary>The class of a three-card hand; a greater value is a stronger hand.</summary>
public enum eCombination
{
    /// <summary>No hand: not dealt, or packed.</summary>
    Empty = 0,
    HighCard = 1,
    Pair = 2,
    Flush = 3,
    /// <summary>Three consecutive ranks, not all of one suit; ranks above <see cref="Flush"/>.</summary>
    Sequence = 4,
    StraightFlush = 5,
    /// <summary>Three cards of equal rank.</summary>
    Trail = 6,
}
