using MessagePack;
using Microsoft.AspNetCore.Http.Connections;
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

    private readonly HubConnection connection;
    private readonly SignalRTransportOptions options;
    private readonly ILogger logger;
    private readonly OrderedSender outgoing;
    private Task opening = Task.CompletedTask;
    private Task stopping = Task.CompletedTask;
    private int state = StateNew;
    private int closedRaised;
    private volatile bool closeRequested;
    // Why the server said it would close us, or why we gave up on what it sent.
    private DisconnectCause? knownCause;

    /// <summary>A link to the room server at <paramref name="server"/> (its base address; the hub path comes from <paramref name="options"/>); nothing connects until <see cref="Open"/>.</summary>
    public SignalRRoomTransport(Uri server, SignalRTransportOptions? options = null, ILoggerFactory? logs = null)
    {
        this.options = options ?? SignalRTransportOptions.Default;
        logger = (ILogger?)logs?.CreateLogger<SignalRRoomTransport>() ?? NullLogger.Instance;
        var hubUrl = new Uri(server, this.options.HubPath);
        var builder = new HubConnectionBuilder()
            .WithUrl(hubUrl, HttpTransportType.WebSockets, o => o.SkipNegotiation = true)
            .AddMessagePackProtocol();
        if (logs is not null)
            builder.Services.AddSingleton(logs);
        connection = builder.Build();
        connection.KeepAliveInterval = this.options.KeepAliveInterval;
        connection.ServerTimeout = this.options.ServerTimeout;
        connection.On<byte[]>(ClientMethod, OnFrame);
        foreach (var (method, handler) in this.options.ServerNotices)
            connection.On(method, handler);
        connection.Closed += OnConnectionClosed;
        outgoing = new OrderedSender(frame => connection.SendAsync(ServerMethod, frame));
        // The connection is going away; Closed reports it.
        outgoing.Failed += e => logger.LogDebug(e, "Send to the room server failed");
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
        if (Interlocked.CompareExchange(ref state, StateOpening, StateNew) != StateNew) return;
        opening = OpenAsync();
    }

    /// <summary>Serializes the message and sends it in order; dropped unless the link is open.</summary>
    public void Send(ClientMessage message)
    {
        if (Volatile.Read(ref state) != StateOpen) return;
        outgoing.Enqueue(RoomWire.Serialize(message));
    }

    /// <summary>Closes on purpose, after the frames already queued go out (within the close grace); safe while opening and more than once.</summary>
    public void Close()
    {
        closeRequested = true;
        var was = Interlocked.Exchange(ref state, StateClosing);
        switch (was)
        {
            case StateNew:
                RaiseClosed(DisconnectCause.ClientRequest);
                break;
            case StateOpen:
                stopping = StopAfterSendsAsync();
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
            using var timeout = new CancellationTokenSource(options.ConnectTimeout);
            await connection.StartAsync(timeout.Token);
        }
        catch (Exception e)
        {
            if (closeRequested)
                logger.LogDebug(e, "Connection given up while it was opening");
            else
                logger.LogWarning(e, "Could not connect to the room server");
            RaiseClosed(closeRequested ? DisconnectCause.ClientRequest : DisconnectCause.ConnectFailed);
            return;
        }

        if (Interlocked.CompareExchange(ref state, StateOpen, StateOpening) != StateOpening)
        {
            // Closed while connecting.
            await connection.StopAsync();
            RaiseClosed(DisconnectCause.ClientRequest);
            return;
        }

        Opened?.Invoke();
    }

    private async Task StopAfterSendsAsync()
    {
        try
        {
            await outgoing.CompleteAsync().WaitAsync(options.CloseGrace);
            // Without this the server cannot tell a close on purpose from a lost connection.
            await connection.SendAsync(LeaveMethod).WaitAsync(options.CloseGrace);
        }
        catch (Exception e)
        {
            logger.LogDebug(e, "Leave not delivered before closing");
        }
        await connection.StopAsync();
    }

    private void OnFrame(byte[] frame)
    {
        if (Volatile.Read(ref closedRaised) != 0) return;
        ServerMessage message;
        try
        {
            message = RoomWire.DeserializeServer(frame);
        }
        catch (MessagePackSerializationException e)
        {
            logger.LogError(e, "Unreadable frame from the room server; closing the link");
            knownCause ??= DisconnectCause.MalformedFrame;
            _ = connection.StopAsync();
            return;
        }

        Received?.Invoke(message);
        if (message is Goodbye goodbye)
        {
            // The server is done with us: close our side now rather than wait to be cut off.
            knownCause ??= goodbye.Cause;
            _ = connection.StopAsync();
        }
    }

    private Task OnConnectionClosed(Exception? error)
    {
        _ = outgoing.CompleteAsync();
        DisconnectCause cause;
        if (closeRequested) cause = DisconnectCause.ClientRequest;
        else if (knownCause is { } known) cause = known;
        else if (error is TimeoutException) cause = DisconnectCause.Timeout;
        else cause = DisconnectCause.ConnectionLost;
        if (error is not null && !closeRequested)
            logger.LogInformation(error, "Room server connection closed: {Cause}", cause);
        RaiseClosed(cause);
        return Task.CompletedTask;
    }

    private void RaiseClosed(DisconnectCause cause)
    {
        Volatile.Write(ref state, StateClosing);
        if (Interlocked.Exchange(ref closedRaised, 1) != 0) return;
        Closed?.Invoke(cause);
    }

    private async Task DisposeWhenClosedAsync()
    {
        try
        {
            // A start cut short by disposal fails noisily inside SignalR; let it finish (it then stops at once).
            await opening.WaitAsync(options.ConnectTimeout);
            // Let the queued messages and the leave go out first.
            await stopping.WaitAsync(options.CloseGrace * 3);
        }
        catch (Exception e)
        {
            logger.LogDebug(e, "Close did not finish before disposal");
        }
        await connection.DisposeAsync();
    }
}
