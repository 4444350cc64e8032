/*
 * Wraps one SignalR transport for tests: its events fill a message queue, an opened flag and a
 * close cause, and the waiting methods poll those fields through Poll. A test usually calls
 * EnterRoomAsync, which opens, connects and enters a room in turn, then sends requests and waits
 * for what comes back. Messages are never removed from the queue, so a wait can be met by one that
 * arrived before it began.
 */
using System.Collections.Concurrent;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.SignalR;

namespace TeenPatti.Rooms.Tests.Server;

/// <summary>A message-level client over the SignalR transport that records all it receives, for connection tests.</summary>
public sealed class TransportProbe : IDisposable
{
    private readonly ConcurrentQueue<ServerMessage> received = new();
    private int opened;
    private DisconnectCause? closed;

    public TransportProbe(Uri server, SignalRTransportOptions? options = null)
    {
        Transport = new SignalRRoomTransport(server, options);
        Transport.Opened += () => Volatile.Write(ref opened, 1);
        Transport.Received += received.Enqueue;
        Transport.Closed += cause => closed = cause;
    }

    public SignalRRoomTransport Transport { get; }

    /// <summary>
    /// The opened flag is never reset, so it is the close cause that turns this false again.
    /// </summary>
    public bool IsOpen => Volatile.Read(ref opened) != 0 && closed is null;

    public DisconnectCause? ClosedCause => closed;

    public IReadOnlyList<ServerMessage> Received => received.ToArray();

    public IEnumerable<T> All<T>() => received.OfType<T>();

    public void Send(ClientMessage message) => Transport.Send(message);

    public async Task OpenAsync()
    {
        Transport.Open();
        // A close also ends the wait, so a failed connect shows its cause in the assert below
        // instead of running into the time limit.
        await Poll.UntilAsync(() => Volatile.Read(ref opened) != 0 || closed is not null, "transport open");
        Assert.Null(closed);
    }

    /// <summary>Waits for a message of type <typeparamref name="T"/> that satisfies <paramref name="match"/>.</summary>
    public async Task<T> WaitForAsync<T>(Func<T, bool>? match = null, TimeSpan? limit = null) where T : ServerMessage
    {
        T? found = null;
        // Each poll scans from the oldest message, so repeating the same wait returns the same
        // message; pass a match to reach a later one.
        await Poll.UntilAsync(() => (found = received.OfType<T>().FirstOrDefault(m => match?.Invoke(m) ?? true)) is not null,
            $"a {typeof(T).Name}", limit);
        return found!;
    }

    public async Task<DisconnectCause> WaitClosedAsync(TimeSpan? limit = null)
    {
        await Poll.UntilAsync(() => closed is not null, "transport closed", limit);
        return closed!.Value;
    }

    /// <summary>Connects, then creates (or joins) <paramref name="room"/>; returns the local actor number.</summary>
    public async Task<int> EnterRoomAsync(string room, bool create, string version = "v-test", int maxPlayers = 5)
    {
        await OpenAsync();
        Send(new ConnectRequest(version, RawHubSocket.UniqueName("probe")));
        await WaitForAsync<ConnectAccepted>();
        if (create)
            Send(new CreateRoomRequest(room, new RoomOptions(MaxPlayers: maxPlayers), AutoCleanUp: true));
        else
            Send(new JoinRoomRequest(room, AutoCleanUp: true));
        var joined = await WaitForAsync<RoomJoined>(j => j.Room.Name == room);
        return joined.LocalActor;
    }

    public void Dispose() => Transport.Dispose();
}
