/*
 * Drives one SignalR connection to the broadcast hub. JoinAsync has to finish before SendAsync,
 * because it opens the connection and enters the group that the hub relays to. The sent timestamp
 * travels in the first eight bytes of the payload and is raised through Received at the group's
 * other members, not at the sender.
 */
using System.Buffers.Binary;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;

namespace TeenPatti.LoadTest.Baseline;

/// <summary>A client of <see cref="BroadcastHub"/>: the same traffic as a room client, with nothing on top.</summary>
public sealed class BaselineLoadClient : ILoadClient
{
    private readonly HubConnection _connection;
    private readonly int _payloadSize;

    public BaselineLoadClient(Uri server, int payloadSize)
    {
        // The timestamp needs eight bytes, so a requested size of 3 becomes 8 while 100 stays 100.
        _payloadSize = Math.Max(8, payloadSize);
        // SkipNegotiation works only with WebSockets as the sole transport, so the two settings
        // must change together.
        _connection = new HubConnectionBuilder()
            .WithUrl(new Uri(server, BaselineServer.HubPath), HttpTransportType.WebSockets, o => o.SkipNegotiation = true)
            .AddMessagePackProtocol()
            .Build();
        _connection.On<byte[]>("m", payload => Received?.Invoke(BinaryPrimitives.ReadInt64LittleEndian(payload)));
    }

    public event Action<long>? Received;

    public bool Connected => _connection.State == HubConnectionState.Connected;

    public async Task JoinAsync(string room, bool first, CancellationToken cancel)
    {
        await _connection.StartAsync(cancel);
        await _connection.InvokeAsync("Join", room, cancel);
    }

    public Task SendAsync(long timestamp)
    {
        var payload = new byte[_payloadSize];
        BinaryPrimitives.WriteInt64LittleEndian(payload, timestamp);
        return _connection.SendAsync("Broadcast", payload);
    }

    /// <summary>The bare hub drops no idle client.</summary>
    public void KeepAliveIfIdle() { }

    public ValueTask DisposeAsync() => _connection.DisposeAsync();
}
