using System.Net;
using System.Net.WebSockets;
using MessagePack;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.Http.Connections.Client;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using TeenPatti.Rooms.Client;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Rooms.SignalR;

/// <summary>
/// The link to a room server over SignalR (WebSockets, MessagePack). It never reconnects by itself: a dropped
/// connection or a server restart is reported as <see cref="Closed"/>, and the game decides what to do next.
/// </summary>
public sealed class SignalRRoomTransport : IRoomTransport
{
    /// <summary>Server hub method that takes one client frame.</summary>
    public const string ServerMethod = "Send";

    /// <summary>Server hub method by which the client says it is closing on purpose.</summary>
    public const string LeaveMethod = "Leave";

    /// <summary>Client method on which the server delivers frames.</summary>
    public const string ClientMethod = "m";

    private const int StateNew = 0, StateOpening = 1, StateOpen = 2, StateClosing = 3;

    private readonly HubConnection _connection;
    private readonly SignalRTransportOptions _options;
    private readonly ILogger _logger;
    private readonly OrderedSender _outgoing;
    private Task _opening = Task.CompletedTask;
    private Task _stopping = Task.CompletedTask;
    private int _state = StateNew;
    private int _closedRaised;
    private volatile bool _closeRequested;
    // Why the server said it would close us, or why we gave up on what it sent.
    private DisconnectCause? _knownCause;
    // Why the server turned the connect away before the upgrade, when its answer said.
    private volatile bool _alreadyConnected;

    /// <summary>A link to the room server at <paramref name="server"/> (its base address; the hub path comes from <paramref name="options"/>); nothing connects until <see cref="Open"/>.</summary>
    public SignalRRoomTransport(Uri server, SignalRTransportOptions? options = null, ILoggerFactory? logs = null)
    {
        _options = options ?? SignalRTransportOptions.Default;
        _logger = (ILogger?)logs?.CreateLogger<SignalRRoomTransport>() ?? NullLogger.Instance;
        var hubUrl = new Uri(server, _options.HubPath);
        var builder = new HubConnectionBuilder()
            .WithUrl(hubUrl, HttpTransportType.WebSockets, o =>
            {
                o.SkipNegotiation = true;
                o.WebSocketFactory = ConnectSocketAsync;
                foreach (var (name, value) in _options.Headers?.Invoke() ?? new Dictionary<string, string>())
                    o.Headers[name] = value;
            })
            .AddMessagePackProtocol();
        if (logs is not null)
            builder.Services.AddSingleton(logs);
        _connection = builder.Build();
        _connection.KeepAliveInterval = _options.KeepAliveInterval;
        _connection.ServerTimeout = _options.ServerTimeout;
        _connection.On<byte[]>(ClientMethod, OnFrame);
        foreach (var (method, handler) in _options.ServerNotices)
            _connection.On(method, handler);
        _connection.Closed += OnConnectionClosed;
        _outgoing = new OrderedSender(frame => _connection.SendAsync(ServerMethod, frame));
        // The connection is going away; Closed reports it.
        _outgoing.Failed += e => _logger.LogDebug(e, "Send to the room server failed");
    }

    /// <inheritdoc/>
    public event Action? Opened;

    /// <inheritdoc/>
    public event Action<ServerMessage>? Received;

    /// <inheritdoc/>
    public event Action<DisconnectCause>? Closed;

    /// <summary>Starts connecting in the background; only the first call does anything.</summary>
    public void Open()
    {
        if (Interlocked.CompareExchange(ref _state, StateOpening, StateNew) != StateNew) return;
        _opening = OpenAsync();
    }

    /// <summary>Serializes the message and sends it in order; dropped unless the link is open.</summary>
    public void Send(ClientMessage message)
    {
        if (Volatile.Read(ref _state) != StateOpen) return;
        _outgoing.Enqueue(RoomWire.Serialize(message));
    }

    /// <summary>Closes on purpose, after the frames already queued go out (within the close grace); safe while opening and more than once.</summary>
    public void Close()
    {
        _closeRequested = true;
        var was = Interlocked.Exchange(ref _state, StateClosing);
        switch (was)
        {
            case StateNew:
                RaiseClosed(DisconnectCause.ClientRequest);
                break;
            case StateOpen:
                _stopping = StopAfterSendsAsync();
                break;
            // Opening: OpenAsync sees the request when the start completes. Closing: already on its way.
        }
    }

    /// <summary>Closes the link and disposes the connection once it is closed; does not wait.</summary>
    public void Dispose()
    {
        Close();
        _ = DisposeWhenClosedAsync();
    }

    private async Task OpenAsync()
    {
        try
        {
            using var timeout = new CancellationTokenSource(_options.ConnectTimeout);
            await _connection.StartAsync(timeout.Token);
        }
        catch (Exception e)
        {
            if (_closeRequested)
                _logger.LogDebug(e, "Connection given up while it was opening");
            else
                _logger.LogWarning(e, "Could not connect to the room server");
            RaiseClosed(_closeRequested ? DisconnectCause.ClientRequest
                : _alreadyConnected ? DisconnectCause.AlreadyConnected
                : DisconnectCause.ConnectFailed);
            return;
        }

        if (Interlocked.CompareExchange(ref _state, StateOpen, StateOpening) != StateOpening)
        {
            // Closed while connecting.
            await _connection.StopAsync();
            RaiseClosed(DisconnectCause.ClientRequest);
            return;
        }

        Opened?.Invoke();
    }

    // SignalR's own socket, but one that keeps the answer's status: a 409 before the upgrade means this player
    // (its account or guest key) is connected already, which the game says in its own words.
    private async ValueTask<WebSocket> ConnectSocketAsync(WebSocketConnectionContext context, CancellationToken cancel)
    {
        var socket = new ClientWebSocket();
        try
        {
            socket.Options.CollectHttpResponseDetails = true;
            foreach (var (name, value) in context.Options.Headers)
                socket.Options.SetRequestHeader(name, value);
            await socket.ConnectAsync(context.Uri, cancel);
            return socket;
        }
        catch (WebSocketException)
        {
            _alreadyConnected = socket.HttpStatusCode == HttpStatusCode.Conflict;
            socket.Dispose();
            throw;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

        private async Task StopAfterSendsAsync()
    {
        try
        {
            await _outgoing.CompleteAsync().WaitAsync(_options.CloseGrace);
            // Without this the server cannot tell a close on purpose from a lost connection.
            await _connection.SendAsync(LeaveMethod).WaitAsync(_options.CloseGrace);
        }
        catch (Exception e)
        {
            _logger.LogDebug(e, "Leave not delivered before closing");
        }
        await _connection.StopAsync();
    }

    private void OnFrame(byte[] frame)
    {
        if (Volatile.Read(ref _closedRaised) != 0) return;
        ServerMessage message;
        try
        {
            message = RoomWire.DeserializeServer(frame);
        }
        catch (MessagePackSerializationException e)
        {
            _logger.LogError(e, "Unreadable frame from the room server; closing the link");
            _knownCause ??= DisconnectCause.MalformedFrame;
            _ = _connection.StopAsync();
            return;
        }

        Received?.Invoke(message);
        if (message is Goodbye goodbye)
        {
            // The server is done with us: close our side now rather than wait to be cut off.
            _knownCause ??= goodbye.Cause;
            _ = _connection.StopAsync();
        }
    }

    private Task OnConnectionClosed(Exception? error)
    {
        _ = _outgoing.CompleteAsync();
        DisconnectCause cause;
        if (_closeRequested) cause = DisconnectCause.ClientRequest;
        else if (_knownCause is { } known) cause = known;
        else if (error is TimeoutException) cause = DisconnectCause.Timeout;
        else cause = DisconnectCause.ConnectionLost;
        if (error is not null && !_closeRequested)
            _logger.LogInformation(error, "Room server connection closed: {Cause}", cause);
        RaiseClosed(cause);
        return Task.CompletedTask;
    }

    private void RaiseClosed(DisconnectCause cause)
    {
        Volatile.Write(ref _state, StateClosing);
        if (Interlocked.Exchange(ref _closedRaised, 1) != 0) return;
        Closed?.Invoke(cause);
    }

    private async Task DisposeWhenClosedAsync()
    {
        try
        {
            // A start cut short by disposal fails noisily inside SignalR; let it finish (it then stops at once).
            await _opening.WaitAsync(_options.ConnectTimeout);
            // Let the queued messages and the leave go out first.
            await _stopping.WaitAsync(_options.CloseGrace * 3);
        }
        catch (Exception e)
        {
            _logger.LogDebug(e, "Close did not finish before disposal");
        }
        await _connection.DisposeAsync();
    }
}
