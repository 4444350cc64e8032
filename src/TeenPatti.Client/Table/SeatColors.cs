using TeenPatti.Framework.UI;

namespace TeenPatti.Client.Table;

/// <summary>The colours the seat view paints with: the turn timer's three stages, texts and tints.</summary>
public static class SeatColors
{
    public static readonly Color Green = new(0f, 1f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.9215686f, 0.0156863f, 1f);
    public static readonly Color Red = new(1f, 0f, 0f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f, 1f);
    public static readonly Color White = new(1f, 1f, 1f, 1f);

    /// <summary>Default tint of a packed player's picture and cards.</summary>
    public static readonly Color Packed = new(0.2f, 0.2f, 0.2f, 1f);
}
