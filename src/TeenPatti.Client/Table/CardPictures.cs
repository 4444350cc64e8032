using TeenPatti.Game.Rules;

namespace TeenPatti.Client.Table;

/// <summary>Names of the card pictures in the "Cards" atlas: suit enumerator name plus rank ("Spade1", "Joker15").</summary>
public static class CardPictures
{
    public const string AtlasName = "Cards";
    public const string Back = "Back";

    private static readonly string[][] Names = BuildNames();

    /// <summary>The picture of (suit, rank); ranks outside 0..15 are formatted on the fly.</summary>
    public static string NameOf(eCardSuit suit, int rank)
    {
        var s = (int)suit;
        if (s >= 0 && s < Names.Length && rank >= 0 && rank < Names[s].Length)
            return Names[s][rank];
        return suit.ToString() + rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // Cached so that dealing and revealing allocate no strings.
    private static string[][] BuildNames()
    {
        var suits = Enum.GetValues<eCardSuit>();
        var max = suits.Max(v => (int)v);
        var names = new string[max + 1][];
        foreach (var suit in suits)
        {
            var row = new string[16];
            for (var r = 0; r < row.Length; r++)
                row[r] = suit.ToString() + r.ToString(System.Globalization.CultureInfo.InvariantCulture);
            names[(int)suit] = row;
        }
        for (var i = 0; i < names.Length; i++)
            names[i] ??= [];
        return names;
    }
}
