/*
 * Keys that join a picture's recipe to the code that asks for it by name: UiPainter.Recipes
 * registers one picture under each of these constants. A string here that differs from the one a
 * layout uses leaves that layout asking for a name no recipe has, so rename both together, and
 * give a new constant its recipe in UiPainter.
 */
namespace TeenPatti.Desktop.Art;

/// <summary>Names of the pictures in the "UI" atlas, as screen layouts refer to them.</summary>
public static class PictureNames
{
    public const string ButtonGreen = "ButtonGreen";
    public const string ButtonRed = "ButtonRed";
    public const string ButtonBlue = "ButtonBlue";
    public const string ButtonGold = "ButtonGold";
    public const string ButtonGray = "ButtonGray";
    public const string Panel = "Panel";
    public const string PanelLight = "PanelLight";
    public const string Pill = "Pill";
    public const string Input = "Input";
    public const string White = "White";
    public const string Circle = "Circle";
    public const string SeatRing = "SeatRing";
    public const string TimerRing = "TimerRing";
    public const string AvatarDefault = "AvatarDefault";
    public const string Glow = "Glow";
    public const string ChatIcon = "ChatIcon";
    public const string HomeIcon = "HomeIcon";
    public const string ShareIcon = "ShareIcon";
    public const string CoinIcon = "CoinIcon";
    public const string Chip = "Chip";
    public const string ChipBlue = "ChipBlue";
    public const string ChipGreen = "ChipGreen";
    public const string ChipBlack = "ChipBlack";
    public const string ChipStack = "ChipStack";
}
