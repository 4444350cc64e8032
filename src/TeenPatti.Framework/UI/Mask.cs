namespace TeenPatti.Framework.UI;

/// <summary>Clips the children to the element's rect, for drawing and for the pointer.</summary>
public sealed class Mask : Component
{
    /// <summary>Whether the element's own image is drawn too, or only used as the clip shape.</summary>
    public bool ShowMaskGraphic { get; set; } = true;
}
