namespace TeenPatti.Rooms.Video;

/// <summary>One report of a video channel to a user.</summary>
/// <param name="Kind">What happened.</param>
/// <param name="Actor">The user it is about (the sender of a frame), as its actor number in the room.</param>
/// <param name="Reason">Why a user left (<see cref="VideoEventKind.UserOffline"/>, <see cref="VideoEventKind.Closed"/>).</param>
/// <param name="CaptureMicros">When the sender captured the frame, microseconds of the sender's clock.</param>
/// <param name="Jpeg">The frame's picture; shared by every receiver, so never written to.</param>
public readonly record struct VideoEvent(VideoEventKind Kind, int Actor, VideoOfflineReason Reason = default, long CaptureMicros = 0, byte[]? Jpeg = null);
