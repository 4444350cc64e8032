/*
 * Adapts RoomTestHarness to the test bed interface, so that the shared semantic suite can run
 * without a network. Waiting and passing time step the harness, which moves the virtual clock
 * through the Advance delegate it was given, so a wait takes virtual seconds and not real ones.
 */
using Microsoft.Extensions.Time.Testing;
using TeenPatti.Rooms.Client;
using TeenPatti.Rooms.InProcess;
using TeenPatti.Rooms.Tests.Semantics;
using TeenPatti.Testing.Rooms;

namespace TeenPatti.Rooms.Tests.InProcess;

/// <summary>The in-process host and its clients on a virtual clock.</summary>
public sealed class InProcessTestBed : IRoomTestBed
{
    private readonly FakeTimeProvider clock = new(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));

    public InProcessTestBed(bool serializeMessages = true)
    {
        Harness = new RoomTestHarness(clock, clock.Advance);
        // Set before a client exists, so a bed uses one way of passing messages from its first
        // message on.
        Harness.Host.SerializeMessages = serializeMessages;
    }

    public RoomTestHarness Harness { get; }

    public TimeSpan KeepAliveTimeout => Harness.Host.Core.Limits.KeepAliveTimeout;

    public RoomClient NewClient() => Harness.AddClient();

    public bool WaitUntil(Func<bool> condition, TimeSpan within) => Harness.StepUntil(condition, within.TotalSeconds);

    public void Pass(TimeSpan duration) => Harness.Step(duration.TotalSeconds);

    public void Drop(RoomClient client) => Harness.LinkOf(client).Drop();

    public void Silence(RoomClient client) => Harness.LinkOf(client).GoSilent();

    public void StopService() => Harness.Host.Shutdown();

    public void Dispose() => Harness.Dispose();
}
