namespace TeenPatti.Rooms.Video;

/// <summary>The video channel of one room: its members, swapped as a whole so a frame's fan-out reads them without a lock.</summary>
internal sealed class VideoChannel(string gameVersion, string room)
{
    public string GameVersion { get; } = gameVersion;

    public string Room { get; } = room;

    public object Gate { get; } = new();

    public VideoMember[] Members = [];
}
