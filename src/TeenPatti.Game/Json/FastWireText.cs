using System.Globalization;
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

    // Longest texts: a card with every number at its longest, and the round state without its cards.
    private const int CardLength = 125, RoundLength = 300;

    [ThreadStatic]
    private static Writer? t_writer;

    public static string Write(CardData card)
    {
        var w = Writer.Start(CardLength);
        w.Card(card);
        return w.ToString();
    }

    public static string Write(ManagerInfo info)
    {
        int cards = 1 + (info.AndarCards?.Count ?? 0) + (info.BaharCards?.Count ?? 0);
        var w = Writer.Start(RoundLength + (CardLength + 1) * cards);
        w.Raw("{\"currentPlayerStep\":").Int(info.currentPlayerStep)
            .Raw(",\"totalPot\":").Int(info.totalPot)
            .Raw(",\"currentStake\":").Int(info.currentStake)
            .Raw(",\"currentPlayerStepID\":").Int(info.currentPlayerStepID)
            .Raw(",\"isStartedGame\":").Bool(info.isStartedGame)
            .Raw(",\"isGivingCards\":").Bool(info.isGivingCards)
            .Raw(",\"playerIdStartedSideShow\":").Int(info.playerIdStartedSideShow)
            .Raw(",\"CurrentGameStep\":").Int(info.CurrentGameStep)
            .Raw(",\"JokerCard\":").Card(info.JokerCard)
            .Raw(",\"AndarCards\":").Cards(info.AndarCards)
            .Raw(",\"BaharCards\":").Cards(info.BaharCards)
            .Raw("}");
        return w.ToString();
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

    /// <summary>Appends to a buffer sized beforehand, one per thread.</summary>
    private sealed class Writer
    {
        private char[] _buffer = new char[512];
        private int _length;

        /// <summary>The thread's writer, emptied, with room for <paramref name="length"/> characters.</summary>
        public static Writer Start(int length)
        {
            var w = t_writer ??= new Writer();
            if (w._buffer.Length < length) w._buffer = new char[length];
            w._length = 0;
            return w;
        }

        public Writer Raw(string text)
        {
            text.CopyTo(0, _buffer, _length, text.Length);
            _length += text.Length;
            return this;
        }

        public Writer Int(int value)
        {
            value.TryFormat(_buffer.AsSpan(_length), out int written, default, CultureInfo.InvariantCulture);
            _length += written;
            return this;
        }

        public Writer Bool(bool value) => Raw(value ? "true" : "false");

        public Writer Card(CardData card) =>
            Raw(CardStart).Int((int)card.suitCard)
                .Raw(",\"rankCard\":").Int(card.rankCard)
                .Raw(",\"isClose\":").Bool(card.isClose)
                .Raw(",\"originalRankCard\":").Int(card.originalRankCard)
                .Raw(",\"originalSuitCard\":").Int((int)card.originalSuitCard)
                .Raw("}");

        public Writer Cards(List<CardData>? cards)
        {
            if (cards is null) return Raw("null");
            Raw("[");
            for (int i = 0; i < cards.Count; i++)
            {
                if (i > 0) Raw(",");
                Card(cards[i]);
            }
            return Raw("]");
        }

        public override string ToString() => new(_buffer, 0, _length);
    }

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
