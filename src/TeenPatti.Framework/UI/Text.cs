namespace TeenPatti.Framework.UI;

/// <summary>A text drawn in the rect; with <see cref="RichText"/> on, its markup is parsed into <see cref="Runs"/>.</summary>
public sealed class Text : Component
{
    private string _value = "";
    private bool _richText = true;
    private IReadOnlyList<TextRun>? _runs;

    /// <summary>The string as set, markup included.</summary>
    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (ReferenceEquals(_value, value) || _value == value)
                return;
            _value = value;
            _runs = null;
        }
    }

    /// <summary>On (the default): &lt;color&gt;, &lt;b&gt; and &lt;i&gt; tags are parsed; off: the string is shown as typed.</summary>
    public bool RichText
    {
        get => _richText;
        set
        {
            if (_richText == value)
                return;
            _richText = value;
            _runs = null;
        }
    }

    /// <summary>Font size in reference units (1280x720 space); the largest size when shrinking to fit.</summary>
    public float FontSize { get; set; } = 20f;
    /// <summary>Smallest size <see cref="TextOverflow.ShrinkToFit"/> may go down to, in reference units.</summary>
    public float MinFontSize { get; set; } = 10f;
    /// <summary>Style of the whole text; a rich-text run's bold or italic adds to it.</summary>
    public FontStyle FontStyle { get; set; } = FontStyle.Normal;
    /// <summary>Where the text sits in the rect; the top-left by default.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Colour of text outside any &lt;color&gt; tag; black by default.</summary>
    public Color Color { get; set; } = Color.Black;
    /// <summary>What happens to text that does not fit: wrapped and clipped by default.</summary>
    public TextOverflow Overflow { get; set; } = TextOverflow.WrapAndClip;

    /// <summary>Extra space between lines, as a factor of the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Whether the text catches the pointer; off by default so labels never shadow what lies beneath.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>The coloured runs to draw, parsed once per change of the string.</summary>
    public IReadOnlyList<TextRun> Runs =>
        _runs ??= _richText ? UI.RichText.Parse(_value) : (_value.Length == 0 ? [] : [new TextRun(_value, null)]);

    /// <summary>The string as shown, without markup.</summary>
    public string DisplayText
    {
        get
        {
            var runs = Runs;
            return runs.Count switch
            {
                0 => "",
                1 => runs[0].Text,
                _ => string.Concat(runs.Select(r => r.Text)),
            };
        }
    }
}
