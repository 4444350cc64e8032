using TeenPatti.Rooms.Client;
using TeenPatti.Rooms.InProcess;
using TeenPatti.Rooms.Server;

namespace TeenPatti.Testing.Rooms;

/// <summary>
/// Several room clients and one in-process host on one virtual clock. <see cref="Step"/> moves the clock frame by
/// frame and services every client each frame, as each game loop would. The clock is whatever the test drives:
/// pass its <see cref="TimeProvider"/> and the way to move it (for a FakeTimeProvider, its Advance).
/// </summary>
public sealed class RoomTestHarness : IDisposable
{
    private readonly Action<TimeSpan> _advance;
    private readonly RoomClientSettings? _clientSettings;
    private readonly List<RoomClient> _clients = [];
    private readonly Dictionary<RoomClient, InProcessTransport> _links = [];

    public RoomTestHarness(TimeProvider time, Action<TimeSpan> advance, RoomServiceLimits? limits = null, RoomClientSettings? clientSettings = null)
    {
        Time = time;
        _advance = advance;
        _clientSettings = clientSettings;
        Host = new InProcessRoomHost(time, limits);
    }

    public TimeProvider Time { get; }

    public InProcessRoomHost Host { get; }

    /// <summary>The length of one frame of <see cref="Step"/>.</summary>
    public TimeSpan FrameTime { get; set; } = TimeSpan.FromMilliseconds(20);

    /// <summary>Runs after each frame's servicing: where a test's game loops do their own frame.</summary>
    public event Action? Frame;

    public IReadOnlyList<RoomClient> Clients => _clients;

    /// <summary>A client of this host, not yet connected.</summary>
    public RoomClient AddClient()
    {
        RoomClient? client = null;
        client = new RoomClient(() =>
        {
            var link = Host.CreateTransport();
            _links[client!] = link;
            return link;
        }, Time, _clientSettings);
        _clients.Add(client);
        return client;
    }

    /// <summary>A client connected and in the lobby of its game version.</summary>
    public RoomClient Connect(string nickname, string gameVersion = "test")
    {
        var client = AddClient();
        client.Connect(gameVersion, nickname);
        if (!StepUntil(() => client.InLobby))
        {
            throw new InvalidOperationException("The client did not reach the lobby.");
        }

        return client;
    }

    /// <summary>The link of the client's current (or last) connection, to delay, drop or silence it.</summary>
    public InProcessTransport LinkOf(RoomClient client) => _links[client];

    /// <summary>Moves the clock by <paramref name="seconds"/> in frames, servicing every client each frame (and once before moving).</summary>
    public void Step(double seconds)
    {
        ServiceAll();
        var left = TimeSpan.FromSeconds(seconds);
        while (left > TimeSpan.Zero)
        {
            var frame = left < FrameTime ? left : FrameTime;
            _advance(frame);
            left -= frame;
            ServiceAll();
        }
    }

    /// <summary>Steps frame by frame until the condition holds (true) or <paramref name="maxSeconds"/> of virtual time pass (false).</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds = 10)
    {
        ServiceAll();
        var left = TimeSpan.FromSeconds(maxSeconds);
        while (!condition())
        {
            if (left <= TimeSpan.Zero)
            {
                return false;
            }

            _advance(FrameTime);
            left -= FrameTime;
            ServiceAll();
        }

        return true;
    }

    /// <summary>One frame without moving the clock: every client handles what has arrived.</summary>
    public void ServiceAll()
    {
        foreach (var client in _clients.ToArray())
        {
            client.Service();
        }

        Frame?.Invoke();
    }

    public void Dispose()
    {
        foreach (var client in _clients)
        {
            client.Dispose();
        }

        Host.Dispose();
    }
}
