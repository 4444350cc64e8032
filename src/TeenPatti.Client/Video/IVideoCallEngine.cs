using TeenPatti.Framework.UI;
using TeenPatti.Rooms.Video;

namespace TeenPatti.Client.Video;

/// <summary>
/// The video-call engine the table uses: one channel per room, the local camera as user 0, every other user by
/// his actor number. Its events are raised on the game thread, from <see cref="Service"/>.
/// </summary>
public interface IVideoCallEngine
{
    /// <summary>Local user joined the channel: channel name, user id, milliseconds since the join was asked.</summary>
    event Action<string, uint, int>? OnJoinChannelSuccess;

    /// <summary>Another user joined: his user id, milliseconds since the local join.</summary>
    event Action<uint, int>? OnUserJoined;

    /// <summary>Another user left: his user id and why.</summary>
    event Action<uint, VideoOfflineReason>? OnUserOffline;

    /// <summary>How much the engine logs (a bit mask; 0x080F logs everything but debug detail).</summary>
    void SetLogFilter(uint filter);

    /// <summary>Starts the video module: the camera opens.</summary>
    void EnableVideo();

    /// <summary>Whether the local camera is opened and sent at all; off, the user is still in the channel and sees the others.</summary>
    void EnableLocalVideo(bool enabled);

    /// <summary>Frames (the camera's and the other users') are decoded for the surfaces.</summary>
    void EnableVideoObserver();

    void DisableVideoObserver();

    /// <summary>No sound is sent or played.</summary>
    void DisableAudio();

    /// <summary>Joins the channel named <paramref name="channelName"/> as <paramref name="uid"/>; 0 when the join is under way.</summary>
    int JoinChannel(string? token, string channelName, string? info, uint uid);

    void LeaveChannel();

    /// <summary>Stops the camera and the channel; the engine is not used again.</summary>
    void Destroy();

    string GetSdkVersion();

    /// <summary>Why the camera could not be opened, once <see cref="EnableVideo"/> found out; null while it works.</summary>
    string? CameraProblem { get; }

    /// <summary>The newest picture of user <paramref name="uid"/> (0: the local camera, mirrored), or null.</summary>
    ITextureHandle? Picture(uint uid);

    /// <summary>Sends the camera's newest frame and takes what the channel brought; raises the events. Game thread.</summary>
    void Service();
}
