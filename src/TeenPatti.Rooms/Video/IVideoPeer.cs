namespace TeenPatti.Rooms.Video;

/// <summary>One user's end of a video channel as the relay sees it: where the channel's reports for him go.</summary>
public interface IVideoPeer
{
    /// <summary>A report for this user; called from any thread, and must not block.</summary>
    void Deliver(in VideoEvent e);
}
