namespace TeenPatti.Desktop.Art;

/// <summary>The names of every card picture: suit enumerator name then rank, the joker, and the face-down back.</summary>
public static class CardPictureNames
{
    public const string AtlasName = "Cards";
    public const string Back = "Back";
    public const string Joker = "Joker15";

    /// <summary>The four suits in deck order, spelled as the card pictures are named.</summary>
    public static readonly string[] Suits = ["Clubs", "Diamonds", "Hearts", "Spade"];

    public static string Of(string suit, int rank) => suit + rank.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>All 54 pictures: 52 faces, the joker and the back.</summary>
    public static IEnumerable<string> All()
    {
        foreach (var suit in Suits)
        {
            for (int rank = 1; rank <= 13; rank++)
                yield return Of(suit, rank);
        }

        yield return Joker;
        yield return Back;
    }
}
