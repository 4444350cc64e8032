using TeenPatti.Client.Ads;
using TeenPatti.Client.Table;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Profile;

namespace TeenPatti.Client.Lobby;

/// <summary>
/// Keeps the coins on the screens of one game client: each time the lobby screen loads it gets the main menu's
/// coins and the coin shop (and counts as a showing of the main menu); a table screen gets the shop once its
/// controller hands it over. The shop of a screen that goes is disposed with it.
/// </summary>
public sealed class CoinScreens : IDisposable
{
    private readonly GameContext _context;
    private readonly ScreenManager _screens;
    private readonly IAdNetwork _ads;
    private readonly Func<ITextureHandle?> _avatar;
    private readonly LoadedLayout _shopLayout;
    private Element? _shopOn;

    /// <param name="context">The client's services; the live profile is taken from them.</param>
    /// <param name="screens">The client's screens.</param>
    /// <param name="ads">The ad network, living for the whole run.</param>
    /// <param name="avatar">The signed-in player's picture; null for none.</param>
    /// <param name="shopLayout">The shop's templates; assets/screens/shop.json when not given.</param>
    public CoinScreens(GameContext context, ScreenManager screens, IAdNetwork ads, Func<ITextureHandle?>? avatar = null,
        LoadedLayout? shopLayout = null)
    {
        _context = context ?? throw new ArgumentNullException(nameof(context));
        _screens = screens ?? throw new ArgumentNullException(nameof(screens));
        _ads = ads ?? throw new ArgumentNullException(nameof(ads));
        _avatar = avatar ?? (() => null);
        _shopLayout = shopLayout ?? LayoutFiles.Load(ShopCoin.LayoutFileName);
        if (ads is HouseAds house)
            house.RewardShown = ShopCoin.RewardCoins;
        _screens.ScreenLoaded += OnScreenLoaded;
        if (_screens.Current is { } current)
            OnScreenLoaded(current);
    }

    /// <summary>The main menu's coins, while the lobby screen is up.</summary>
    public MainMenuUI? Menu { get; private set; }

    /// <summary>The shop of the current screen, if it has one.</summary>
    public ShopCoin? Shop { get; private set; }

    private PlayerSave Profile => _context.Profiles.Create(_context.Preferences);

    /// <summary>Puts the shop on the table screen that is up now.</summary>
    public ShopCoin AttachTable(TableScreen table)
    {
        ArgumentNullException.ThrowIfNull(table);
        Drop();
        Shop = ShopCoinSetup.ForTable(table, _context, Profile, _ads, _shopLayout);
        _shopOn = table.Root;
        return Shop;
    }

    public void Dispose()
    {
        _screens.ScreenLoaded -= OnScreenLoaded;
        Drop();
    }

    private void OnScreenLoaded(Screen screen)
    {
        // The table's controller may hear of the load first and attach the shop before this runs.
        if (Shop is not null && _shopOn == screen.Root)
            return;
        Drop();
        if (screen.Index != GameScreenFiles.LobbyScreen)
            return;
        (Menu, Shop) = ShopCoinSetup.ForLobby(screen.Root, _context, Profile, _ads, _avatar, _shopLayout);
        _shopOn = screen.Root;
        Menu.OnShown();
    }

    private void Drop()
    {
        Shop?.Dispose();
        Shop = null;
        _shopOn = null;
        Menu = null;
    }
}
