using System.Text;

namespace TeenPatti.Platform.UI;

/// <summary>
/// Parses the markup texts carry: &lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt;, &lt;color=name&gt; (also quoted),
/// &lt;b&gt; and &lt;i&gt;, each closed by its end tag. Tags nest; an end tag closes the innermost open tag of its kind.
/// Anything that is not a well-formed known tag (unknown names, bad colours, stray end tags) is shown as typed.
/// A tag left open runs to the end of the text.
/// </summary>
public static class RichText
{
    public static IReadOnlyList<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text))
            return runs;
        var colors = new List<Color>();
        int bold = 0, italic = 0;
        var sb = new StringBuilder(text.Length);

        void Flush()
        {
            if (sb.Length == 0)
                return;
            var style = (bold > 0 ? FontStyle.Bold : 0) | (italic > 0 ? FontStyle.Italic : 0);
            Color? color = colors.Count > 0 ? colors[^1] : null;
            if (runs.Count > 0 && runs[^1].Color == color && runs[^1].Style == style)
                runs[^1] = runs[^1] with { Text = runs[^1].Text + sb.ToString() };
            else
                runs.Add(new TextRun(sb.ToString(), color, style));
            sb.Clear();
        }

        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (TryApply(tag, colors, ref bold, ref italic, Flush))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(c);
            i++;
        }
        Flush();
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

    private static bool TryApply(ReadOnlySpan<char> tag, List<Color> colors, ref int bold, ref int italic, Action flush)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { flush(); bold++; return true; }
        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase)) { flush(); italic++; return true; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            if (bold == 0) return false;
            flush(); bold--; return true;
        }
        if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase))
        {
            if (italic == 0) return false;
            flush(); italic--; return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colors.Count == 0) return false;
            flush(); colors.RemoveAt(colors.Count - 1); return true;
        }
        const string prefix = "color=";
        if (tag.Length > prefix.Length && tag.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
        {
            var value = tag[prefix.Length..].Trim();
            if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0])
                value = value[1..^1];
            if (!Color.TryParse(value, out var color))
                return false;
            flush();
            colors.Add(color);
            return true;
        }
        return false;
    }
}
