namespace TeenPatti.Framework.UI;

/// <summary>A picture drawn over the element's rect, tinted by <see cref="Color"/>.</summary>
public sealed class Image : Component
{
    private float _fillAmount = 1f;

    /// <summary>The picture to draw; nothing is drawn while null.</summary>
    public Sprite? Sprite { get; set; }
    /// <summary>Tint multiplied into the picture's colours (and, on a button, into its current tint); white leaves them as they are.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>How the picture covers the rect: stretched, nine-sliced or partly filled.</summary>
    public ImageType Type { get; set; } = ImageType.Simple;
    /// <summary>Shape of the fill when <see cref="Type"/> is <see cref="ImageType.Filled"/>; a radial sweep by default.</summary>
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    /// <summary>Edge (or, for a radial fill, start angle) the fill grows from; the top by default.</summary>
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Top;
    /// <summary>Direction of a radial fill's sweep on screen; ignored by horizontal and vertical fills.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>The shown part of a filled image, kept in 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Draw the picture at its own aspect ratio, centred in the rect, instead of stretched.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Whether the image catches the pointer.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Shows a picture of an atlas.</summary>
    public void SetPicture(string atlas, string name) => Sprite = Sprite.FromAtlas(atlas, name);

    /// <summary>The picture's name when it comes from an atlas, else null.</summary>
    public string? PictureName => Sprite?.Name;

    /// <summary>Sizes the element to its picture's own size; false (nothing changes) when the picture is unknown.</summary>
    public bool SetNativeSize(AtlasLibrary atlases)
    {
        if (Sprite is null || Owner is null)
            return false;
        float w, h;
        if (Sprite.Texture is not null)
        {
            w = Sprite.Source.Width;
            h = Sprite.Source.Height;
        }
        else if (atlases.TryGetPicture(Sprite.Atlas!, Sprite.Name!, out var info))
        {
            w = info.Width;
            h = info.Height;
        }
        else
        {
            return false;
        }
        var e = Owner;
        e.AnchorMax = e.AnchorMin;
        e.SizeDelta = new System.Numerics.Vector2(w, h);
        return true;
    }
}
