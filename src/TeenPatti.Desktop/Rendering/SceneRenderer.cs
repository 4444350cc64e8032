using Microsoft.Extensions.Logging;
using TeenPatti.Desktop.Art;
using TeenPatti.Framework.UI;
using Matrix3x2 = System.Numerics.Matrix3x2;
using UiColor = TeenPatti.Framework.UI.Color;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace TeenPatti.Desktop.Rendering;

/// <summary>
/// Draws a scene-graph tree in sibling order: images (simple, sliced, filled), raw images, texts with their
/// runs, text inputs with a caret; group alpha multiplies down the tree, masks clip with the scissor, and
/// scroll views learn their content's height from the text it holds.
/// </summary>
public sealed class SceneRenderer(DrawContext draw, ILogger<SceneRenderer> log)
{
    private readonly HashSet<string> _missing = [];
    private Picture? _white;

    /// <summary>Seconds on the game clock, for the caret's blink.</summary>
    public double Time { get; set; }

    /// <summary>
    /// How long the caret blinks after the field last changed (focus, typing, a caret move); then it stays on, as
    /// desktop fields do, so that a screen waiting for a name can go quiet.
    /// </summary>
    public const double BlinkSeconds = 5;

    private TextInput? _blinking;
    private string _blinkText = "";
    private int _blinkCaret;
    private double _blinkSince;

    public void Draw(Element root)
    {
        _white ??= draw.Art.Find(UiPainter.AtlasName, PictureNames.White);
        DrawElement(root, 1f);
        draw.Batch.SetScissor(null);
    }

    private void DrawElement(Element e, float alpha)
    {
        if (!e.ActiveSelf) return;
        if (e.GetComponent<CanvasGroup>() is { Enabled: true } group)
        {
            alpha *= group.Alpha;
            if (alpha <= 0.002f) return;
        }
        var mask = e.GetComponent<Mask>();
        bool masking = mask is { Enabled: true };
        if (e.GetComponent<ScrollView>() is { Enabled: true } scroll) UpdateScroll(scroll);

        var world = e.LocalToWorld;
        var rect = e.Rect;
        var tint = e.GetComponent<Button>() is { Enabled: true } button ? button.CurrentTint : UiColor.White;
        foreach (var component in e.Components)
        {
            if (!component.Enabled) continue;
            switch (component)
            {
                case Image image when !(masking && !mask!.ShowMaskGraphic):
                    DrawImage(image, world, rect, image.Color * tint, alpha);
                    break;
                case RawImage raw:
                    DrawRaw(raw, world, rect, alpha);
                    break;
                case Text text:
                    DrawText(text, world, rect, alpha);
                    break;
                case TextInput input:
                    DrawInput(input, world, rect, alpha);
                    break;
            }
        }

        XnaRectangle? previous = draw.Batch.Scissor;
        if (masking)
        {
            var wr = e.WorldRect;
            var clip = draw.Viewport.ToWindow(wr.X, wr.Y, wr.Width, wr.Height);
            if (previous is { } outer) clip = XnaRectangle.Intersect(outer, clip);
            if (clip.Width <= 0 || clip.Height <= 0) return;
            draw.Batch.SetScissor(clip);
        }
        foreach (var child in e.Children) DrawElement(child, alpha);
        if (masking) draw.Batch.SetScissor(previous);
    }

    private void DrawImage(Image image, in Matrix3x2 world, RectF rect, UiColor colour, float alpha)
    {
        var picture = Resolve(image.Sprite);
        if (picture is null) return;
        var c = Premultiplied(colour, alpha);
        if (c.A == 0) return;
        float x = rect.X, y = rect.Y, w = rect.Width, h = rect.Height;
        if (image.PreserveAspect && picture.Width > 0 && picture.Height > 0)
        {
            float k = MathF.Min(w / picture.Width, h / picture.Height);
            float pw = picture.Width * k, ph = picture.Height * k;
            x += (w - pw) / 2; y += (h - ph) / 2; w = pw; h = ph;
        }
        var batch = draw.Batch;
        switch (image.Type)
        {
            case ImageType.Sliced:
                batch.DrawSliced(picture, world, x, y, w, h, c);
                break;
            case ImageType.Filled:
                switch (image.FillMethod)
                {
                    case FillMethod.Horizontal:
                        batch.DrawHorizontalFill(picture, world, x, y, w, h, c, image.FillAmount, fromRight: image.FillOrigin == FillOrigin.Right);
                        break;
                    case FillMethod.Vertical:
                        batch.DrawVerticalFill(picture, world, x, y, w, h, c, image.FillAmount, fromBottom: image.FillOrigin == FillOrigin.Bottom);
                        break;
                    default:
                        float start = image.FillOrigin switch { FillOrigin.Right => 0.25f, FillOrigin.Bottom => 0.5f, FillOrigin.Left => 0.75f, _ => 0f };
                        batch.DrawRadialFill(picture, world, x, y, w, h, c, image.FillAmount, image.FillClockwise, start);
                        break;
                }
                break;
            default:
                batch.Draw(picture, world, x, y, w, h, c);
                break;
        }
    }

    /// <summary>The picture a sprite names; no sprite draws a plain rectangle in the image's colour.</summary>
    private Picture? Resolve(Sprite? sprite)
    {
        if (sprite is null) return _white;
        if (sprite.Texture is TextureHandle handle)
        {
            return new Picture("texture", handle.Texture, new XnaRectangle((int)sprite.Source.X, (int)sprite.Source.Y,
                (int)sprite.Source.Width, (int)sprite.Source.Height));
        }

        if (sprite.Name is null) return null;
        var picture = draw.Art.Find(sprite.Atlas, sprite.Name);
        if (picture is null && _missing.Add(sprite.ToString()))
            log.LogWarning("No picture {Sprite}; the image is not drawn", sprite);
        return picture;
    }

    private void DrawRaw(RawImage raw, in Matrix3x2 world, RectF rect, float alpha)
    {
        if (raw.Texture is not TextureHandle handle) return;
        var uv = new RectangleF(raw.UvRect.X, raw.UvRect.Y, raw.UvRect.Width, raw.UvRect.Height);
        var colour = Premultiplied(raw.Color, alpha);
        float x = rect.X, y = rect.Y, w = rect.Width, h = rect.Height;
        float tw = handle.Texture.Width * MathF.Abs(uv.W), th = handle.Texture.Height * MathF.Abs(uv.H);
        if (raw.Round)
        {
            // The middle of the picture fills the circle at its own shape; the sides (or top and bottom) are cut.
            if (tw > th) uv = new RectangleF(uv.X + uv.W * (1 - th / tw) / 2, uv.Y, uv.W * th / tw, uv.H);
            else if (th > tw) uv = new RectangleF(uv.X, uv.Y + uv.H * (1 - tw / th) / 2, uv.W, uv.H * tw / th);
            draw.Batch.DrawDisc(handle.Texture, world, x + w / 2, y + h / 2, MathF.Min(w, h) / 2, uv, colour);
            return;
        }
        if (raw.PreserveAspect && tw > 0 && th > 0)
        {
            float k = MathF.Min(w / tw, h / th);
            x += (w - tw * k) / 2; y += (h - th * k) / 2; w = tw * k; h = th * k;
        }
        draw.Batch.DrawPart(handle.Texture, world, x, y, w, h, uv, colour);
    }

    private void DrawText(Text text, in Matrix3x2 world, RectF rect, float alpha)
    {
        var runs = Runs(text.Runs, Straight(text.Color), text.FontStyle);
        if (runs.Count == 0) return;
        float size = text.FontSize;
        bool wrap = text.Overflow != TextOverflow.Overflow;
        if (text.Overflow == TextOverflow.ShrinkToFit)
        {
            while (size > text.MinFontSize && draw.Text.Measure(runs, size, rect.Width, text.LineSpacing) > rect.Height)
                size = MathF.Max(text.MinFontSize, size - 1);
        }

        draw.Text.Draw(runs, world, rect.X, rect.Y, rect.Width, rect.Height, size, Align(text.Alignment), wrap,
            clipBelow: text.Overflow == TextOverflow.WrapAndClip, lineSpacing: text.LineSpacing, opacity: alpha);
    }

    private bool CaretShown(TextInput input)
    {
        if (!ReferenceEquals(input, _blinking) || input.Text != _blinkText || input.CaretPosition != _blinkCaret)
        {
            _blinking = input;
            _blinkText = input.Text;
            _blinkCaret = input.CaretPosition;
            _blinkSince = Time;
        }
        double since = Time - _blinkSince;
        return since >= BlinkSeconds || since % 1.0 < 0.6;
    }

    private void DrawInput(TextInput input, in Matrix3x2 world, RectF rect, float alpha)
    {
        const float pad = 10;
        bool empty = input.Text.Length == 0;
        string shown = empty ? input.Placeholder : input.Text;
        var colour = Straight(empty ? input.PlaceholderColor : input.TextColor);
        var align = Align(input.Alignment);
        float inner = rect.Width - 2 * pad;

        // Keep the caret in view: a long line slides left under the field's clip.
        float caretX = draw.Text.Width(input.Text[..Math.Min(input.CaretPosition, input.Text.Length)], input.FontSize);
        float shift = input.IsFocused ? MathF.Max(0, caretX - inner) : 0;
        var previous = draw.Batch.Scissor;
        var wr = input.Element.WorldRect;
        var clip = draw.Viewport.ToWindow(wr.X + pad / 2, wr.Y, wr.Width - pad, wr.Height);
        if (previous is { } outer) clip = XnaRectangle.Intersect(outer, clip);
        draw.Batch.SetScissor(clip);
        if (shown.Length > 0)
        {
            draw.Text.Draw([new StyledRun(shown, colour, false)], world, rect.X + pad - shift, rect.Y, inner + shift, rect.Height,
                input.FontSize, shift > 0 ? align with { Horizontal = -1 } : align, wrap: false, opacity: alpha);
        }

        if (input.IsFocused && CaretShown(input))
        {
            // An empty field's caret stands where typing will start: before the placeholder, not inside it.
            float textWidth = draw.Text.Width(shown, input.FontSize);
            float left = align.Horizontal switch { < 0 => rect.X + pad, 0 => rect.X + pad + (inner - textWidth) / 2, _ => rect.X + pad + inner - textWidth };
            if (shift > 0) left = rect.X + pad - shift;
            float h = input.FontSize * 1.2f;
            if (_white is not null)
                draw.Batch.Draw(_white, world, left + caretX, rect.Y + (rect.Height - h) / 2, 2, h, Premultiplied(input.TextColor, alpha));
        }
        draw.Batch.SetScissor(previous);
    }

    /// <summary>Tells a scroll view how tall its text content is, so wheel and stick-to-bottom work.</summary>
    private void UpdateScroll(ScrollView scroll)
    {
        var content = scroll.Content;
        if (content is null) return;
        var text = content.GetComponent<Text>() ?? content.Children.Select(c => c.GetComponent<Text>()).FirstOrDefault(t => t is not null);
        if (text is null) return;
        var runs = Runs(text.Runs, Straight(text.Color), text.FontStyle);
        float height = runs.Count == 0 ? 0 : draw.Text.Measure(runs, text.FontSize, text.Element.Size.X, text.LineSpacing);
        if (MathF.Abs(height - scroll.ContentHeight) > 0.5f) scroll.SetContentHeight(height);
    }

    /// <summary>Scene runs with the text's own colour and weight where no tag applies.</summary>
    public static List<StyledRun> Runs(IReadOnlyList<TextRun> runs, XnaColor colour, FontStyle style)
    {
        var list = new List<StyledRun>(runs.Count);
        foreach (var r in runs)
        {
            var s = style | r.Style;
            list.Add(new StyledRun(r.Text, r.Color is { } c ? Straight(c) : colour, s.HasFlag(FontStyle.Bold), s.HasFlag(FontStyle.Italic)));
        }
        return list;
    }

    public static TextAlign Align(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => new(-1, -1),
        TextAnchor.UpperCenter => new(0, -1),
        TextAnchor.UpperRight => new(1, -1),
        TextAnchor.MiddleLeft => new(-1, 0),
        TextAnchor.MiddleCenter => new(0, 0),
        TextAnchor.MiddleRight => new(1, 0),
        TextAnchor.LowerLeft => new(-1, 1),
        TextAnchor.LowerCenter => new(0, 1),
        _ => new(1, 1),
    };

    private static XnaColor Straight(UiColor c) => new(c.R, c.G, c.B, c.A);

    private static XnaColor Premultiplied(UiColor c, float alpha)
    {
        float a = Math.Clamp(c.A * alpha, 0, 1);
        return new XnaColor(c.R * a, c.G * a, c.B * a, a);
    }
}
