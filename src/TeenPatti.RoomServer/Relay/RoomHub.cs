using Microsoft.AspNetCore.SignalR;

namespace TeenPatti.RoomServer.Relay;

/// <summary>
/// The room service's SignalR endpoint: clients send serialized room messages with <see cref="Send"/> and receive
/// them on the client method <see cref="SignalRConnectionSink.ClientMethod"/>.
/// </summary>
public sealed class RoomHub : Hub
{
    private readonly RoomRelay _relay;

    public RoomHub(RoomRelay relay) => _relay = relay;

    public override Task OnConnectedAsync()
    {
        _relay.Connected(Context);
        return Task.CompletedTask;
    }

    /// <summary>One client frame: a serialized room message.</summary>
    public Task Send(byte[] frame) => _relay.Received(Context.ConnectionId, frame);

    /// <summary>The client is about to close on purpose.</summary>
    public void Leave() => _relay.Leaving(Context.ConnectionId);

    /// <summary>
    /// Not for clients: the protocol puts this call in place of each message a connection sends past its
    /// allowance (a client calling it closes only itself). It returns once the connection is cut.
    /// </summary>
    public Task RateLimited() => _relay.RateLimited(Context.ConnectionId);

    public override Task OnDisconnectedAsync(Exception? exception)
    {
        _relay.Disconnected(Context.ConnectionId, exception);
        return Task.CompletedTask;
    }
}
