namespace TeenPatti.Framework.UI;

public enum FillMethod
{
    Horizontal,
    Vertical,
    /// <summary>A pie sweep around the centre, as a turn timer ring.</summary>
    Radial360,
}
