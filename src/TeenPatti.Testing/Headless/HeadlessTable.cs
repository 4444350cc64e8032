using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using TeenPatti.Client;
using TeenPatti.Game.Net;
using TeenPatti.Game.Profile;
using TeenPatti.Game.Rules;
using TeenPatti.Game.Table;
using TeenPatti.Rooms.Client;
using TeenPatti.Rooms.InProcess;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Testing.Headless;

/// <summary>
/// A table played by several game clients in one process on one virtual clock, through the in-process room
/// service: each client has its own context, profile on in-memory preferences, room client and table controller.
/// </summary>
public sealed class HeadlessTable : IDisposable
{
    public const string GameVersion = "v4.2";

    private readonly TimeProvider _time;
    private readonly Action<TimeSpan> _advance;
    private readonly ILoggerFactory _loggers;
    private readonly List<HeadlessTableClient> _clients = new();

    // The clients still stepped: one that has left the table and its room is let go, so long runs with many
    // leavers do not step every leaver every frame.
    private readonly List<HeadlessTableClient> _active = new();
    private long _seed;

    /// <param name="time">The virtual clock every client and the host run on.</param>
    /// <param name="advance">Moves that clock on.</param>
    public HeadlessTable(TimeProvider time, Action<TimeSpan> advance, eTable variant, long seed, ILoggerFactory? loggers = null)
    {
        _time = time;
        _advance = advance;
        _loggers = loggers ?? NullLoggerFactory.Instance;
        Variant = variant;
        _seed = seed;
        Host = new InProcessRoomHost(time, logger: _loggers.CreateLogger("RoomHost"));
        RoomName = variant + "-table";
    }

    public eTable Variant { get; }
    public string RoomName { get; }
    public InProcessRoomHost Host { get; }
    public IReadOnlyList<HeadlessTableClient> Clients => _clients;

    /// <summary>Frames per virtual second when stepping.</summary>
    public double FramesPerSecond { get; set; } = 20;

    /// <summary>How long (milliseconds) a client whose link is lost keeps its place in the room; 0, at once gone.</summary>
    public int PlayerTtl { get; set; }

    /// <summary>Whether public tables get their bots.</summary>
    public bool Bots { get; set; } = true;

    /// <summary>Makes the table screen of a client, or null for a client whose table is not drawn.</summary>
    public Func<HeadlessTableClient, ITableScreen?>? ScreenFactory { get; set; }

    /// <summary>Makes scripted controls for a client's own player in place of the screen's, or null.</summary>
    public Func<HeadlessTableClient, PlayerManagerPun, ILocalControls?>? ControlsFactory { get; set; }

    /// <summary>The master client, as the service names it.</summary>
    public HeadlessTableClient? Master
    {
        get
        {
            // Among the clients still stepped: after a long run most clients ever made are gone.
            // A frozen client has not heard yet that it may have lost the role.
            foreach (var c in _active)
                if (!c.HasLeft && !c.IsFrozen && c.Room.IsMasterClient) return c;
            return null;
        }
    }

    /// <summary>The clients that have not left the table.</summary>
    public IEnumerable<HeadlessTableClient> PresentClients => _active.Where(c => !c.HasLeft);

    /// <summary>How many clients have not left the table.</summary>
    public int PresentCount
    {
        get
        {
            int present = 0;
            foreach (var c in _active)
                if (!c.HasLeft) present++;
            return present;
        }
    }

    /// <summary>
    /// A new client: connects, creates the room (the first one) or joins it, and opens the table screen. Returns
    /// once the client sits at the table, or null when the room would not take it (full or closed).
    /// </summary>
    public HeadlessTableClient? AddClient(string name, int money, int maxFrames = 200)
    {
        var context = GameContext.CreateInMemory(_time, _seed++, _loggers);
        var profile = new ProfileRegistry().Create(context.Preferences, _loggers.CreateLogger("PlayerSave"));
        profile.SaveNewName(name);
        profile.SaveNewMoney(money);
        profile.currentTable = Variant;
        HeadlessTableClient? client = null;
        var room = new RoomClient(() => client!.NewLink(Host, _time), _time, new RoomClientSettings { Jitter = () => context.Random.Value },
            _loggers.CreateLogger("RoomClient." + name));
        var link = new RoomClientLink(room, TeenPattiPhoton.ControllerViewId);
        client = new HeadlessTableClient(name, context, profile, room, link);
        bool failed = false;
        room.JoinRoomFailed += (_, _) => failed = true;
        room.CreateRoomFailed += (_, _) => failed = true;
        room.Connect(GameVersion, name);
        bool first = _clients.Count == 0;
        bool placed = false;
        room.Connected += () =>
        {
            // Once at the table, a connection that comes back is the client's own business (a rejoin).
            if (placed) return;
            placed = true;
            if (first) room.CreateRoom(RoomName, new RoomOptions(MaxPlayers: 5, PlayerTtl: PlayerTtl));
            else room.JoinRoom(RoomName);
        };
        for (int i = 0; i < maxFrames && !room.InRoom && !failed; i++) StepFrame(client);
        if (!room.InRoom)
        {
            client.Dispose();
            return null;
        }
        _clients.Add(client);
        _active.Add(client);
        OpenTable(client);
        return client;
    }

    private void OpenTable(HeadlessTableClient client)
    {
        var screen = ScreenFactory?.Invoke(client);
        var services = new TableServices(client.Link, client.Context.Scheduler, client.Context.Random,
            client.Context.Preferences, client.Profile, _loggers) { GenerateBots = Bots };
        Func<PlayerManagerPun, ILocalControls>? controls = null;
        if (ControlsFactory is not null)
            controls = p => ControlsFactory(client, p) ?? screen?.CreateLocalControls(p)!;
        var table = new TeenPattiPhoton(services, screen, controls);
        table.LeftTable += () => client.HasLeft = true;
        client.Table = table;
        client.Screen = screen;
        client.Link.Attach(table);
        table.Setup();
    }

    /// <summary>Runs before every frame of every client.</summary>
    public event Action? FrameStarting;

    /// <summary>Runs after every frame of every client.</summary>
    public event Action? FrameRan;

    /// <summary>One frame on every client, without moving the clock.</summary>
    public void RunFrame()
    {
        FrameStarting?.Invoke();
        foreach (var c in _active.ToArray())
            if (!c.IsFrozen) c.Frame();
        LetGoOfLeavers();
        FrameRan?.Invoke();
    }

    private void StepFrame(HeadlessTableClient extra)
    {
        _advance(TimeSpan.FromSeconds(1 / FramesPerSecond));
        foreach (var c in _active.ToArray())
            if (!c.IsFrozen) c.Frame();
        extra.Frame();
        LetGoOfLeavers();
    }

    private void LetGoOfLeavers()
    {
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var c = _active[i];
            if (!c.HasLeft || c.Room.InRoom) continue;
            // Off the service too, so nothing piles up for a client nobody services.
            if (c.Room.IsConnected) c.Room.Disconnect();
            _active.RemoveAt(i);
        }
    }

    /// <summary>Moves the clock on by <paramref name="seconds"/> in frames, running every client each frame.</summary>
    public void Step(double seconds)
    {
        long frames = Math.Max(1, (long)Math.Round(seconds * FramesPerSecond));
        var dt = TimeSpan.FromTicks((long)Math.Round(seconds * TimeSpan.TicksPerSecond / frames));
        for (long i = 0; i < frames; i++)
        {
            _advance(dt);
            RunFrame();
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false when it did not within <paramref name="maxSeconds"/>.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds)
    {
        double step = 1 / FramesPerSecond;
        for (double t = 0; t < maxSeconds; t += step)
        {
            if (condition()) return true;
            Step(step);
        }
        return condition();
    }

    public void Dispose()
    {
        foreach (var c in _clients) c.Dispose();
        Host.Dispose();
    }
}
