namespace TeenPatti.Client.Table;

/// <summary>
/// The paths of a slot layout's elements under the seat view, one per layout ("0/Cards" to "4/Cards"), made once
/// so that looking an element up on every use allocates nothing.
/// </summary>
internal static class SlotPaths
{
    public static readonly string[] AB = For("/AB");
    public static readonly string[] AB_A_Text = For("/AB/A/Text");
    public static readonly string[] AB_B_Text = For("/AB/B/Text");
    public static readonly string[] Avatar_AvatarFacebook = For("/Avatar/AvatarFacebook");
    public static readonly string[] Avatar_AvatarFilled = For("/Avatar/AvatarFilled");
    public static readonly string[] AvatarCircul = For("/AvatarCircul");
    public static readonly string[] CardClose = For("/CardClose");
    public static readonly string[] GiveMoney = For("/GiveMoney");
    public static readonly string[] ImageMoney_TextMoney = For("/ImageMoney/TextMoney");
    public static readonly string[] InfoCardText = For("/InfoCardText");
    public static readonly string[] InfoNamePlayer = For("/InfoNamePlayer");
    public static readonly string[] InfoText = For("/InfoText");
    public static readonly string[] PanelPlayerInfo = For("/PanelPlayerInfo");
    public static readonly string[] Cards = For("/Cards");
    public static readonly string[] Glow = For("/Glow");

    private static string[] For(string suffix)
    {
        var paths = new string[PlayerUI.SlotCount];
        for (var k = 0; k < paths.Length; k++)
            paths[k] = k.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
        return paths;
    }
}
