using System.Collections.Concurrent;
using Microsoft.AspNetCore.SignalR;

namespace TeenPatti.RoomServer.Relay;

/// <summary>
/// SignalR's own connection bookkeeping for the room hub, which also hands the relay each connection itself: the
/// relay writes frames to it directly, one encoding shared by every receiver, instead of looking the connection up
/// and encoding the frame again for each one.
/// </summary>
public sealed class RoomHubConnections : DefaultHubLifetimeManager<RoomHub>
{
    private readonly ConcurrentDictionary<string, HubConnectionContext> open = new();

    public RoomHubConnections(ILogger<DefaultHubLifetimeManager<RoomHub>> logger) : base(logger) { }

    public override Task OnConnectedAsync(HubConnectionContext connection)
    {
        open[connection.ConnectionId] = connection;
        return base.OnConnectedAsync(connection);
    }

    public override Task OnDisconnectedAsync(HubConnectionContext connection)
    {
        open.TryRemove(connection.ConnectionId, out _);
        return base.OnDisconnectedAsync(connection);
    }

    internal bool TryGet(string connectionId, out HubConnectionContext connection) =>
        open.TryGetValue(connectionId, out connection!);
}
