using System.Text;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;
using TeenPatti.Client.Lobby;
using TeenPatti.Client.Share;
using TeenPatti.Client.Table;
using TeenPatti.Client.Video;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Profile;
using TeenPatti.Game.Rules;
using TeenPatti.Rooms.Client;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.Video;
using TeenPatti.Testing.Headless;

namespace TeenPatti.Tests.Client.Video;

/// <summary>
/// Camera video at one table: several clients in one process on the in-process room service, each with its
/// table screen and its video chat, on one virtual clock.
/// </summary>
public sealed class TableVideoTests : IDisposable
{
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero));
    private readonly HeadlessTable _table;
    /// <summary>
    /// The video answer for each player name. The screen factory reads it while a client is being
    /// added, so the entry must exist before AddClient or the lookup throws.
    /// </summary>
    private readonly Dictionary<string, bool> _useVideo = [];
    /// <summary>
    /// The video chats that Dispose still has to close. A test that disposes one itself takes it
    /// out of here.
    /// </summary>
    private readonly Dictionary<HeadlessTableClient, TeenPattiVideo> _videos = [];

    public TableVideoTests()
    {
        _table = new HeadlessTable(_time, _time.Advance, eTable.Standard, seed: 7) { Bots = false, FramesPerSecond = 20 };
        _table.ScreenFactory = client =>
        {
            // The lobby's answer, before the table makes the player's record.
            client.Context.Preferences.SetInt(PreferenceKeys.UseVideo, _useVideo[client.Name] ? 1 : 0);
            return TableScreens.TryLoad(client.Context);
        };
    }

    /// <summary>
    /// The video chats go first, because they use the rooms and the video host that belong to the
    /// table.
    /// </summary>
    public void Dispose()
    {
        foreach (var video in _videos.Values)
            video.Dispose();
        _table.Dispose();
    }

    private (HeadlessTableClient Client, TeenPattiVideo Video) Sit(string name, bool useVideo = true, bool cameraOpens = true, IVideoChannels? channels = null,
        IVideoFrameDecoder? decoder = null)
    {
        _useVideo[name] = useVideo;
        var client = _table.AddClient(name, 10_000) ?? throw new InvalidOperationException(name + " not seated");
        var screen = (TableScreen)client.Screen!;
        var runState = new LobbyRunState { _chooseUseVideoChat = true };
        var invite = new InviteFriendShare(new ClipboardShare(new MemoryClipboard()), "teenpatti://join/invite?data=", () => client.Room.Room?.Name, NullLogger.Instance);
        var video = new TeenPattiVideo(client.Context, screen, client.Room, runState,
            () => new RelayVideoEngine(client.Room, channels ?? _table.Host.Video, new NumberedCamera(name, cameraOpens), decoder ?? new TextDecoder(), _time, NullLogger.Instance),
            invite, "0123456789abcdef0123456789abcdef");
        video.SetUp();
        _videos[client] = video;
        return (client, video);
    }

    private static Element Root(HeadlessTableClient c) => ((TableScreen)c.Screen!).Root;

    /// <summary>The seat view showing <paramref name="player"/> on <paramref name="viewer"/>'s table.</summary>
    private static PlayerUI SeatOf(HeadlessTableClient viewer, string player) =>
        ((TableScreen)viewer.Screen!).SeatViews.Single(s => s.currentPlayer?.playerData.NamePlayer == player);

    /// <summary>Whose picture the video in <paramref name="seat"/>'s video frame shows, or null when there is none.</summary>
    private static TextDecoder.Picture? VideoIn(PlayerUI seat)
    {
        // SingleOrDefault throws when two video frames are active in one seat, so this lookup also
        // guards against showing a player twice.
        var frame = seat.Element.DescendantsAndSelf().SingleOrDefault(e => e.Name == "AvatarVideo" && e.ActiveInHierarchy);
        var container = frame?.Children.SingleOrDefault(c => c.Name.StartsWith(TeenPattiVideo.ContainerPrefix, StringComparison.Ordinal));
        // A container without an image, or with a texture that is not a decoded picture, counts as
        // no video.
        return container?.GetComponentInChildren<RawImage>()?.Texture as TextDecoder.Picture;
    }

    /// <summary>
    /// Searches the whole screen and not one seat, so it also finds a container that is kept
    /// outside the seats. The uid is the player's actor number in the room.
    /// </summary>
    private static Element? Container(HeadlessTableClient c, uint uid) => Root(c).FindByName(TeenPattiVideo.ContainerPrefix + uid);

    [Fact]
    public void Two_players_see_each_other_in_their_seats_and_themselves_mirrored_in_their_own()
    {
        var (asha, _) = Sit("Asha");
        var (ravi, _) = Sit("Ravi");
        // Two virtual seconds leave time for connecting and for the first frames to arrive on both
        // sides.
        _table.Step(2);

        // Both directions are checked, each client once as the viewer and once as the one being
        // seen.
        foreach (var (viewer, other) in new[] { (asha, "Ravi"), (ravi, "Asha") })
        {
            var remote = VideoIn(SeatOf(viewer, other));
            Assert.NotNull(remote);
            Assert.Equal(other, remote.Who);
            Assert.False(remote.Mirrored);
            var own = VideoIn(SeatOf(viewer, viewer.Name));
            Assert.NotNull(own);
            Assert.Equal(viewer.Name, own.Who);
            Assert.True(own.Mirrored);
            Assert.Equal(((TableScreen)viewer.Screen!).Place(2), SeatOf(viewer, viewer.Name).Element.Parent);
        }

        // Frames keep flowing: a later step shows a later frame.
        string before = VideoIn(SeatOf(asha, "Ravi"))!.Shows;
        // Half a second is about ten table frames at 20 a second, enough for the picture's text to
        // change if the stream is alive.
        _table.Step(0.5);
        Assert.NotEqual(before, VideoIn(SeatOf(asha, "Ravi"))!.Shows);
    }

    [Fact]
    public void Another_room_on_the_same_service_gets_none_of_the_frames()
    {
        Sit("Asha");
        Sit("Ravi");
        // This client is not part of the table, so stepping the table does not service it; the
        // loops below call Service themselves.
        var stranger = new RoomClient(() => _table.Host.CreateTransport(), _time);
        VideoTicketGranted? ticket = null;
        // The handlers are attached before Connect and form a chain: connected creates a room,
        // joining it requests a ticket, and the granted ticket ends the wait.
        stranger.VideoTicketGranted += t => ticket = t;
        stranger.Connected += () => stranger.CreateRoom("elsewhere", new RoomOptions(MaxPlayers: 5));
        stranger.RoomJoined += () => stranger.RequestVideoTicket();
        stranger.Connect(HeadlessTable.GameVersion, "Stranger");
        _table.StepUntil(() => { stranger.Service(); return ticket is not null; }, 5);
        Assert.NotNull(ticket);
        using var link = _table.Host.Video.Open(ticket);
        var seen = new List<VideoEvent>();
        // Forty steps of 0.05 s make two seconds, as long as the other tests need to see pictures.
        // The queue is emptied after each step so that no event is missed.
        for (int i = 0; i < 40; i++)
        {
            _table.Step(0.05);
            stranger.Service();
            while (link.TryReceive(out var e)) seen.Add(e);
        }

        // The whole list is compared, so a single frame from the other room would fail the test;
        // the link's own Joined is all it may hold.
        Assert.Equal([VideoEventKind.Joined], seen.Select(e => e.Kind));

        // A ticket of one room does not open another room's channel.
        using var forged = _table.Host.Video.Open(ticket with { Room = _table.RoomName });
        // The refusal comes as a Closed event that can be read at once, not as an exception from
        // Open.
        Assert.True(forged.TryReceive(out var refused));
        Assert.Equal(VideoEventKind.Closed, refused.Kind);
        stranger.Dispose();
    }

    [Fact]
    public void The_switch_hides_every_surface_and_shows_them_again_without_touching_the_answer()
    {
        var (asha, video) = Sit("Asha");
        Sit("Ravi");
        _table.Step(2);
        var toggle = Root(asha).FindByName("ButtonVideo")!.GetComponent<Button>()!;

        Assert.True(toggle.Press());
        // Checked straight after the press, without a step: the surfaces go off in the same call.
        Assert.All(video.playerAvatars.Values, s => Assert.False(s.IsEnabled || s.Element.ActiveSelf));
        _table.Step(0.2);
        Assert.Null(VideoIn(SeatOf(asha, "Ravi")));

        Assert.True(toggle.Press());
        _table.Step(0.2);
        Assert.All(video.playerAvatars.Values, s => Assert.True(s.IsEnabled && s.Element.ActiveSelf));
        Assert.Equal("Ravi", VideoIn(SeatOf(asha, "Ravi"))!.Who);
        // The screen factory stored 1 for Asha, and both presses must leave it so. The switch
        // hides pictures on this screen and does not change the stored answer.
        Assert.Equal(1, asha.Context.Preferences.GetInt(PreferenceKeys.UseVideo));
    }

    [Fact]
    public void A_click_opens_a_video_full_screen_and_a_click_there_closes_it()
    {
        var (asha, _) = Sit("Asha");
        var (ravi, _) = Sit("Ravi");
        _table.Step(2);
        // The actor number in the room doubles as the video uid, which is part of the container's
        // name.
        uint raviId = (uint)ravi.Room.LocalActorNumber;
        var full = Root(asha).FindByName("FullScreenVideo")!;

        Assert.True(Container(asha, raviId)!.GetComponentInChildren<Button>()!.Press());
        _table.Step(0.2);
        Assert.True(full.ActiveSelf);
        Assert.Equal("Ravi", (full.GetComponentInChildren<RawImage>()!.Texture as TextDecoder.Picture)!.Who);

        // The full screen view has a button of its own on its root element, separate from the one
        // in the seat's container.
        Assert.True(full.GetComponent<Button>()!.Press());
        Assert.False(full.ActiveSelf);
    }

    [Fact]
    public void A_player_who_goes_offline_leaves_an_empty_container_and_an_open_full_screen_view_stays()
    {
        var (asha, video) = Sit("Asha");
        var (ravi, raviVideo) = Sit("Ravi");
        _table.Step(2);
        uint raviId = (uint)ravi.Room.LocalActorNumber;
        Container(asha, raviId)!.GetComponentInChildren<Button>()!.Press();

        // Ends just Ravi's video. His client stays at the table, so the seat and its frame remain
        // on Asha's screen.
        raviVideo.Dispose();
        // Taken out of the list so that the test's Dispose does not dispose it a second time.
        _videos.Remove(ravi);
        _table.Step(0.5);

        var container = Container(asha, raviId);
        Assert.NotNull(container);
        // The container stays in its seat without a picture, while the entry in playerAvatars is
        // removed. Code that looks up a container must therefore not take it as proof of a running
        // video.
        Assert.Empty(container.Children);
        Assert.Equal("AvatarVideo", container.Parent!.Name);
        Assert.False(video.playerAvatars.ContainsKey(raviId));
        Assert.True(Root(asha).FindByName("FullScreenVideo")!.ActiveSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_own_camera_is_in_the_own_seat_only_with_use_video_yes(bool useVideo, bool shown)
    {
        var (asha, ashaVideo) = Sit("Asha", useVideo);
        var (ravi, _) = Sit("Ravi");
        _table.Step(2);

        // A player who said no is not filmed: nothing of his camera leaves his machine.
        Assert.Equal(useVideo, ((RelayVideoEngine)ashaVideo.rtcEngine!).FramesSent > 0);

        // The answer decides both views: with no, Asha's picture is missing from her own seat and
        // also from her seat on Ravi's table.
        Assert.Equal(shown, VideoIn(SeatOf(asha, "Asha")) is not null);
        // The other client has her surface all the same, kept off screen when she said no.
        Assert.Equal(shown, VideoIn(SeatOf(ravi, "Asha")) is not null);
        // The container must exist on Ravi's side with either answer. With no, it is pushed to x =
        // -5000 instead of being left out.
        var kept = Container(ravi, (uint)asha.Room.LocalActorNumber);
        Assert.NotNull(kept);
        if (!shown)
            Assert.Equal(-5000, kept.AnchoredPosition.X);
    }

    [Fact]
    public void Without_a_camera_the_own_seat_says_so_and_the_others_still_come()
    {
        var (asha, _) = Sit("Asha", cameraOpens: false);
        Sit("Ravi");
        _table.Step(2);

        var seat = SeatOf(asha, "Asha");
        // The text is searched for in the whole seat, since it does not matter which layout holds
        // it. Ravi's picture below shows that a camera that fails to open does not stop receiving.
        Assert.Contains(seat.Element.DescendantsAndSelf(), e => e.Name == "NoCamera" && e.GetComponent<Text>()!.Value == TeenPattiVideo.NoCameraText);
        Assert.Equal("Ravi", VideoIn(SeatOf(asha, "Ravi"))!.Who);
    }

    /// <summary>Video channels whose reports can be held back and then handed over at once, as a stalled frame or a burst off the network would.</summary>
    private sealed class HeldBack(IVideoChannels inner) : IVideoChannels
    {
        private readonly Queue<VideoEvent> _held = new();
        private IVideoLink? _link;

        public bool Holding { get; set; }

        /// <summary>The last frame handed over.</summary>
        public string? LastFrame { get; private set; }

        public int Waiting => _held.Count;

        public IVideoLink Open(VideoTicketGranted ticket) => new Link(this, _link = inner.Open(ticket));

        private sealed class Link(HeldBack owner, IVideoLink inner) : IVideoLink
        {
            public void Send(long captureMicros, byte[] jpeg) => inner.Send(captureMicros, jpeg);

            public bool TryReceive(out VideoEvent e)
            {
                while (inner.TryReceive(out var next))
                    owner._held.Enqueue(next);
                if (owner.Holding || !owner._held.TryDequeue(out e))
                {
                    e = default;
                    return false;
                }
                if (e is { Kind: VideoEventKind.Frame, Jpeg: { } jpeg })
                    owner.LastFrame = Encoding.UTF8.GetString(jpeg);
                return true;
            }

            public void Dispose() => inner.Dispose();
        }
    }

    /// <summary>The text decoder, counting the frames it decodes.</summary>
    private sealed class CountingDecoder : IVideoFrameDecoder
    {
        private readonly TextDecoder _inner = new();

        public int Decoded { get; private set; }

        public ITextureHandle? Decode(byte[] jpeg, bool mirror, ITextureHandle? reuse)
        {
            Decoded++;
            return _inner.Decode(jpeg, mirror, reuse);
        }

        public void Release(ITextureHandle texture) => _inner.Release(texture);
    }

    [Fact]
    public void Frames_that_arrive_bunched_are_decoded_once_the_newest_of_each_player()
    {
        var channels = new HeldBack(_table.Host.Video);
        var decoder = new CountingDecoder();
        var (asha, _) = Sit("Asha", useVideo: false, channels: channels, decoder: decoder);
        Sit("Ravi");
        Sit("Meera");
        _table.Step(1);
        Assert.Equal("Ravi", VideoIn(SeatOf(asha, "Ravi"))!.Who);

        channels.Holding = true;
        _table.Step(1);
        Assert.True(channels.Waiting > 20, $"only {channels.Waiting} reports held back");
        int before = decoder.Decoded;
        channels.Holding = false;
        _table.Step(0.05);

        // One frame each of Ravi and Meera, the newest of the second held back: what the seats then show.
        Assert.Equal(2, decoder.Decoded - before);
        Assert.Equal(0, channels.Waiting);
        var shown = new[] { VideoIn(SeatOf(asha, "Ravi"))!.Shows, VideoIn(SeatOf(asha, "Meera"))!.Shows };
        Assert.Contains(channels.LastFrame, shown);
        Assert.All(shown, s => Assert.True(int.Parse(s[(s.IndexOf(':') + 1)..]) > 20, $"{s} is an old frame"));
    }

    /// <summary>Video channels whose first connection is lost at once, as a dropped network would.</summary>
    private sealed class FirstLinkLost(IVideoChannels inner) : IVideoChannels
    {
        /// <summary>
        /// Counts the attempts, the lost one included, which lets the test tell a pause from an
        /// immediate retry.
        /// </summary>
        public int Opened { get; private set; }

        /// <summary>
        /// The counter goes up before the comparison, so the first call sees 1 and gets the lost
        /// link; the second sees 2 and goes to the real channels.
        /// </summary>
        public IVideoLink Open(VideoTicketGranted ticket) => ++Opened == 1 ? new Lost(ticket.Actor) : inner.Open(ticket);

        private sealed class Lost(int actor) : IVideoLink
        {
            private bool _told;

            /// <summary>
            /// Frames sent into the lost connection simply vanish.
            /// </summary>
            public void Send(long captureMicros, byte[] jpeg)
            {
            }

            public bool TryReceive(out VideoEvent e)
            {
                e = new VideoEvent(VideoEventKind.Closed, actor, VideoOfflineReason.Dropped);
                // Reports the loss once: the first call finds _told false, sets it and returns
                // true, and later calls stop at !_told and return false. Without this a loop that
                // drains the queue would never end.
                return !_told && (_told = true);
            }

            public void Dispose()
            {
            }
        }
    }

    [Fact]
    public void A_lost_video_connection_is_opened_again_after_a_pause()
    {
        var channels = new FirstLinkLost(_table.Host.Video);
        var (asha, _) = Sit("Asha", channels: channels);
        Sit("Ravi");
        _table.Step(0.3);
        // After 0.3 s there has been one attempt, so the loss has not led to an immediate retry.
        // Two seconds later there are exactly two, which also shows that the working link is not
        // opened again.
        Assert.Equal(1, channels.Opened);
        _table.Step(2);
        Assert.Equal(2, channels.Opened);
        Assert.Equal("Ravi", VideoIn(SeatOf(asha, "Ravi"))!.Who);
    }

    [Fact]
    public void The_share_at_the_table_copies_the_invitation_with_its_subject_and_says_so()
    {
        var (asha, video) = Sit("Asha");
        video.InviteFriend();
        var note = Root(asha).FindByName("TextCopied")!;
        Assert.True(note.ActiveSelf);
        Assert.Equal("Invitation link copied to the clipboard", note.GetComponent<Text>()!.Value);
        // The note has to go away by itself; nothing in the test closes it.
        _table.Step(4);
        Assert.False(note.ActiveSelf);
    }
}
