namespace TeenPatti.Framework.UI;

/// <summary>Where a fill starts: the edge for horizontal/vertical fills, the start angle for radial ones.</summary>
public enum FillOrigin
{
    Left,
    Right,
    Top,
    Bottom,
}
