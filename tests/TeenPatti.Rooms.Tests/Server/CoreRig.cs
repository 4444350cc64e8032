using Microsoft.Extensions.Time.Testing;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.Server;

namespace TeenPatti.Rooms.Tests.Server;

/// <summary>A core with a recording sink on a virtual clock, driven message by message.</summary>
public sealed class CoreRig
{
    public CoreRig(RoomServiceLimits? limits = null)
    {
        Core = new RoomServiceCore(Sink, Clock, limits);
    }

    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));

    public RecordingSink Sink { get; } = new();

    public RoomServiceCore Core { get; }

    /// <summary>A connection that has said hello and sits in the lobby of <paramref name="version"/>.</summary>
    public ConnectionId Connect(string name, string version = "test")
    {
        var id = new ConnectionId(name);
        Core.Connect(id);
        Core.Receive(id, new ConnectRequest(version, name));
        return id;
    }

    /// <summary>Connections in one room of five, the first its creator (actor 1).</summary>
    public ConnectionId[] Room(string room, int count, RoomOptions? options = null)
    {
        var ids = Enumerable.Range(1, count).Select(i => Connect(room + "-p" + i)).ToArray();
        Core.Receive(ids[0], new CreateRoomRequest(room, options ?? new RoomOptions(5), true));
        foreach (var id in ids.Skip(1))
        {
            Core.Receive(id, new JoinRoomRequest(room, true));
        }

        foreach (var id in ids)
        {
            Sink.Forget(id);
        }

        return ids;
    }

    public IEnumerable<T> Got<T>(ConnectionId id) where T : ServerMessage => Sink.To(id).OfType<T>();

    public void Advance(TimeSpan by, TimeSpan? tickEvery = null)
    {
        var step = tickEvery ?? TimeSpan.FromMilliseconds(100);
        for (var left = by; left > TimeSpan.Zero; left -= step)
        {
            Clock.Advance(left < step ? left : step);
            Core.Tick();
        }
    }
}
