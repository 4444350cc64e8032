using Microsoft.Extensions.Logging;
using TeenPatti.Framework;
using TeenPatti.Framework.UI;
using TeenPatti.Rooms.Client;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.Video;

namespace TeenPatti.Client.Video;

/// <summary>
/// The video-call engine over the room service's video channels: the room connection gets a signed ticket for
/// the channel of its room, a video connection of its own carries the camera's JPEG frames out and the others'
/// in, and the pictures are decoded for the surfaces. Everything but the camera's capture runs on the game thread.
/// </summary>
public sealed class RelayVideoEngine : IVideoCallEngine
{
    public const string SdkVersion = "teenpatti-relay-1";

    private readonly RoomClient _rooms;
    private readonly IVideoChannels _channels;
    private readonly ICameraSource _camera;
    private readonly IVideoFrameDecoder _decoder;
    private readonly TimeProvider _time;
    private readonly ILogger _log;
    private readonly Dictionary<uint, ITextureHandle> _pictures = [];
    // Each user's picture before the newest: the next frame is drawn into it, so the shown texture changes with
    // every frame (the window presents a frame only when what it draws changed) and none is made per frame.
    private readonly Dictionary<uint, ITextureHandle> _spares = [];
    // The newest frame of each user among the reports of one service call: frames that arrived bunched (a stalled
    // frame, a burst off the network) are not all decoded and uploaded in one game frame, only the last.
    private readonly Dictionary<uint, byte[]> _newest = [];
    private IVideoLink? _link;
    private string? _channel;
    private uint _localUid;
    private long _joinAsked;
    private bool _video;
    private bool _localVideo = true;
    private bool _observer;
    private bool _cameraOpen;
    private bool _destroyed;
    private uint _logFilter = 0x080F;
    private readonly IRandom? _random;
    // A video connection lost under a player still in the room is opened again, half a second after the loss,
    // then twice as long each time up to 30 s, each wait shortened by up to a quarter at random.
    private static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(0.5);
    private static readonly TimeSpan LastRetry = TimeSpan.FromSeconds(30);
    private TimeSpan _retryWait = FirstRetry;
    private long? _retryAt;

    public RelayVideoEngine(RoomClient rooms, IVideoChannels channels, ICameraSource camera, IVideoFrameDecoder decoder, TimeProvider time, ILogger log,
        IRandom? random = null)
    {
        _random = random;
        _rooms = rooms;
        _channels = channels;
        _camera = camera;
        _decoder = decoder;
        _time = time;
        _log = log;
        _rooms.VideoTicketGranted += OnTicket;
    }

    public event Action<string, uint, int>? OnJoinChannelSuccess;
    public event Action<uint, int>? OnUserJoined;
    public event Action<uint, VideoOfflineReason>? OnUserOffline;

    public string? CameraProblem { get; private set; }

    /// <summary>Frames of the local camera sent into the channel.</summary>
    public long FramesSent { get; private set; }

    public void SetLogFilter(uint filter) => _logFilter = filter;

    public void EnableLocalVideo(bool enabled) => _localVideo = enabled;

    public void EnableVideo()
    {
        if (_video || _destroyed || !_localVideo)
            return;
        _video = true;
        _cameraOpen = _camera.TryOpen(out var problem);
        CameraProblem = _cameraOpen ? null : problem;
        if (!_cameraOpen && (_logFilter & 0x0004) != 0)
            _log.LogWarning("No camera: {Problem}", problem);
    }

    public void EnableVideoObserver() => _observer = true;

    public void DisableVideoObserver() => _observer = false;

    // The engine carries no sound at all.
    public void DisableAudio()
    {
    }

    public int JoinChannel(string? token, string channelName, string? info, uint uid)
    {
        if (_destroyed)
            return -1;
        _channel = channelName;
        _localUid = uid;
        _joinAsked = _time.GetTimestamp();
        if (_rooms.Room?.Name != channelName || _rooms.LocalActorNumber != (int)uid)
        {
            _log.LogWarning("Video channel {Channel} is not this client's room", channelName);
            return -2;
        }

        return _rooms.RequestVideoTicket() == RoomError.None ? 0 : -1;
    }

    private void OnTicket(VideoTicketGranted ticket)
    {
        if (_destroyed || _channel != ticket.Room || _link is not null)
            return;
        _link = _channels.Open(ticket);
    }

    public void LeaveChannel()
    {
        _retryAt = null;
        _link?.Dispose();
        _link = null;
        _channel = null;
        foreach (var uid in _pictures.Keys.Where(k => k != 0).ToArray())
            Forget(uid);
    }

    public void Destroy()
    {
        if (_destroyed)
            return;
        LeaveChannel();
        _destroyed = true;
        _rooms.VideoTicketGranted -= OnTicket;
        _camera.Dispose();
        foreach (var uid in _pictures.Keys.ToArray())
            Forget(uid);
    }

    public string GetSdkVersion() => SdkVersion;

    public ITextureHandle? Picture(uint uid) => _observer ? _pictures.GetValueOrDefault(uid) : null;

    public void Service()
    {
        if (_destroyed)
            return;
        if (_cameraOpen && _camera.TakeFrame() is { } frame)
        {
            if (_observer)
                Show(0, frame.Jpeg, mirror: true);
            if (_link is not null)
            {
                _link.Send(frame.CaptureMicros, frame.Jpeg);
                FramesSent++;
            }
        }

        while (_link is { } link && link.TryReceive(out var e))
            Handle(e);
        if (!_destroyed && _link is not null)
        {
            foreach (var (uid, jpeg) in _newest)
                Show(uid, jpeg, mirror: false);
        }
        _newest.Clear();

        if (_link is null && _retryAt is { } due && _time.GetElapsedTime(due) >= TimeSpan.Zero && _channel == _rooms.Room?.Name)
        {
            _retryAt = null;
            _rooms.RequestVideoTicket();
        }
    }

    private void RetryLater()
    {
        double shorten = 1 - 0.25 * (_random?.Value ?? 0);
        _retryAt = _time.GetTimestamp() + (long)(_retryWait.TotalSeconds * shorten * _time.TimestampFrequency);
        _retryWait = TimeSpan.FromTicks(Math.Min(LastRetry.Ticks, _retryWait.Ticks * 2));
    }

    private void Handle(in VideoEvent e)
    {
        switch (e.Kind)
        {
            case VideoEventKind.Joined:
                _retryWait = FirstRetry;
                OnJoinChannelSuccess?.Invoke(_channel ?? "", _localUid, Elapsed());
                break;
            case VideoEventKind.UserJoined:
                OnUserJoined?.Invoke((uint)e.Actor, Elapsed());
                break;
            case VideoEventKind.UserOffline:
                _newest.Remove((uint)e.Actor);
                Forget((uint)e.Actor);
                OnUserOffline?.Invoke((uint)e.Actor, e.Reason);
                break;
            case VideoEventKind.Frame when _observer && e.Jpeg is { } jpeg:
                _newest[(uint)e.Actor] = jpeg;
                break;
            case VideoEventKind.Closed:
                _newest.Clear();
                _link?.Dispose();
                _link = null;
                foreach (var uid in _pictures.Keys.Where(k => k != 0).ToArray())
                    Forget(uid);
                _log.LogInformation("Video channel {Channel} closed: {Reason}", _channel, e.Reason);
                if (e.Reason == VideoOfflineReason.Dropped)
                    RetryLater();
                break;
        }
    }

    private void Show(uint uid, byte[] jpeg, bool mirror)
    {
        _spares.Remove(uid, out var reuse);
        var picture = _decoder.Decode(jpeg, mirror, reuse);
        if (picture is null)
        {
            if (reuse is not null)
                _spares[uid] = reuse;
            return;
        }

        if (reuse is not null && !ReferenceEquals(reuse, picture))
            _decoder.Release(reuse);
        if (_pictures.Remove(uid, out var shown) && !ReferenceEquals(shown, picture))
            _spares[uid] = shown;
        _pictures[uid] = picture;
    }

    private void Forget(uint uid)
    {
        if (_pictures.Remove(uid, out var picture))
            _decoder.Release(picture);
        if (_spares.Remove(uid, out var spare))
            _decoder.Release(spare);
    }

    private int Elapsed() => (int)Math.Min(int.MaxValue, _time.GetElapsedTime(_joinAsked).TotalMilliseconds);
}
