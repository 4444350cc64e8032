using System.Numerics;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Rules;
using TeenPatti.Game.Table;

namespace TeenPatti.Client.Table;

/// <summary>
/// The drawn table screen as the table controller uses it: binds the five seat views, the HUD and the screen
/// anchors of the loaded layout, places seats around the table and adds the local controls.
/// </summary>
public sealed class TableScreen : ITableScreen
{
    /// <summary>The atlas of the table pictures when the layout names none.</summary>
    public const string TablesAtlas = "Tables";

    private readonly GameContext _context;
    private readonly InputRouter? _input;
    private readonly AtlasLibrary? _atlases;
    private readonly PlayerUI[] _seats = new PlayerUI[TableSeat.SeatCount];
    private readonly Element[] _places = new Element[TableSeat.SeatCount];

    /// <summary>Binds the seat views, the HUD and the anchors once; a layout lacking one throws <see cref="LayoutException"/>.</summary>
    /// <param name="root">The table screen's root element, as loaded from its layout file.</param>
    /// <param name="context">The client's services.</param>
    /// <param name="input">The keyboard and focus state for the local controls, when a window feeds one.</param>
    /// <param name="atlases">The pictures the platform drew, for pictures sized to their own size.</param>
    /// <param name="avatarQuery">The social graph's picture query, when sign-in is available.</param>
    public TableScreen(Element root, GameContext context, InputRouter? input = null, AtlasLibrary? atlases = null, IAvatarQuery? avatarQuery = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(context);
        Root = root;
        _context = context;
        _input = input;
        _atlases = atlases;

        var hud = ScreenElements.Named(root, "HUD");
        HudView = TeenPatiHUD.Create(hud, root, context);
        var dealPoint = ScreenElements.Named(root, "DealPoint");
        // Chips fly to and from the pot's chip stack, beside its amount, so a chip in flight never hides the amount.
        var pot = ScreenElements.Named(root, "PanelPot");
        pot = pot.Find("ChipStack") ?? pot;
        var avatar = ScreenElements.Named<Image>(root, "DefaultAvatar").Sprite
            ?? throw new LayoutException(root.Path, "DefaultAvatar", "the seats' default picture has no picture");
        Piles = new AndarBaharPiles(root.FindByName("CanvasGame/GamePlay/AndarBahir"));
        for (var i = 0; i < _seats.Length; i++)
        {
            _places[i] = ScreenElements.Named(root, "Place" + i);
            var seat = ScreenElements.Named(root, TableSeat.DefaultSeatName(i));
            _seats[i] = PlayerUI.Create(seat, context, i, dealPoint, pot, avatar);
            _seats[i].avatarQuery = avatarQuery;
            _seats[i].AndarBaharRoundEnded = Piles.ShowResult;
            BindInfoPanelClose(seat);
        }
    }

    public Element Root { get; }

    public TeenPatiHUD HudView { get; }

    /// <summary>The Andar Bahar piles in the middle of the table.</summary>
    public AndarBaharPiles Piles { get; }

    public ITableTexts Hud => HudView;

    /// <summary>The local controls, once the local player's networked object has them.</summary>
    public LocalPlayerPun? LocalControls { get; private set; }

    public IReadOnlyList<PlayerUI> SeatViews => _seats;

    public ISeatView Seat(int index) => _seats[index];

    public ISeatView? FindSeatView(string name)
    {
        foreach (var seat in _seats)
        {
            if (seat.Name == name)
                return seat;
        }

        return null;
    }

    /// <summary>The screen anchor of place <paramref name="place"/>; place 2 is the bottom centre, the local player's.</summary>
    public Element Place(int place) => _places[place];

    public void PlaceSeat(int seatIndex, int place)
    {
        var seat = _seats[seatIndex];
        seat.Element.SetParent(_places[place]);
        seat.Element.AnchoredPosition = Vector2.Zero;
        seat.EnableSlot(place);
    }

    public void ApplyVariant(eTable table) => HudView.Start(table);

    /// <summary>The table picture named after the variant, and the variant's own background for variants 5 to 9.</summary>
    public void ApplyTableBackground(eTable table)
    {
        var name = table.ToString();
        if (Root.FindByName("Table")?.GetComponent<Image>() is { } tableImage)
        {
            tableImage.Sprite = Sprite.FromAtlas(tableImage.Sprite?.Atlas ?? TablesAtlas, name);
            // The Andar Bahar table keeps the others' place: scaled up it lost its rim at the top of the screen.
            if (table == eTable.AndarBahar && _atlases is not null)
                tableImage.SetNativeSize(_atlases);
        }
        if (table is >= eTable.Muflis and <= eTable.AndarBahar
            && Root.FindByName("CanvasGame/Background")?.GetComponent<Image>() is { } background)
        {
            background.Sprite = Sprite.FromAtlas(background.Sprite?.Atlas ?? TablesAtlas, "BG_" + name);
        }
    }

    public void ShowShareButton() => Root.FindByName("ButtonShare")?.SetActive(true);

    public ILocalControls CreateLocalControls(PlayerManagerPun player)
    {
        LocalControls?.Destroy();
        LocalControls = new LocalPlayerPun(_context, Root, HudView, player, _input, _atlases) { SeatView = () => FindSeatView(player.GetNameUI()), Piles = Piles };
        return LocalControls;
    }

    /// <summary>The table screen is being left: the local controls stop listening to the keys and their timers.</summary>
    public void Close()
    {
        LocalControls?.Destroy();
        LocalControls = null;
        foreach (var seat in _seats)
            _context.Loop.Release(seat);
        _context.Loop.Release(HudView);
    }

    // The info panels close through their own button.
    private static void BindInfoPanelClose(Element seat)
    {
        for (var k = 0; k < PlayerUI.SlotCount; k++)
        {
            var panel = seat.Find(k + "/PanelPlayerInfo");
            if (panel?.Find("ButtonClose")?.GetComponent<Button>() is { } close)
                close.OnClick.AddListener(() => panel.SetActive(false));
        }
    }
}
