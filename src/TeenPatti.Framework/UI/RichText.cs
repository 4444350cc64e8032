using System.Text;

namespace TeenPatti.Framework.UI;

/// <summary>
/// Parses the markup texts carry: &lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt;, &lt;color=name&gt; (also quoted),
/// &lt;b&gt; and &lt;i&gt;, each closed by its end tag. Tags nest; an end tag closes the innermost open tag of its kind.
/// Anything that is not a well-formed known tag (unknown names, bad colours, stray end tags) is shown as typed.
/// A tag left open runs to the end of the text.
/// </summary>
public static class RichText
{
    /// <summary>Longer than any tag this parser knows ("color='#RRGGBBAA'" with some blanks).</summary>
    private const int MaxTagLength = 40;

    /// <summary>The runs of <paramref name="text"/>, each with its colour (null: the text's own) and style; none for null or "".</summary>
    public static IReadOnlyList<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text))
            return runs;
        var state = new State();
        var sb = new StringBuilder(text.Length);
        // The look of the text gathered in sb. It is compared only at the next character after a tag, so tags
        // that change nothing in between ("</color><color=red>" inside red) do not cut the run.
        Color? pendingColor = null;
        var pendingStyle = FontStyle.Normal;
        var tagSeen = false;

        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '<')
            {
                // No known tag is long, so a '<' never makes the parser scan far ahead: long logs full of '<' stay linear.
                var window = Math.Min(MaxTagLength + 1, text.Length - i - 1);
                var rel = text.AsSpan(i + 1, window).IndexOf('>');
                var close = rel < 0 ? -1 : i + 1 + rel;
                if (close > i && state.TryApply(text.AsSpan(i + 1, close - i - 1)))
                {
                    tagSeen = true;
                    i = close + 1;
                    continue;
                }
            }
            if (tagSeen)
            {
                tagSeen = false;
                var color = state.Color;
                var style = state.Style;
                if (color != pendingColor || style != pendingStyle)
                {
                    if (sb.Length > 0)
                        runs.Add(new TextRun(sb.ToString(), pendingColor, pendingStyle));
                    sb.Clear();
                    pendingColor = color;
                    pendingStyle = style;
                }
            }
            sb.Append(c);
            i++;
        }
        if (sb.Length > 0)
            runs.Add(new TextRun(sb.ToString(), pendingColor, pendingStyle));
        return runs;
    }

    /// <summary>The text without its tags, as it appears on the screen.</summary>
    public static string StripTags(string text)
    {
        var runs = Parse(text);
        if (runs.Count == 1)
            return runs[0].Text;
        var sb = new StringBuilder();
        foreach (var r in runs)
            sb.Append(r.Text);
        return sb.ToString();
    }

    /// <summary>The tags open at a point of the text.</summary>
    private sealed class State
    {
        private readonly List<Color> _colors = new();
        private int _bold;
        private int _italic;

        public Color? Color => _colors.Count > 0 ? _colors[^1] : null;
        public FontStyle Style => (_bold > 0 ? FontStyle.Bold : 0) | (_italic > 0 ? FontStyle.Italic : 0);

        /// <summary>Applies a well-formed known tag; false leaves the state as it was (the tag is then text).</summary>
        public bool TryApply(ReadOnlySpan<char> tag)
        {
            if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { _bold++; return true; }
            if (tag.Equals("i", StringComparison.OrdinalIgnoreCase)) { _italic++; return true; }
            if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
                return _bold > 0 && _bold-- > 0;
            if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase))
                return _italic > 0 && _italic-- > 0;
            if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
            {
                if (_colors.Count == 0)
                    return false;
                _colors.RemoveAt(_colors.Count - 1);
                return true;
            }
            const string prefix = "color=";
            if (tag.Length <= prefix.Length || !tag.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
                return false;
            var value = tag[prefix.Length..].Trim();
            if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0])
                value = value[1..^1];
            if (!UI.Color.TryParse(value, out var color))
                return false;
            _colors.Add(color);
            return true;
        }
    }
}
