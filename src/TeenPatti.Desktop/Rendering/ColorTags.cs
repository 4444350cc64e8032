/*
 * Splits tagged text into runs of one colour each, in a single left-to-right pass. Parse gathers
 * characters in a buffer and keeps the open colours on a stack, so text after a nested tag closes
 * returns to the outer colour. TryColour decides whether a colour value is understood; if not,
 * Parse leaves the tag in the text.
 */
using System.Globalization;
using Microsoft.Xna.Framework;

namespace TeenPatti.Desktop.Rendering;

/// <summary>Splits a text with &lt;color=...&gt;...&lt;/color&gt; tags into coloured runs; unknown tags stay as text.</summary>
public static class ColorTags
{
    /// <summary>
    /// A null Colour marks text that stood outside the recognised colour tags.
    /// </summary>
    public readonly record struct Run(string Text, Color? Colour);

    public static IReadOnlyList<Run> Parse(string text)
    {
        var runs = new List<Run>();
        var stack = new Stack<Color>();
        int i = 0, start = 0;
        var current = new System.Text.StringBuilder();
        void Emit()
        {
            // Takes the colour on top of the stack now, so it must run before each push or pop; an
            // empty buffer adds no run.
            if (current.Length > 0) runs.Add(new Run(current.ToString(), stack.Count > 0 ? stack.Peek() : null));
            current.Clear();
        }
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i);
                if (close > i)
                {
                    string tag = text.Substring(i + 1, close - i - 1);
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryColour(tag[6..].Trim('"', '\''), out var c))
                    {
                        Emit(); stack.Push(c); i = close + 1; continue;
                    }
                    if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase) && stack.Count > 0)
                    {
                        Emit(); stack.Pop(); i = close + 1; continue;
                    }
                }
            }
            // Only one character of a rejected tag is consumed, so a valid tag after a stray '<'
            // is still found: in "a < b <color=red>" the first '<' becomes text and the scan goes
            // on to the second.
            current.Append(text[i]);
            i++;
        }
        _ = start;
        Emit();
        return runs;
    }

    /// <summary>"#RGB", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryColour(string value, out Color colour)
    {
        colour = Color.White;
        if (value.StartsWith('#'))
        {
            string hex = value[1..];
            if (hex.Length == 3) hex = string.Concat(hex.Select(ch => new string(ch, 2)));
            if ((hex.Length == 6 || hex.Length == 8) && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            {
                // Without alpha digits the colour is opaque: "#F80" doubles to FF8800, shifts to
                // 0xFF8800FF and unpacks as 255, 136, 0, 255.
                if (hex.Length == 6) v = (v << 8) | 0xFF;
                colour = new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
                return true;
            }
            return false;
        }
        Color? named = value.ToLowerInvariant() switch
        {
            "red" => new Color(255, 0, 0),
            "green" => new Color(0, 128, 0),
            "blue" => new Color(0, 0, 255),
            "yellow" => new Color(255, 255, 0),
            "white" => Color.White,
            "black" => Color.Black,
            "orange" => new Color(255, 165, 0),
            "cyan" => Color.Cyan,
            "magenta" => Color.Magenta,
            "grey" or "gray" => new Color(128, 128, 128),
            "lime" => new Color(0, 255, 0),
            "purple" => new Color(128, 0, 128),
            "brown" => new Color(165, 42, 42),
            "aqua" => Color.Aqua,
            _ => null,
        };
        if (named is null) return false;
        colour = named.Value;
        return true;
    }
}
