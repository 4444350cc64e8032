using System.Globalization;
using Microsoft.Extensions.Logging;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Profile;
using TeenPatti.Game.Rules;

namespace TeenPatti.Client.Lobby;

/// <summary>
/// The main menu's balance, level, level bar and picture, filled from the profile, and the count of the main
/// menu's showings. The count is only logged: the main menu itself never shows an ad.
/// </summary>
public sealed class MainMenuUI
{
    /// <summary>The part of the profile picture that is shown, from its top-left corner.</summary>
    public const int AvatarSize = 50;

    /// <summary>The level bar's template in the shop layout, placed beside the level text when the screen has none.</summary>
    public const string LevelBarTemplate = "LevelBar";

    public const string BalancePath = "TopBar/CoinBar/TextMoney";
    public const string LevelPath = "TopBar/ButtonProfile/TextLevel";
    public const string LevelBarPath = "TopBar/ButtonProfile/LevelBar/Fill";
    public const string AvatarPath = "TopBar/ButtonProfile/Avatar";

    private readonly GameContext _context;
    private readonly ILogger _log;
    private readonly PlayerSave _profile;
    private readonly Func<ITextureHandle?> _avatar;

    public Text monetPlayer;
    public Text expPlayerText;
    public LevelSlider explayerSlider;
    public Image avatarImage;

    /// <summary>The main menu as it starts: its picture, balance and level filled from the profile.</summary>
    /// <param name="context">The client's services: the preferences store holds the showing count.</param>
    /// <param name="profile">The live profile.</param>
    /// <param name="avatar">The profile's picture, fetched at sign-in; null for none.</param>
    public MainMenuUI(GameContext context, PlayerSave profile, Func<ITextureHandle?> avatar,
        Text monetPlayer, Text expPlayerText, LevelSlider explayerSlider, Image avatarImage)
    {
        _context = context ?? throw new ArgumentNullException(nameof(context));
        _profile = profile ?? throw new ArgumentNullException(nameof(profile));
        _avatar = avatar ?? throw new ArgumentNullException(nameof(avatar));
        _log = context.LoggerFactory.CreateLogger<MainMenuUI>();
        this.monetPlayer = monetPlayer ?? throw new ArgumentNullException(nameof(monetPlayer));
        this.expPlayerText = expPlayerText ?? throw new ArgumentNullException(nameof(expPlayerText));
        this.explayerSlider = explayerSlider ?? throw new ArgumentNullException(nameof(explayerSlider));
        this.avatarImage = avatarImage ?? throw new ArgumentNullException(nameof(avatarImage));
        Fill();
    }

    /// <summary>Finds the main menu's elements on the lobby screen by their paths (searched on the whole screen).</summary>
    public static MainMenuUI Bind(Element screen, GameContext context, PlayerSave profile, Func<ITextureHandle?>? avatar = null)
    {
        ArgumentNullException.ThrowIfNull(screen);
        return new MainMenuUI(context, profile, avatar ?? (() => null),
            ScreenElements.Named<Text>(screen, BalancePath),
            ScreenElements.Named<Text>(screen, LevelPath),
            new LevelSlider(ScreenElements.Named<Image>(screen, LevelBarPath)),
            ScreenElements.Named<Image>(screen, AvatarPath));
    }

    /// <summary>Binds the main menu on the lobby screen, first placing a copy of the level bar of
    /// <paramref name="shopLayout"/> beside the level text when the screen has no level bar of its own.</summary>
    public static MainMenuUI Attach(Element screen, LoadedLayout shopLayout, GameContext context, PlayerSave profile, Func<ITextureHandle?>? avatar = null)
    {
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(shopLayout);
        if (screen.FindByName(LevelBarPath) is null)
        {
            if (!shopLayout.Templates.TryGetValue(LevelBarTemplate, out var template))
                throw new ArgumentException($"{shopLayout.Source} has no template '{LevelBarTemplate}'", nameof(shopLayout));
            var beside = ScreenElements.Named(screen, LevelPath).Parent ?? screen;
            Element.Instantiate(template, beside).Name = LevelBarTemplate;
        }
        return Bind(screen, context, profile, avatar);
    }

    private void Fill()
    {
        if (!string.IsNullOrEmpty(_profile.GetFacebookId()) && _avatar() is { } texture)
        {
            // A picture smaller than the cut keeps what it has rather than reading outside it.
            var cut = new RectF(0, 0, Math.Min(AvatarSize, texture.Width), Math.Min(AvatarSize, texture.Height));
            avatarImage.Sprite = Sprite.FromTexture(texture, cut);
        }
        RefreshMoneyUI();
        int experience = _profile.GetExp();
        expPlayerText.Value = PlayerLevel.FromExperience(experience).ToString(CultureInfo.InvariantCulture);
        explayerSlider.value = PlayerLevel.Progress(experience);
    }

    /// <summary>The main menu is shown: counts the showing.</summary>
    public void OnShown()
    {
        var prefs = _context.Preferences;
        int count = SaturatingMath.Add(prefs.GetInt(PreferenceKeys.MainMenuShowAdCount, 0), 1);
        _log.LogWarning("__showAdCount now: {Count}", count);
        if (count >= 2)
            _log.LogWarning("show interstitial");
        prefs.SetInt(PreferenceKeys.MainMenuShowAdCount, count);
    }

    /// <summary>Rewrites the balance from the profile.</summary>
    public void RefreshMoneyUI() =>
        monetPlayer.Value = _profile.GetCurrentMoney().ToString(CultureInfo.InvariantCulture);
}
