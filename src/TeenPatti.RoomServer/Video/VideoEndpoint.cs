using System.Net.WebSockets;
using TeenPatti.Rooms.Video;
using TeenPatti.RoomServer.Relay;

namespace TeenPatti.RoomServer.Video;

/// <summary>
/// The video relay's WebSocket endpoint: a connection of its own per player and room, admitted only with the
/// ticket the room connection was given for that room (signed, naming room and actor) while that actor is still
/// in the room. The frames it sends are stamped with the ticket's actor; frames over the caps are dropped.
/// </summary>
public static class VideoEndpoint
{
    private const string BearerPrefix = "Bearer ";

    public static IServiceCollection AddVideoRelay(this IServiceCollection services, IConfiguration configuration)
    {
        var options = configuration.GetSection(VideoOptions.Section).Get<VideoOptions>() ?? new VideoOptions();
        var limits = options.Limits();
        services.AddSingleton(options);
        services.AddSingleton(provider =>
        {
            var time = provider.GetRequiredService<TimeProvider>();
            if (string.IsNullOrEmpty(options.TicketSecret))
                return VideoTickets.WithRandomKey(limits.TicketLifetime, time);
            if (options.TicketSecret.Length < 32)
                throw new InvalidOperationException("Video:TicketSecret must be at least 32 characters.");
            return new VideoTickets(System.Text.Encoding.UTF8.GetBytes(options.TicketSecret), limits.TicketLifetime, time);
        });
        services.AddSingleton(provider =>
        {
            var core = provider.GetRequiredService<RoomRelay>().Core;
            core.VideoTickets = provider.GetRequiredService<VideoTickets>();
            return new VideoRelay(limits, provider.GetRequiredService<TimeProvider>(), core.HoldsActor);
        });
        services.AddSingleton<VideoWriters>();
        services.AddHostedService<VideoSweeper>();
        return services;
    }

    public static WebApplication MapVideo(this WebApplication app)
    {
        // Resolved now so the room core signs tickets from the first connection on.
        var relay = app.Services.GetRequiredService<VideoRelay>();
        var tickets = app.Services.GetRequiredService<VideoTickets>();
        var writers = app.Services.GetRequiredService<VideoWriters>();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(VideoEndpoint).FullName!);
        app.UseWhen(context => context.Request.Path == VideoWire.Path, branch => branch.UseWebSockets());
        var stopping = app.Lifetime.ApplicationStopping;
        app.Map(VideoWire.Path, context => ServeAsync(context, relay, tickets, writers, log, stopping));
        return app;
    }

    private static async Task ServeAsync(HttpContext context, VideoRelay relay, VideoTickets tickets, VideoWriters writers, ILogger log, CancellationToken stopping)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }

        // The ticket comes in the Authorization header, so it stays out of request logs; it opens one connection.
        string? authorization = context.Request.Headers.Authorization;
        string? ticket = authorization is { } value && value.StartsWith(BearerPrefix, StringComparison.Ordinal) ? value[BearerPrefix.Length..] : null;
        if (!tickets.TryValidate(ticket, out var version, out var room, out var actor))
        {
            context.Response.StatusCode = StatusCodes.Status401Unauthorized;
            return;
        }

        if (context.Request.Query["room"] != room)
        {
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }

        if (!tickets.TryRedeem(ticket, out _, out _, out _))
        {
            context.Response.StatusCode = StatusCodes.Status401Unauthorized;
            return;
        }

        using var socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        // A server going down ends its video connections at once: they hold nothing worth a goodbye.
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
        var peer = new WebSocketVideoPeer(socket, stop);
        writers.Add(peer);
        var member = relay.Join(version, room, actor, peer);
        if (member is null)
        {
            VideoWriters.Remove(peer);
            // Left the room between the ticket and the connection.
            await socket.CloseAsync(WebSocketCloseStatus.PolicyViolation, "not in the room", context.RequestAborted).ConfigureAwait(false);
            return;
        }

        var reason = VideoOfflineReason.Dropped;
        try
        {
            reason = await ReadAsync(socket, relay, member, stop.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            log.LogDebug("Video connection of actor {Actor} in {Room} lost: {Reason}", actor, room, e.Message);
        }
        finally
        {
            relay.Leave(member, reason);
            VideoWriters.Remove(peer);
            await stop.CancelAsync().ConfigureAwait(false);
        }

        if (member.Refused > 0)
            log.LogInformation("Video of actor {Actor} in {Room}: {Refused} frames over the caps dropped", actor, room, member.Refused);
    }

    // Reads the sender's frames into a buffer of the frame cap: a larger message is read through and dropped.
    private static async Task<VideoOfflineReason> ReadAsync(WebSocket socket, VideoRelay relay, VideoMember member, CancellationToken stop)
    {
        var buffer = new byte[relay.Limits.MaxFrameBytes + VideoWire.ClientHeader];
        while (!member.HasLeft)
        {
            int length = 0;
            bool oversized = false;
            ValueWebSocketReceiveResult result;
            do
            {
                if (length == buffer.Length)
                {
                    oversized = true;
                    length = 0;
                }

                result = await socket.ReceiveAsync(buffer.AsMemory(length), stop).ConfigureAwait(false);
                length += result.Count;
            }
            while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);

            if (result.MessageType == WebSocketMessageType.Close)
            {
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", stop).ConfigureAwait(false);
                return VideoOfflineReason.Quit;
            }

            if (oversized)
            {
                relay.Oversized(member);
            }
            else if (VideoWire.TryReadClientFrame(buffer.AsSpan(0, length), out long capture, out var jpeg))
            {
                relay.Publish(member, capture, jpeg);
            }
        }

        return VideoOfflineReason.Removed;
    }
}
