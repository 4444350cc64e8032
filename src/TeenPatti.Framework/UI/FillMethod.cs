namespace TeenPatti.Framework.UI;

/// <summary>How a filled image shows the part <see cref="Image.FillAmount"/> asks for.</summary>
public enum FillMethod
{
    /// <summary>A strip growing across the width from the left or right edge.</summary>
    Horizontal,
    /// <summary>A strip growing across the height from the top or bottom edge.</summary>
    Vertical,
    /// <summary>A pie sweep around the centre, as a turn timer ring.</summary>
    Radial360,
}
