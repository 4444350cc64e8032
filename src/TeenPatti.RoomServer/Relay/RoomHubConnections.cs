using Microsoft.AspNetCore.SignalR;

namespace TeenPatti.RoomServer.Relay;

/// <summary>
/// SignalR's own connection bookkeeping for the room hub, which also hands the relay each connection itself (in
/// the connection's items, which the hub's context shares): the relay writes frames to it directly, one encoding
/// shared by every receiver, instead of looking the connection up and encoding the frame again for each one.
/// </summary>
public sealed class RoomHubConnections : DefaultHubLifetimeManager<RoomHub>
{
    private static readonly object ConnectionKey = new();

    public RoomHubConnections(ILogger<DefaultHubLifetimeManager<RoomHub>> logger) : base(logger) { }

    public override Task OnConnectedAsync(HubConnectionContext connection)
    {
        connection.Items[ConnectionKey] = connection;
        return base.OnConnectedAsync(connection);
    }

    /// <summary>The connection behind a hub call's context; SignalR registers it before the hub hears of it.</summary>
    internal static bool TryGet(HubCallerContext context, out HubConnectionContext connection)
    {
        connection = (context.Items.TryGetValue(ConnectionKey, out var held) ? held as HubConnectionContext : null)!;
        return connection is not null;
    }
}
