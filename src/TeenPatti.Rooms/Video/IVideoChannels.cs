using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Rooms.Video;

/// <summary>Opens video connections to the channels of a room service.</summary>
public interface IVideoChannels
{
    /// <summary>A connection to the channel <paramref name="ticket"/> admits to; it reports <see cref="VideoEventKind.Closed"/> when refused.</summary>
    IVideoLink Open(VideoTicketGranted ticket);
}
