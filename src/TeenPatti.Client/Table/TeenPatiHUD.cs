using System.Globalization;
using Microsoft.Extensions.Logging;
using TeenPatti.Game.Net;
using TeenPatti.Framework;
using TeenPatti.Framework.Preferences;
using TeenPatti.Client.Session;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Rules;

namespace TeenPatti.Client.Table;

/// <summary>
/// The table-wide texts: the pot, the three limits and the table messages. Parent of the local player's two
/// control panels, and the one that switches the screen to the Andar Bahar layout at start. No game state.
/// </summary>
public sealed class TeenPatiHUD : Component, ITableTexts
{
    public const string NoLimit = "NO LIMIT";

    /// <summary>How long a table message stays up.</summary>
    public const double MessageSeconds = 3.0;

    private readonly GameContext _context;
    private readonly ILogger _log;

    public Element? otherGameLocalPanel;
    public Element? abGameLocalPanel;
    public Element? abCardTransform;
    public Element? playerExp;
    public Text? playerLevel;
    public Text? totalBet;
    public Text? bootAmount;
    public Text? blindLimit;
    public Text? chalLimit;
    public Text? potLimit;
    public Text? textGlobalInfo;
    public Text? input;
    public TextInput? inp;

    public TeenPatiHUD(GameContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        _context = context;
        _log = context.LoggerFactory.CreateLogger<TeenPatiHUD>();
    }

    /// <summary>Attaches the HUD to <paramref name="hud"/> and binds its texts; the pot and the card area are found on <paramref name="screen"/>.</summary>
    public static TeenPatiHUD Create(Element hud, Element screen, GameContext context)
    {
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(screen);
        var h = hud.AddComponent(new TeenPatiHUD(context));
        h.otherGameLocalPanel = hud.Find("PlayerLocalPanel");
        h.abGameLocalPanel = hud.Find("AB_Local_Panel");
        h.abCardTransform = screen.FindByName("CanvasGame/GamePlay/AndarBahir");
        h.playerExp = hud.Find("SliderExp");
        h.playerLevel = TextAt(hud, "TextPlayerLevel");
        h.totalBet = screen.FindByName("PanelPot/TextTotalBet")?.GetComponent<Text>();
        h.bootAmount = TextAt(hud, "TextBootAmount");
        h.blindLimit = TextAt(hud, "Limits/TextBlindLimit");
        h.chalLimit = TextAt(hud, "Limits/TextChalLimit");
        h.potLimit = TextAt(hud, "Limits/TextPotLimit");
        h.textGlobalInfo = TextAt(hud, "TextGlobalInfo");
        h.input = TextAt(hud, "TextInput");
        h.inp = hud.Find("InputField")?.GetComponent<TextInput>();
        return h;
    }

    private static Text? TextAt(Element parent, string path) => parent.Find(path)?.GetComponent<Text>();

    /// <summary>
    /// The table screen's start: on an Andar Bahar table the pot, the table message and the Teen Patti panel give
    /// way to the Andar Bahar panel and card area; every other table keeps the configured Teen Patti layout.
    /// </summary>
    public void Start(eTable table)
    {
        if (table != eTable.AndarBahar)
            return;
        textGlobalInfo?.Element.SetActive(false);
        totalBet?.Element.Parent?.SetActive(false);
        otherGameLocalPanel?.SetActive(false);
        abGameLocalPanel?.SetActive(true);
        abCardTransform?.SetActive(true);
    }

    /// <summary>The pot total.</summary>
    public void TotalBoot(string _text)
    {
        if (totalBet is not null)
            totalBet.Value = _text;
    }

    /// <summary>Shows a table message for three seconds; every call schedules its own hiding.</summary>
    public void SetTextGlobalInfo(string _text)
    {
        if (textGlobalInfo is null)
            return;
        textGlobalInfo.Enabled = true;
        textGlobalInfo.Value = _text;
        _context.Scheduler.Invoke(this, nameof(DeactivateTextInfo), MessageSeconds, DeactivateTextInfo);
    }

    public void ClearTextGlobalInfo()
    {
        if (textGlobalInfo is not null)
            textGlobalInfo.Value = "";
    }

    public void DeactivateTextInfo()
    {
        if (textGlobalInfo is not null)
            textGlobalInfo.Enabled = false;
    }

    /// <summary>The three limits in decimal, or "NO LIMIT" in all three when the blind limit is not above 0.</summary>
    public void ShowLimits(TableInfo limits)
    {
        var none = limits.blindLimit < 1;
        SetText(blindLimit, none ? NoLimit : limits.blindLimit.ToString(CultureInfo.InvariantCulture));
        SetText(chalLimit, none ? NoLimit : limits.chalLimit.ToString(CultureInfo.InvariantCulture));
        SetText(potLimit, none ? NoLimit : limits.potLimit.ToString(CultureInfo.InvariantCulture));
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
            text.Value = value;
    }

    /// <summary>Empties the configured text and input field.</summary>
    public void clearText()
    {
        _log.LogInformation("Edit Ended");
        SetText(input, "");
        inp?.SetTextWithoutNotify("");
    }
}
