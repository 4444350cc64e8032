namespace TeenPatti.Rooms.Video;

/// <summary>
/// A peer that takes frames from their senders' <see cref="VideoMember.Latest"/> when it writes, rather than being
/// handed each one: it is only told that a sender has a new frame.
/// </summary>
public interface IVideoFrameListener
{
    /// <summary><paramref name="sender"/> has a new frame; called from any thread, and must not block.</summary>
    void FrameWaiting(VideoMember sender);
}
