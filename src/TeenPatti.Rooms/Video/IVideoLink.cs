namespace TeenPatti.Rooms.Video;

/// <summary>A client's connection to its room's video channel.</summary>
public interface IVideoLink : IDisposable
{
    /// <summary>Sends a frame of the local camera; a frame not yet out when the next comes is replaced by it.</summary>
    void Send(long captureMicros, byte[] jpeg);

    /// <summary>The next report of the channel, on the caller's (game) thread; false when none waits.</summary>
    bool TryReceive(out VideoEvent e);
}
