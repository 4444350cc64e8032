/*
 * Runs several game clients against one in-process room service in virtual time. Step and
 * StepUntil go to the harness, whose Frame event runs one frame of each client, so the room
 * service and the clients' loops move forward together.
 */
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Testing;
using Microsoft.Extensions.Time.Testing;
using TeenPatti.Testing.Rooms;

namespace TeenPatti.Tests.Client.Lobby;

/// <summary>Game clients with launch and lobby screens on one in-process room service and one virtual clock.</summary>
internal sealed class LobbyBed : IDisposable
{
    /// <summary>A Thursday, the 5th, at 10:00:07 local time (the zone is UTC).</summary>
    public static readonly DateTimeOffset DefaultStart = new(2026, 3, 5, 10, 0, 7, TimeSpan.Zero);

    private readonly List<LobbyClient> _clients = [];

    public LobbyBed(DateTimeOffset? start = null)
    {
        // Must be set before the harness, which takes both the provider and its Advance method to
        // move time.
        Time = new FakeTimeProvider(start ?? DefaultStart);
        Harness = new RoomTestHarness(Time, Time.Advance);
        Harness.Frame += () =>
        {
            // Loops over a copy, because a client added during a frame would otherwise break the
            // enumeration; it gets its first frame next time.
            foreach (var client in _clients.ToArray())
                client.RunFrame();
        };
    }

    public FakeTimeProvider Time { get; }

    public RoomTestHarness Harness { get; }

    public FakeLoggerProvider Logs { get; } = new();

    public LobbyClient AddClient(LobbyClientOptions? options = null)
    {
        var client = new LobbyClient(this, options ?? new LobbyClientOptions());
        _clients.Add(client);
        return client;
    }

    public void Step(double seconds) => Harness.Step(seconds);

    public void StepUntil(Func<bool> condition, double maxSeconds = 10, string what = "the condition")
    {
        // Throws instead of returning false, so a wait that runs out fails the test there and
        // names what was missing.
        if (!Harness.StepUntil(condition, maxSeconds))
            throw new Xunit.Sdk.XunitException($"{what} did not come within {maxSeconds} s of game time");
    }

    /// <summary>Log lines of every client, as written.</summary>
    public IReadOnlyList<string> LogLines => Logs.Collector.GetSnapshot().Select(r => r.Message).ToArray();

    public ILoggerFactory NewLoggerFactory() => LoggerFactory.Create(b => b.AddProvider(Logs).SetMinimumLevel(LogLevel.Debug));

    public void Dispose()
    {
        // Clients close first, while the harness that made their room clients still exists.
        foreach (var client in _clients)
            client.Dispose();
        Harness.Dispose();
    }
}
