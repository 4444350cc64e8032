/*
 * Opens a WebSocket to the room hub and sends the room protocol's connect request before a caller
 * gets the object. Protocol messages then go through SendAsync and arbitrary hub methods through
 * InvokeAsync. The leaderboard token the server pushes is kept for TokenAsync.
 */
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using TeenPatti.Leaderboard;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.SignalR;

namespace TeenPatti.LoadTest;

/// <summary>A SignalR connection to the room hub driven call by call, for the floods: no ordering, no keep-alive of the room service.</summary>
public sealed class RawHub : IAsyncDisposable
{
    private readonly HubConnection connection;
    /// <summary>
    /// TrySetResult keeps the first token and ignores later ones.
    /// </summary>
    private readonly TaskCompletionSource<string> token = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// Both handlers are registered before StartAsync, so a token pushed early is not missed; room
    /// frames are dropped.
    /// </summary>
    private RawHub(HubConnection connection)
    {
        this.connection = connection;
        connection.On<string>(LeaderboardTokenSlot.ClientMethod, t => token.TrySetResult(t));
        connection.On<byte[]>(SignalRRoomTransport.ClientMethod, _ => { });
    }

    public bool IsOpen => connection.State == HubConnectionState.Connected;

    public static async Task<RawHub> ConnectAsync(Uri server, string nickname, CancellationToken stop)
    {
        var built = new HubConnectionBuilder()
            .WithUrl(new Uri(server, SignalRTransportOptions.Default.HubPath), HttpTransportType.WebSockets, o => o.SkipNegotiation = true)
            .AddMessagePackProtocol()
            .Build();
        var hub = new RawHub(built);
        await built.StartAsync(stop);
        await hub.SendAsync(new ConnectRequest("load", nickname + "-" + Guid.NewGuid().ToString("N")[..8]), stop);
        return hub;
    }

    public Task SendAsync(ClientMessage message, CancellationToken stop) =>
        connection.SendAsync(SignalRRoomTransport.ServerMethod, RoomWire.Serialize(message), stop);

    /// <summary>
    /// Completes once the call is sent, without waiting for the hub method's result.
    /// </summary>
    public Task InvokeAsync(string method, object?[] args, CancellationToken stop) => connection.SendCoreAsync(method, args, stop);

    /// <summary>
    /// Returns at once if the token is already here, and throws TimeoutException after ten seconds
    /// without one.
    /// </summary>
    public Task<string> TokenAsync(CancellationToken stop) => token.Task.WaitAsync(TimeSpan.FromSeconds(10), stop);

    public async ValueTask DisposeAsync() => await connection.DisposeAsync();
}
