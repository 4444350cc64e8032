using TeenPatti.Client.Ads;
using TeenPatti.Client.Table;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Profile;

namespace TeenPatti.Client.Lobby;

/// <summary>Puts the coins of the main menu and the coin shop on the lobby or table screen, from assets/screens/shop.json.
/// Dispose the shop when its screen goes.</summary>
public static class ShopCoinSetup
{
    /// <summary>The main menu's coins and level, and the shop refreshing them. Call the menu's
    /// <see cref="MainMenuUI.OnShown"/> whenever the main menu is shown.</summary>
    public static (MainMenuUI Menu, ShopCoin Shop) ForLobby(Element screen, GameContext context, PlayerSave profile,
        IAdNetwork ads, Func<ITextureHandle?>? avatar = null, LoadedLayout? shopLayout = null)
    {
        shopLayout ??= LayoutFiles.Load(ShopCoin.LayoutFileName);
        var menu = MainMenuUI.Attach(screen, shopLayout, context, profile, avatar);
        var shop = ShopCoin.Attach(screen, shopLayout, context, profile, ads, () => menu, () => null);
        return (menu, shop);
    }

    /// <summary>The shop on the table screen, refreshing the top bar and the local player's seat record.</summary>
    public static ShopCoin ForTable(TableScreen screen, GameContext context, PlayerSave profile, IAdNetwork ads,
        LoadedLayout? shopLayout = null)
    {
        ArgumentNullException.ThrowIfNull(screen);
        shopLayout ??= LayoutFiles.Load(ShopCoin.LayoutFileName);
        return ShopCoin.Attach(screen.Root, shopLayout, context, profile, ads, () => null, () => screen.LocalControls);
    }
}
