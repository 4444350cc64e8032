using System.Globalization;
using Microsoft.Extensions.Logging;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Rules;
using TeenPatti.Game.Table;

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

    public readonly Element otherGameLocalPanel;
    public readonly Element abGameLocalPanel;
    public readonly Element abCardTransform;
    public readonly Element playerExp;
    public readonly Text playerLevel;
    public readonly Text totalBet;
    public readonly Text bootAmount;
    public readonly Text blindLimit;
    public readonly Text chalLimit;
    public readonly Text potLimit;
    public readonly Text textGlobalInfo;

    // The configured text and field that clearText empties; a table layout may have neither.
    public readonly Text? input;
    public readonly TextInput? inp;

    /// <summary>Binds the HUD's texts under <paramref name="hud"/>; the pot and the card area are found on <paramref name="screen"/>.</summary>
    /// <exception cref="LayoutException">The screen lacks one of them.</exception>
    public TeenPatiHUD(GameContext context, Element hud, Element screen)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(screen);
        _context = context;
        _log = context.LoggerFactory.CreateLogger<TeenPatiHUD>();
        otherGameLocalPanel = ScreenElements.Child(hud, "PlayerLocalPanel");
        abGameLocalPanel = ScreenElements.Child(hud, "AB_Local_Panel");
        abCardTransform = ScreenElements.Named(screen, "CanvasGame/GamePlay/AndarBahir");
        playerExp = ScreenElements.Child(hud, "SliderExp");
        playerLevel = ScreenElements.Child<Text>(hud, "TextPlayerLevel");
        totalBet = ScreenElements.Named<Text>(screen, "PanelPot/TextTotalBet");
        bootAmount = ScreenElements.Child<Text>(hud, "TextBootAmount");
        blindLimit = ScreenElements.Child<Text>(hud, "Limits/TextBlindLimit");
        chalLimit = ScreenElements.Child<Text>(hud, "Limits/TextChalLimit");
        potLimit = ScreenElements.Child<Text>(hud, "Limits/TextPotLimit");
        textGlobalInfo = ScreenElements.Child<Text>(hud, "TextGlobalInfo");
        input = hud.Find("TextInput")?.GetComponent<Text>();
        inp = hud.Find("InputField")?.GetComponent<TextInput>();
    }

    /// <summary>Attaches a HUD bound to <paramref name="hud"/> and <paramref name="screen"/> to <paramref name="hud"/>.</summary>
    public static TeenPatiHUD Create(Element hud, Element screen, GameContext context) =>
        hud.AddComponent(new TeenPatiHUD(context, hud, screen));

    /// <summary>
    /// The table screen's start: on an Andar Bahar table the pot, the table message and the Teen Patti panel give
    /// way to the Andar Bahar panel and card area; every other table keeps the configured Teen Patti layout.
    /// </summary>
    public void Start(eTable table)
    {
        // The Teen Patti limits mean nothing at Andar Bahar, nor the blind limit at Pot Blind.
        if (table == eTable.PotBlind && blindLimit.Element.Parent is { } limits)
        {
            limits.Find("LabelBlindLimit")?.SetActive(false);
            blindLimit.Element.SetActive(false);
            Spread(limits, ["LabelChalLimit", "TextChalLimit"], 0.25f);
            Spread(limits, ["LabelPotLimit", "TextPotLimit"], 0.75f);
        }
        if (table != eTable.AndarBahar)
            return;
        blindLimit.Element.Parent?.SetActive(false);
        textGlobalInfo.Element.SetActive(false);
        totalBet.Element.Parent?.SetActive(false);
        otherGameLocalPanel.SetActive(false);
        abGameLocalPanel.SetActive(true);
        abCardTransform.SetActive(true);
    }

    private static void Spread(Element limits, string[] names, float x)
    {
        foreach (string name in names)
        {
            if (limits.Find(name) is { } e)
                e.AnchorMin = e.AnchorMax = new System.Numerics.Vector2(x, e.AnchorMin.Y);
        }
    }

    /// <summary>The pot total.</summary>
    public void TotalBoot(string _text)
    {
        totalBet.Value = _text;
    }

    /// <summary>Shows a table message for three seconds; every call schedules its own hiding.</summary>
    public void SetTextGlobalInfo(string _text)
    {
        textGlobalInfo.Enabled = true;
        textGlobalInfo.Value = _text;
        _context.Scheduler.Invoke(this, nameof(DeactivateTextInfo), MessageSeconds, DeactivateTextInfo);
    }

    public void ClearTextGlobalInfo()
    {
        textGlobalInfo.Value = "";
    }

    public void DeactivateTextInfo()
    {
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
