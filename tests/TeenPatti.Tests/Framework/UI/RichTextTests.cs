/*
 * Checks how text with colour, bold and italic tags is split into runs of one look, how the Text
 * component keeps those runs, and how colours are read from hex and names. Markup that is not
 * understood is never an error: it stays in the text as written, and only proper tags vanish from
 * it.
 */
using TeenPatti.Framework.UI;

namespace TeenPatti.Tests.Framework.UI;

public class RichTextTests
{
    /// <summary>
    /// Writes each run as text:colour, plus :style unless normal, joined by "|". A "-" means that
    /// no tag set a colour. ToHex adds the alpha digits only when the colour is not opaque, so
    /// #12AB3480 keeps them and #12AB34 has none. No runs at all give an empty string.
    /// </summary>
    private static string Show(string markup) =>
        string.Join("|", RichText.Parse(markup).Select(r => $"{r.Text}:{r.Color?.ToHex() ?? "-"}{(r.Style == FontStyle.Normal ? "" : ":" + r.Style)}"));

    /// <summary>
    /// Colours nest like a stack: in the nested case "d" is red again once the blue tag closes, and
    /// "e" has no colour after the red one closes.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain:-")]
    [InlineData("", "")]
    [InlineData("<color=blue>Ann: hi</color>\r\n", "Ann: hi:#0000FF|\r\n:-")]
    [InlineData("<color=orange>x</color>", "x:#FFA500")]
    [InlineData("<color=#12AB34>x</color>", "x:#12AB34")]
    [InlineData("<color=#12AB3480>x</color>", "x:#12AB3480")]
    [InlineData("<color=\"red\">x</color>", "x:#FF0000")]
    [InlineData("<COLOR=Green>x</COLOR>", "x:#008000")]
    [InlineData("a<color=red>b<color=blue>c</color>d</color>e", "a:-|b:#FF0000|c:#0000FF|d:#FF0000|e:-")] // nested
    [InlineData("<color=red>open to the end", "open to the end:#FF0000")] // unclosed
    [InlineData("<color=red>a</color></color>b", "a:#FF0000|</color>b:-")] // stray end tag is text
    [InlineData("<color=notacolour>x</color>", "<color=notacolour>x</color>:-")] // bad colour: the tag and its end are text
    [InlineData("<size=30>big</size>", "<size=30>big</size>:-")] // unknown tag is text
    [InlineData("a < b > c", "a < b > c:-")]
    [InlineData("1 < 2", "1 < 2:-")]
    [InlineData("<color=                                                  red>x", "<color=                                                  red>x:-")] // too long to be a tag
    [InlineData("<b>bold <i>both</i></b>", "bold :-:Bold|both:-:Bold, Italic")]
    [InlineData("<color=red></color>", "")] // empty runs are dropped
    [InlineData("<color=red>a</color><color=red>b</color>", "ab:#FF0000")] // same look merges
    public void Markup_becomes_coloured_runs(string markup, string expected)
    {
        Assert.Equal(expected, Show(markup));
    }

    [Fact]
    public void Text_parses_once_per_change_and_can_switch_markup_off()
    {
        var text = new Element("t").AddComponent<Text>();
        text.Value = "<color=green>Bob: hey</color>\r\n";
        var runs = text.Runs;
        // The same object comes back on the second read, so the runs are kept and not parsed again
        // while the value stands.
        Assert.Same(runs, text.Runs);
        Assert.Equal("Bob: hey\r\n", text.DisplayText);

        text.Value += "<color=red>Cy: yo</color>\r\n";
        // Appending sets a new value, which drops the kept runs. The four are the two coloured
        // lines and the uncoloured line break after each.
        Assert.Equal(4, text.Runs.Count);
        Assert.Equal("Bob: hey\r\nCy: yo\r\n", text.DisplayText);

        // Turning markup off also takes effect on a value already parsed: the tags become visible
        // text in one run without colour.
        text.RichText = false;
        Assert.Equal(text.Value, text.DisplayText);
        Assert.Null(Assert.Single(text.Runs).Color);
    }

    /// <summary>
    /// Alpha is 1 unless two more hex digits give it: 80 is 128, hence 128 / 255. The three-digit
    /// form is accepted, and spaces around a name are ignored.
    /// </summary>
    [Theory]
    [InlineData("#FFF", 1f, 1f, 1f, 1f)]
    [InlineData("#00000080", 0f, 0f, 0f, 128 / 255f)]
    [InlineData(" yellow ", 1f, 1f, 0f, 1f)]
    public void Colours_parse_from_hex_and_names(string text, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParse(text, out var c));
        Assert.Equal(new Color(r, g, b, a), c);
    }

    /// <summary>
    /// Refused by returning false, not by throwing: a wrong number of digits, digits that are not
    /// hex, an unknown name and an empty string.
    /// </summary>
    [Theory]
    [InlineData("#12345")]
    [InlineData("#GGGGGG")]
    [InlineData("#")]
    [InlineData("reddish")]
    [InlineData("")]
    public void Bad_colours_are_refused(string text)
    {
        Assert.False(Color.TryParse(text, out _));
    }
}
