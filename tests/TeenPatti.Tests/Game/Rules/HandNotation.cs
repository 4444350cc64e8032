using TeenPatti.Game.Rules;

namespace TeenPatti.Tests.Game.Rules;

/// <summary>Cards written as rank then suit initial ("12S", "1C"); "JK" is a joker, "JK/4H" one made from the Four
/// of Hearts; "--" is an empty slot.</summary>
public static class HandNotation
{
    public static CardData[] Hand(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Card).ToArray();

    public static CardData Card(string text)
    {
        if (text == "--")
            return default;
        if (text.StartsWith("JK", StringComparison.Ordinal))
        {
            CardData original = text.Length > 3 ? Card(text[3..]) : new CardData(eCardSuit.Spade, 2, false);
            return WildCards.ToJoker(original);
        }
        int rank = int.Parse(text[..^1]);
        eCardSuit suit = text[^1] switch
        {
            'C' => eCardSuit.Clubs,
            'D' => eCardSuit.Diamonds,
            'H' => eCardSuit.Hearts,
            'S' => eCardSuit.Spade,
            _ => throw new FormatException($"No suit in '{text}'."),
        };
        return new CardData(suit, rank, false);
    }
}
