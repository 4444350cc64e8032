using TeenPatti.Rooms.Server;

namespace TeenPatti.Rooms.Video;

/// <summary>One user in a video channel: who he is (stamped on his frames) and his sending allowance.</summary>
public sealed class VideoMember
{
    internal VideoMember(VideoChannel channel, int actor, IVideoPeer peer, TokenBucket rate)
    {
        Channel = channel;
        Actor = actor;
        Peer = peer;
        Rate = rate;
    }

    internal VideoChannel Channel { get; }

    /// <summary>The user's actor number in the room: his user id in the channel.</summary>
    public int Actor { get; }

    internal IVideoPeer Peer { get; }

    /// <summary>The member's newest frame, for receivers that copy it when they write.</summary>
    public VideoLatestFrame Latest { get; } = new();

    internal TokenBucket Rate { get; }

    /// <summary>Set once the member has left the channel.</summary>
    public bool HasLeft { get; internal set; }

    /// <summary>Frames of this member relayed.</summary>
    public long Relayed { get; internal set; }

    /// <summary>Frames of this member dropped for the caps.</summary>
    public long Refused { get; internal set; }
}
