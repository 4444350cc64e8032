using Microsoft.Extensions.Logging;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Rooms.Video;

/// <summary>The room server's video channels, each connection a WebSocket of its own to its video endpoint.</summary>
public sealed class WebSocketVideoChannels(Uri server, ILogger? logger = null) : IVideoChannels
{
    /// <inheritdoc />
    public IVideoLink Open(VideoTicketGranted ticket) => new WebSocketVideoLink(server, ticket, logger);
}
