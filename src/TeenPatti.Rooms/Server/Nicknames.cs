using System.Globalization;
using System.Text;

namespace TeenPatti.Rooms.Server;

/// <summary>
/// What the service accepts as a nickname and the one form it keeps of it: trimmed, in Unicode normal form C,
/// without control, format (bidirectional overrides, zero-width marks), separator, private-use or unassigned
/// characters, and without lone surrogates or replacement characters (text that was not valid UTF-8).
/// Everyone else sees this form.
/// </summary>
public static class Nicknames
{
    /// <summary>The kept form of <paramref name="raw"/>, or null when it has a character the service refuses or is too long.</summary>
    /// <param name="raw">The nickname as the client sent it.</param>
    /// <param name="maxLength">Longest kept form, in UTF-16 code units.</param>
    public static string? Normalize(string? raw, int maxLength)
    {
        if (raw is null || raw.Length > maxLength * 4)
        {
            return null;
        }

        var trimmed = raw.Trim();
        for (var i = 0; i < trimmed.Length; i++)
        {
            if (Rune.DecodeFromUtf16(trimmed.AsSpan(i), out var rune, out var used) != System.Buffers.OperationStatus.Done
                || rune == Rune.ReplacementChar || Refused(Rune.GetUnicodeCategory(rune)))
            {
                return null;
            }

            i += used - 1;
        }

        var kept = trimmed.Normalize(NormalizationForm.FormC);
        return kept.Length <= maxLength ? kept : null;
    }

    private static bool Refused(UnicodeCategory category) => category
        is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
        or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned
        or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
}
