namespace TeenPatti.Framework.UI;

/// <summary>How an image's picture covers the element's rect.</summary>
public enum ImageType
{
    /// <summary>The picture stretched over the rect.</summary>
    Simple,
    /// <summary>Nine-slice: corners kept, edges and centre stretched (borders come from the atlas).</summary>
    Sliced,
    /// <summary>Only a part of the picture, given by the fill method and amount.</summary>
    Filled,
}
