namespace TeenPatti.Framework.UI;

/// <summary>What happens to text that does not fit its rect.</summary>
public enum TextOverflow
{
    /// <summary>Lines wrap at the rect's width; lines below the rect are cut off.</summary>
    WrapAndClip,
    /// <summary>Lines wrap at the rect's width and may run below the rect (chat logs in a scroll view).</summary>
    WrapAndOverflow,
    /// <summary>No wrapping; text may run past the rect on any side.</summary>
    Overflow,
    /// <summary>Wrap, and shrink the font until everything fits (down to <see cref="Text.MinFontSize"/>).</summary>
    ShrinkToFit,
}
