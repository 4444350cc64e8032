using System.Globalization;
using System.Numerics;
using Microsoft.Extensions.Logging;
using TeenPatti.Client.Lobby;
using TeenPatti.Client.Table;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Profile;
using TeenPatti.Rooms.Client;
using TeenPatti.Rooms.Video;

namespace TeenPatti.Client.Video;

/// <summary>
/// The table controller's video chat and invitation: sets up the video-call engine with the table screen, joins
/// the channel of the room, makes a video container ("Video-" + user id) for every user the engine reports and
/// offers it to the seats; a click on a seat's video opens it full screen, a click there closes it, and the
/// table's video switch hides and shows every surface. Game thread only.
/// </summary>
public sealed class TeenPattiVideo : IDisposable
{
    public const string ContainerPrefix = PlayerUI.VideoContainerPrefix;
    /// <summary>The surface's own element is "VideoSurface-" + user id: a seat set up after it came moves it alone.</summary>
    public const string SurfacePrefix = "VideoSurface-";
    public const uint LogFilter = 0x080F;
    public const string NoCameraText = "No camera";
    private const int SurfaceFps = 60;

    private readonly GameContext _context;
    private readonly TableScreen _screen;
    private readonly RoomClient _rooms;
    private readonly LobbyRunState _runState;
    private readonly Func<IVideoCallEngine>? _createEngine;
    private readonly InviteFriendShare _invite;
    private readonly ILogger _log;
    private readonly Element? _copied;
    private readonly Button? _fullScreenButton;
    private readonly Element? _fullScreenView;
    private bool _disposed;

    /// <param name="createEngine">Makes the video-call engine; null on a machine without video (no decoder).</param>
    public TeenPattiVideo(GameContext context, TableScreen screen, RoomClient rooms, LobbyRunState runState,
        Func<IVideoCallEngine>? createEngine, InviteFriendShare invite, string appId)
    {
        _context = context;
        _screen = screen;
        _rooms = rooms;
        _runState = runState;
        _createEngine = createEngine;
        _invite = invite;
        this.appId = appId;
        _log = context.LoggerFactory.CreateLogger("TeenPattiPhoton");
        var root = screen.Root;
        if (root.FindByName("FullScreenVideo") is { } full)
        {
            // The view's picture keeps the frame's shape in the middle of a black screen; a click anywhere closes it.
            var picture = full.Find("Picture") ?? full;
            if (picture.GetComponent<RawImage>() is null)
                picture.AddComponent<RawImage>();
            fullScreenVideo = picture.GetComponent<VideoSurface>() ?? picture.AddComponent<VideoSurface>();
            _fullScreenView = full;
            full.SetActive(false);
            _fullScreenButton = full.GetComponent<Button>() ?? full.AddComponent<Button>();
            _fullScreenButton.OnClick.AddListener(OnFullVideoClicked);
        }

        if (root.FindByName("ButtonVideo")?.GetComponent<Button>() is { } toggle)
        {
            videoOnOff = new VideoToggle(toggle);
            videoOnOff.onValueChanged += OnVideoEnable;
        }

        videoMasking = root.FindByName("VideoMasking")?.GetComponent<Image>()?.Sprite;
        shareButton = root.FindByName("ButtonShare")?.GetComponent<Button>();
        shareButton?.OnClick.AddListener(InviteFriend);
        _copied = root.FindByName("TextCopied");
        _copied?.SetActive(false);
        foreach (var seat in screen.SeatViews)
            seat.videoSurfaces = new SurfaceElements(playerAvatars);
        context.Loop.Updates.Add(this, Update);
    }

    /// <summary>The video-call engine's application id.</summary>
    public string appId { get; }

    /// <summary>The engine while the table screen has one.</summary>
    public IVideoCallEngine? rtcEngine { get; private set; }

    /// <summary>One surface per channel user; 0 is the local camera.</summary>
    public Dictionary<uint, VideoSurface> playerAvatars { get; } = [];

    /// <summary>The full-screen view, hidden until a seat's video is clicked.</summary>
    public VideoSurface? fullScreenVideo { get; }

    /// <summary>Video on or off for every surface.</summary>
    public VideoToggle? videoOnOff { get; }

    /// <summary>The mask shape of a seat video.</summary>
    public Sprite? videoMasking { get; }

    public Button? shareButton { get; }

    /// <summary>Set-up with the table screen: the engine when the use-video question was answered in this run, then the camera.</summary>
    public void SetUp()
    {
        if (_runState._chooseUseVideoChat && _createEngine is not null)
        {
            if (rtcEngine is null)
            {
                _log.LogInformation("Loading rtcEngine...");
                rtcEngine = _createEngine();
                rtcEngine.SetLogFilter(LogFilter);
                rtcEngine.OnJoinChannelSuccess += OnJoinChannelSuccess;
                rtcEngine.OnUserJoined += OnUserJoined;
                rtcEngine.OnUserOffline += OnUserOffline;
            }

            // A player who said no to video is not filmed at all: his camera stays closed and nothing of it is
            // sent, though he still sees the others. Opening the camera stands for the camera permission: without
            // one the game goes on, without local video.
            rtcEngine.EnableLocalVideo(_context.Preferences.GetInt(PreferenceKeys.UseVideo, 0) != 0);
            rtcEngine.EnableVideo();
            rtcEngine.EnableVideoObserver();
            rtcEngine.DisableAudio();
            if (_rooms.Room is { } room)
                rtcEngine.JoinChannel(null, room.Name, null, (uint)_rooms.LocalActorNumber);
        }
    }

    private void Update()
    {
        if (rtcEngine is not { } engine)
            return;
        engine.Service();
        double now = _context.Clock.UnscaledTime;
        foreach (var surface in playerAvatars.Values)
            surface.Refresh(engine, now);
        if (fullScreenVideo is not null && _fullScreenView is { ActiveSelf: true })
            fullScreenVideo.Refresh(engine, now);
    }

    public void OnJoinChannelSuccess(string channelName, uint uid, int elapsed)
    {
        _log.LogInformation("OnJoinChannelSuccess: {Uid} - {Version}", uid, rtcEngine?.GetSdkVersion());
        OnUserJoined(0, elapsed);
    }

    public void OnUserJoined(uint uid, int elapsed)
    {
        _log.LogInformation("onUserJoined: uid = {Uid} elapsed = {Elapsed}", uid, elapsed);
        var name = ContainerPrefix + uid.ToString(CultureInfo.InvariantCulture);
        var existing = _screen.Root.FindByName(name);
        if (existing?.GetComponentInChildren<VideoSurface>(includeInactive: true) is { } held)
        {
            playerAvatars[uid] = held;
            OfferToSeats(uid);
            return;
        }

        // A container emptied by the user's departure takes his new surface where it stands.
        var surface = existing is not null ? AddSurface(existing, uid) : MakeImageSurface(name, uid);
        if (surface is null)
            return;
        surface.SetForUser(uid);
        surface.SetEnable(videoOnOff?.isOn ?? true);
        surface.SetVideoSurfaceType(VideoSurfaceType.RawImage);
        surface.SetGameFps(SurfaceFps);
        surface.Element.SetActive(videoOnOff?.isOn ?? true);
        playerAvatars[uid] = surface;
        var button = surface.Element.GetComponent<Button>() ?? surface.Element.AddComponent<Button>();
        button.OnClick.AddListener(() => OnVideoClicked(uid));
        OfferToSeats(uid);
    }

    private void OfferToSeats(uint uid)
    {
        if (uid != 0)
        {
            foreach (var seat in _screen.SeatViews)
                seat.OnUserOnline(uid);
            return;
        }

        // The local camera goes only to the seat at place 2, where the table puts the local player.
        var local = (uint)_rooms.LocalActorNumber;
        foreach (var seat in _screen.SeatViews)
        {
            seat.localActorNumber = local;
            if (seat.Element.Parent == _screen.Place(2))
            {
                seat.OnUserOnline(local);
                if (rtcEngine?.CameraProblem is not null)
                    ShowNoCamera(seat);
            }
        }
    }

    // A short note at the own seat when the player wants his video shown but no camera opened.
    private void ShowNoCamera(PlayerUI seat)
    {
        if (_context.Preferences.GetInt(PreferenceKeys.UseVideo, 0) == 0)
            return;
        foreach (var frame in seat.Element.DescendantsAndSelf().Where(e => e.Name == "AvatarVideo").ToArray())
        {
            if (frame.Find("NoCamera") is not null)
                continue;
            var note = frame.AddChild("NoCamera");
            note.SizeDelta = new Vector2(160, 24);
            note.AnchoredPosition = new Vector2(0, -78);
            var text = note.AddComponent<Text>();
            text.Value = NoCameraText;
            text.FontSize = 16;
            text.Alignment = TextAnchor.MiddleCenter;
            text.Color = Color.White;
        }
    }

    /// <summary>Builds a video container named <paramref name="goName"/>, off screen until a seat takes it; its surface.</summary>
    public VideoSurface? MakeImageSurface(string goName) =>
        MakeImageSurface(goName, uint.TryParse(goName.AsSpan(Math.Min(goName.Length, ContainerPrefix.Length)), NumberStyles.None, CultureInfo.InvariantCulture, out uint uid) ? uid : 0);

    private VideoSurface? MakeImageSurface(string goName, uint uid)
    {
        var parent = _screen.Root.FindByName("CanvasGame") ?? _screen.Root;
        var container = parent.AddChild(goName);
        container.AddComponent(new Mask { ShowMaskGraphic = false });
        container.AddComponent(new Image { Sprite = videoMasking, RaycastTarget = false });
        // Upright: the frames come the right way up, so the container is not turned.
        container.LocalScale = Vector2.One;
        container.SizeDelta = new Vector2(200, 200);
        container.AnchoredPosition = new Vector2(-5000, 0);
        return AddSurface(container, uid);
    }

    private static VideoSurface AddSurface(Element container, uint uid)
    {
        var child = container.AddChild(SurfacePrefix + uid.ToString(CultureInfo.InvariantCulture));
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.SizeDelta = Vector2.Zero;
        child.AnchoredPosition = Vector2.Zero;
        child.LocalScale = Vector2.One;
        // Masked to the seat's round shape: the middle of the frame, undistorted, in the largest circle that fits.
        child.AddComponent(new RawImage { Round = true });
        return child.AddComponent<VideoSurface>();
    }

    public void OnUserOffline(uint uid, VideoOfflineReason reason)
    {
        _log.LogInformation("onUserOffline: uid = {Uid} reason = {Reason}", uid, reason);
        if (playerAvatars.Remove(uid, out var surface) && surface.Owner is { } element)
            element.Destroy();
    }

    public void OnVideoClicked(uint id)
    {
        _log.LogInformation("On video clicked: {Id}", id);
        if (fullScreenVideo is null)
            return;
        _fullScreenView!.SetActive(true);
        _fullScreenView.SetAsLastSibling();
        fullScreenVideo.SetForUser(id);
        fullScreenVideo.SetEnable(true);
        fullScreenVideo.SetVideoSurfaceType(VideoSurfaceType.RawImage);
        fullScreenVideo.SetGameFps(SurfaceFps);
    }

    public void OnFullVideoClicked()
    {
        if (fullScreenVideo is null)
            return;
        fullScreenVideo.SetEnable(false);
        fullScreenVideo.SetVideoSurfaceType(VideoSurfaceType.RawImage);
        fullScreenVideo.SetGameFps(SurfaceFps);
        if (rtcEngine is not null)
            fullScreenVideo.Refresh(rtcEngine, _context.Clock.UnscaledTime);
        _fullScreenView!.SetActive(false);
    }

    public void OnVideoEnable(bool flag)
    {
        bool state = videoOnOff?.isOn ?? flag;
        _log.LogInformation("OnVideoEnable: {State}", state);
        foreach (var surface in playerAvatars.Values)
        {
            surface.SetEnable(state);
            surface.Owner?.SetActive(state);
        }
    }

    /// <summary>How long the share's "copied" note stays up.</summary>
    public const double CopiedNoteSeconds = 2.5;

    /// <summary>Shares the invitation link to the room and says on the table that it was copied.</summary>
    public void InviteFriend()
    {
        bool copied = _invite.InviteFriend();
        if (_copied is null)
            return;
        _copied.SetActive(true);
        if (_copied.GetComponent<Text>() is { } label)
            label.Value = copied ? "Invitation link copied to the clipboard" : "Could not copy the invitation link";
        _context.Scheduler.CancelInvoke(this, nameof(InviteFriend));
        _context.Scheduler.Invoke(this, nameof(InviteFriend), CopiedNoteSeconds, () => _copied.SetActive(false));
    }

    /// <summary>Tear-down with the table screen.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _context.Loop.Release(this);
        _context.Scheduler.CancelAll(this);
        shareButton?.OnClick.RemoveListener(InviteFriend);
        _fullScreenButton?.OnClick.RemoveListener(OnFullVideoClicked);
        videoOnOff?.Detach();
        if (rtcEngine is { } engine)
        {
            _log.LogInformation("Unloading rtcEngine...");
            engine.LeaveChannel();
            engine.DisableVideoObserver();
            engine.Destroy();
            engine.OnJoinChannelSuccess -= OnJoinChannelSuccess;
            engine.OnUserJoined -= OnUserJoined;
            engine.OnUserOffline -= OnUserOffline;
            rtcEngine = null;
        }
    }
}
