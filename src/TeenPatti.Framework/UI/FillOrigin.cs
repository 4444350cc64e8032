namespace TeenPatti.Framework.UI;

/// <summary>Where a fill starts: the edge for horizontal/vertical fills, the start angle for radial ones.</summary>
public enum FillOrigin
{
    /// <summary>From the left edge; a radial fill starts at nine o'clock.</summary>
    Left,
    /// <summary>From the right edge; a radial fill starts at three o'clock.</summary>
    Right,
    /// <summary>From the top edge; a radial fill starts at twelve o'clock.</summary>
    Top,
    /// <summary>From the bottom edge; a radial fill starts at six o'clock.</summary>
    Bottom,
}
