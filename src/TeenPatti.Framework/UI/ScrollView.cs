using System.Numerics;

namespace TeenPatti.Framework.UI;

/// <summary>
/// Vertical scrolling of a content element inside a viewport. The content should hang from the viewport's top
/// (anchor y 0, pivot y 0); the scroll offset moves it up. Offset 0 shows the top, <see cref="MaxOffset"/> the bottom.
/// Whoever knows the content's real height (the renderer measuring a text) reports it with
/// <see cref="SetContentHeight"/>; once scrolled to the bottom the view stays there as content grows.
/// </summary>
public sealed class ScrollView : Component
{
    private float _offset;

    /// <summary>The element that scrolls.</summary>
    public Element? Content { get; set; }

    /// <summary>The visible window; the scroll view's own element when not set.</summary>
    public Element? Viewport { get; set; }

    /// <summary>Reference units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Whether the view follows the bottom as content grows (set by scrolling to the bottom).</summary>
    public bool StickToBottom { get; set; }

    /// <summary>Height of the content element in reference units; 0 without content.</summary>
    public float ContentHeight => Content?.Size.Y ?? 0f;
    /// <summary>Height of the visible window in reference units.</summary>
    public float ViewportHeight => (Viewport ?? Owner)?.Size.Y ?? 0f;
    /// <summary>Largest offset: how far the content reaches below the viewport, 0 when it fits.</summary>
    public float MaxOffset => Math.Max(0f, ContentHeight - ViewportHeight);

    /// <summary>How far the content is scrolled up, kept in 0..<see cref="MaxOffset"/>.</summary>
    public float Offset
    {
        get => _offset;
        set
        {
            _offset = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, MaxOffset);
            StickToBottom = _offset >= MaxOffset && MaxOffset > 0f;
            Apply();
        }
    }

    /// <summary>0 at the top, 1 at the bottom (1 too when everything fits).</summary>
    public float NormalizedPosition => MaxOffset <= 0f ? 1f : _offset / MaxOffset;

    /// <summary>A wheel movement: positive notches scroll toward the top, as a mouse wheel turned away.</summary>
    public void Scroll(float notches) => Offset = _offset - notches * ScrollSensitivity;

    /// <summary>Shows the top of the content and stops following the bottom.</summary>
    public void ScrollToTop() => Offset = 0f;

    /// <summary>Shows the bottom of the content and keeps following it as it grows.</summary>
    public void ScrollToBottom()
    {
        Offset = MaxOffset;
        StickToBottom = true;
    }

    /// <summary>Sets the content's laid-out height and keeps the view at the bottom if it was there.</summary>
    public void SetContentHeight(float height)
    {
        if (Content is null)
            return;
        var span = Content.Size.Y - Content.SizeDelta.Y;
        Content.SizeDelta = new Vector2(Content.SizeDelta.X, Math.Max(0f, height) - span);
        var stick = StickToBottom;
        _offset = stick ? MaxOffset : Math.Clamp(_offset, 0f, MaxOffset);
        StickToBottom = stick;
        Apply();
    }

    private void Apply()
    {
        if (Content is not null)
            Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, -_offset);
    }

    /// <summary>Points the copy's content and viewport at the copied elements.</summary>
    protected internal override void RemapReferences(Func<Element, Element> map)
    {
        if (Content is not null)
            Content = map(Content);
        if (Viewport is not null)
            Viewport = map(Viewport);
    }
}
