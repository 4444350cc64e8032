using System.Globalization;
using System.Text;
using TeenPatti.Game.Rules;
using TeenPatti.Game.Table;

namespace TeenPatti.Game.Json;

/// <summary>
/// The wire text of the records a hand sends most (a card, the round state), written by hand, character for
/// character what the serializer writes; and a card read back when its text has exactly that form.
/// </summary>
internal static class FastWireText
{
    private const string CardStart = "{\"suitCard\":";

    [ThreadStatic]
    private static StringBuilder? t_builder;

    public static string Write(CardData card)
    {
        var b = Builder();
        Append(b, card);
        return b.ToString();
    }

    public static string Write(ManagerInfo info)
    {
        var b = Builder();
        b.Append("{\"currentPlayerStep\":").AppendInt(info.currentPlayerStep)
            .Append(",\"totalPot\":").AppendInt(info.totalPot)
            .Append(",\"currentStake\":").AppendInt(info.currentStake)
            .Append(",\"currentPlayerStepID\":").AppendInt(info.currentPlayerStepID)
            .Append(",\"isStartedGame\":").Append(Bool(info.isStartedGame))
            .Append(",\"isGivingCards\":").Append(Bool(info.isGivingCards))
            .Append(",\"playerIdStartedSideShow\":").AppendInt(info.playerIdStartedSideShow)
            .Append(",\"CurrentGameStep\":").AppendInt(info.CurrentGameStep)
            .Append(",\"JokerCard\":");
        Append(b, info.JokerCard);
        b.Append(",\"AndarCards\":");
        Append(b, info.AndarCards);
        b.Append(",\"BaharCards\":");
        Append(b, info.BaharCards);
        b.Append('}');
        return b.ToString();
    }

    /// <summary>Reads a card written in exactly the form <see cref="Write(CardData)"/> gives; false for any other text.</summary>
    public static bool TryRead(string text, out CardData card)
    {
        card = default;
        var s = text.AsSpan();
        if (!s.StartsWith(CardStart)) return false;
        s = s[CardStart.Length..];
        if (!TryInt(ref s, out int suit) || !Skip(ref s, ",\"rankCard\":") || !TryInt(ref s, out int rank)
            || !Skip(ref s, ",\"isClose\":") || !TryBool(ref s, out bool close)
            || !Skip(ref s, ",\"originalRankCard\":") || !TryInt(ref s, out int originalRank)
            || !Skip(ref s, ",\"originalSuitCard\":") || !TryInt(ref s, out int originalSuit) || s is not "}")
            return false;
        card = new CardData { suitCard = (eCardSuit)suit, rankCard = rank, isClose = close, originalRankCard = originalRank, originalSuitCard = (eCardSuit)originalSuit };
        return true;
    }

    private static StringBuilder Builder()
    {
        var b = t_builder ??= new StringBuilder(512);
        b.Clear();
        return b;
    }

    private static void Append(StringBuilder b, CardData card) =>
        b.Append(CardStart).AppendInt((int)card.suitCard)
            .Append(",\"rankCard\":").AppendInt(card.rankCard)
            .Append(",\"isClose\":").Append(Bool(card.isClose))
            .Append(",\"originalRankCard\":").AppendInt(card.originalRankCard)
            .Append(",\"originalSuitCard\":").AppendInt((int)card.originalSuitCard)
            .Append('}');

    private static void Append(StringBuilder b, List<CardData>? cards)
    {
        if (cards is null)
        {
            b.Append("null");
            return;
        }
        b.Append('[');
        for (int i = 0; i < cards.Count; i++)
        {
            if (i > 0) b.Append(',');
            Append(b, cards[i]);
        }
        b.Append(']');
    }

    private static StringBuilder AppendInt(this StringBuilder b, int value)
    {
        Span<char> digits = stackalloc char[11];
        value.TryFormat(digits, out int written, default, CultureInfo.InvariantCulture);
        return b.Append(digits[..written]);
    }

    private static string Bool(bool value) => value ? "true" : "false";

    private static bool Skip(ref ReadOnlySpan<char> s, string expected)
    {
        if (!s.StartsWith(expected)) return false;
        s = s[expected.Length..];
        return true;
    }

    // Plain decimal only (an optional minus, no leading zeros): the form the serializer writes.
    private static bool TryInt(ref ReadOnlySpan<char> s, out int value)
    {
        value = 0;
        int i = s.Length > 0 && s[0] == '-' ? 1 : 0;
        int start = i;
        while (i < s.Length && char.IsAsciiDigit(s[i])) i++;
        int digits = i - start;
        if (digits == 0 || digits > 10 || (digits > 1 && s[start] == '0')) return false;
        if (!int.TryParse(s[..i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return false;
        s = s[i..];
        return true;
    }

    private static bool TryBool(ref ReadOnlySpan<char> s, out bool value)
    {
        value = s.StartsWith("true");
        if (value || s.StartsWith("false"))
        {
            s = s[(value ? 4 : 5)..];
            return true;
        }
        return false;
    }
}
