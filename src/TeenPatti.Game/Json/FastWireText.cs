using System.Globalization;
using TeenPatti.Game.Records;
using TeenPatti.Game.Rules;

namespace TeenPatti.Game.Json;

/// <summary>
/// The wire text of the records a hand sends most (a card, the round state), written by hand, character for
/// character what the serializer writes; and a card read back when its text has exactly that form.
/// </summary>
internal static class FastWireText
{
    internal const string CardStart = "{\"suitCard\":";

    // Longest texts: a card with every number at its longest, and the round state without its cards.
    private const int CardLength = 125, RoundLength = 300, ProfileLength = 200;

    public static string Write(CardData card)
    {
        var w = WireTextWriter.Start(CardLength);
        w.Card(card);
        return w.ToString();
    }

    public static string Write(ManagerInfo info)
    {
        int cards = 1 + (info.AndarCards?.Count ?? 0) + (info.BaharCards?.Count ?? 0);
        var w = WireTextWriter.Start(RoundLength + (CardLength + 1) * cards);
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

    /// <summary>
    /// The stored profile's text, when its texts need no escaping (letters, digits, space and "_.-" only); null
    /// otherwise, for the serializer to write.
    /// </summary>
    public static string? TryWrite(PlayerSaveData data)
    {
        if (!Plain(data.namePlayer) || !Plain(data.idFacebook) || !Plain(data.location)) return null;
        int texts = (data.namePlayer?.Length ?? 0) + (data.idFacebook?.Length ?? 0) + (data.location?.Length ?? 0);
        return WireTextWriter.Start(ProfileLength + texts)
            .Raw("{\"namePlayer\":\"").Raw(data.namePlayer ?? "")
            .Raw("\",\"idFacebook\":\"").Raw(data.idFacebook ?? "")
            .Raw("\",\"location\":\"").Raw(data.location ?? "")
            .Raw("\",\"moneyPlayer\":").Int(data.moneyPlayer)
            .Raw(",\"moneyPlayerBeforeGame\":").Int(data.moneyPlayerBeforeGame)
            .Raw(",\"score\":").Int(data.score)
            .Raw(",\"experience\":").Int(data.experience)
            .Raw("}")
            .ToString();
    }

    private static bool Plain(string? text)
    {
        if (text is null) return true;
        foreach (char c in text)
            if (!char.IsAsciiLetterOrDigit(c) && c is not (' ' or '_' or '.' or '-')) return false;
        return true;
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
        {
            return false;
        }

        card = new CardData { suitCard = (eCardSuit)suit, rankCard = rank, isClose = close, originalRankCard = originalRank, originalSuitCard = (eCardSuit)originalSuit };
        return true;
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
