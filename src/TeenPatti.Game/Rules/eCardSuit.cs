namespace TeenPatti.Game.Rules;

/// <summary>A card's suit; the names also name the card pictures, so <see cref="Spade"/> stays singular.</summary>
public enum eCardSuit
{
    /// <summary>No suit: a card slot that was never dealt.</summary>
    None = 0,
    Clubs = 1,
    Diamonds = 2,
    Hearts = 3,
    Spade = 4,
    /// <summary>A wild card after it was turned into a joker.</summary>
    Joker = 5,
}
