using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;
using TeenPatti.Client;
using TeenPatti.Client.Table;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Records;
using TeenPatti.Game.Rules;
using TeenPatti.Game.Table;

namespace TeenPatti.Tests.Client.Table;

/// <summary>
/// The table screen loaded headless from its layout file, with its views bound, a table controller of the
/// chosen variant and networked players that send into a <see cref="RecordingRoomLink"/>. Time is virtual.
/// </summary>
internal sealed class TableViewFixture
{
    /// <summary>Frames per second of <see cref="Run"/>: one fixed-rate update per frame.</summary>
    public const double FrameRate = 50;

    private static readonly Lazy<string> LayoutText = new(() => File.ReadAllText(Path.Combine(RepoRoot(), "assets", "screens", "table.json")));
    private int _nextViewId = 100;

    public TableViewFixture(eTable table = eTable.Standard, bool withInput = true)
    {
        Time = new FakeTimeProvider(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        Context = GameContext.CreateInMemory(Time, seed: 7);
        Context.Loop.Faulted += e => Faults.Add(e);
        Root = new LayoutLoader().Load(LayoutText.Value, "table.json").Root;
        Atlases = new AtlasLibrary();
        var cards = new SpriteAtlas(CardPictures.AtlasName);
        cards.Add("Spade7", new PictureInfo(150, 210));
        Atlases.Register(cards);
        var tables = new SpriteAtlas(TableScreen.TablesAtlas);
        tables.Add("AndarBahar", new PictureInfo(1040, 520));
        Atlases.Register(tables);
        Input = withInput ? new InputRouter(() => Root, new MemoryClipboard()) : null;
        Screen = new TableScreen(Root, Context, Input, Atlases);
        Main = new TeenPattiPhoton(
            new TableServices(Link, Context.Scheduler, Context.Random, Context.Preferences, null, NullLoggerFactory.Instance),
            Screen);
        Main.SetVariant(table);
        Screen.ApplyVariant(table);
    }

    public FakeTimeProvider Time { get; }
    public GameContext Context { get; }
    public Element Root { get; }
    public AtlasLibrary Atlases { get; }
    public InputRouter? Input { get; }
    public TableScreen Screen { get; }
    public TeenPattiPhoton Main { get; }
    public RecordingRoomLink Link { get; } = new();
    public List<Exception> Faults { get; } = new();

    public PlayerUI Seat(int i) => Screen.SeatViews[i];

    /// <summary>A networked player owned by <paramref name="owner"/> with the given record, not yet shown.</summary>
    public PlayerManagerPun Player(PlayerData? data = null, int owner = 1)
    {
        var player = new PlayerManagerPun(Main.Engine, NullLogger.Instance, _nextViewId++, owner);
        player.playerData = data ?? new PlayerData { NamePlayer = "Asha", Money = 1000, experience = 250 };
        if (player.playerData.currentCards.Length == 0)
            player.playerData.currentCards = new CardData[3];
        player.tableInfo = Main.Engine.tableInfo;
        return player;
    }

    /// <summary>A player shown in seat <paramref name="seat"/>, arranged so that seat 2 is at place 2.</summary>
    public PlayerManagerPun Seated(int seat, PlayerData? data = null, int owner = 1)
    {
        var player = Player(data, owner);
        Main.ReorderChairsPositionsOnTable(2);
        Seat(seat).SetIsFull(true);
        Main.Views.Bind(player, Seat(seat));
        Seat(seat).Init(player);
        return player;
    }

    /// <summary>The local human's controls on his own networked player, bound as they are built.</summary>
    public LocalPlayerPun LocalControls(PlayerManagerPun player)
    {
        var controls = (LocalPlayerPun)Screen.CreateLocalControls(player);
        Main.Views.Bind(player, controls);
        return controls;
    }

    /// <summary>Advances virtual time by <paramref name="seconds"/>, one fixed-rate update per frame.</summary>
    public void Run(double seconds) => Context.Loop.Step(seconds, FrameRate);

    /// <summary>Runs exactly <paramref name="frames"/> frames of one fixed-rate update each.</summary>
    public void Frames(int frames)
    {
        for (var i = 0; i < frames; i++)
            Context.Loop.Step(1 / FrameRate, FrameRate);
    }

    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "TeenPatti.slnx")))
                return dir.FullName;
        }

        throw new DirectoryNotFoundException("The repository root (TeenPatti.slnx) is not above " + AppContext.BaseDirectory);
    }
}
