using System.Net;
using System.Net.WebSockets;
using TeenPatti.Rooms.Client;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.SignalR;
using TeenPatti.Rooms.Tests.Server;
using TeenPatti.Rooms.Video;

namespace TeenPatti.Rooms.Tests.Video;

/// <summary>The video relay of the real room server on loopback: who is let in, and what a sender may put through.</summary>
public sealed class VideoRelayServerTest : IAsyncLifetime
{
    /// <summary>
    /// The caps feed both the server settings and the assertions. Ravi's traffic of 2000-byte
    /// frames at ten a second is written out separately and must stay within them.
    /// </summary>
    private const int MaxFrame = 4096;
    private const double Rate = 10;
    private const double Burst = 2;
    private LoopbackRoomServer _server = null!;
    private readonly List<RoomClient> _clients = [];
    private readonly List<IDisposable> _links = [];

    /// <summary>
    /// xUnit builds a new instance for each test, so each one gets its own server and empty lists.
    /// </summary>
    public async Task InitializeAsync() => _server = await LoopbackRoomServer.StartAsync(new Dictionary<string, string?>
    {
        ["Video:MaxFrameBytes"] = MaxFrame.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["Video:FramesPerSecond"] = Rate.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["Video:FrameBurst"] = Burst.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["Video:SweepMilliseconds"] = "100",
    });

    public async Task DisposeAsync()
    {
        foreach (var link in _links) link.Dispose();
        foreach (var client in _clients) client.Dispose();
        await _server.DisposeAsync();
    }

    private async Task<(RoomClient Client, VideoTicketGranted Ticket)> InRoomAsync(string nickname, string room, bool create)
    {
        var client = new RoomClient(() => new SignalRRoomTransport(_server.Url), TimeProvider.System);
        _clients.Add(client);
        VideoTicketGranted? ticket = null;
        client.VideoTicketGranted += t => ticket = t;
        // The steps chain through events: connected leads to create or join, joined leads to the
        // ticket request, and the grant ends the poll below. All handlers are attached before
        // Connect.
        client.Connected += () => { if (create) client.CreateRoom(room, new RoomOptions(MaxPlayers: 5)); else client.JoinRoom(room); };
        client.RoomJoined += () => client.RequestVideoTicket();
        client.Connect("v1", nickname);
        await Poll.UntilAsync(() => { client.Service(); return ticket is not null; }, nickname + "'s video ticket");
        return (client, ticket!);
    }

    /// <summary>
    /// Returns null when the connection is accepted, otherwise the HTTP status of the refusal. An
    /// accepted socket is disposed on return, but its ticket has been used.
    /// </summary>
    private async Task<HttpStatusCode?> RefusalAsync(string room, string? ticket)
    {
        using var socket = new ClientWebSocket();
        // Without this the socket does not keep the status code that is read in the catch.
        socket.Options.CollectHttpResponseDetails = true;
        if (ticket is not null)
            socket.Options.SetRequestHeader("Authorization", "Bearer " + ticket);
        var uri = WebSocketVideoLink.EndpointFor(_server.Url, new VideoTicketGranted(room, 1, ticket ?? ""));
        try
        {
            await socket.ConnectAsync(uri, CancellationToken.None);
            return null;
        }
        catch (WebSocketException)
        {
            return socket.HttpStatusCode;
        }
    }

    [Fact]
    public async Task A_video_connection_needs_a_valid_ticket_for_its_own_room()
    {
        var (_, asha) = await InRoomAsync("Asha", "table-a", create: true);
        await InRoomAsync("Bina", "table-b", create: true);

        Assert.Equal(HttpStatusCode.Unauthorized, await RefusalAsync("table-a", null));
        // Replaces the last two characters and makes sure the text really changes: an ending of
        // "Ax" becomes "BB", and "7x" becomes "AA".
        Assert.Equal(HttpStatusCode.Unauthorized, await RefusalAsync("table-a", asha.Ticket[..^2] + (asha.Ticket[^2] == 'A' ? "BB" : "AA")));
        // The ticket is genuine but for another room, hence Forbidden rather than Unauthorized.
        // This attempt must not use it up, since the next line is let in with it.
        Assert.Equal(HttpStatusCode.Forbidden, await RefusalAsync("table-b", asha.Ticket));
        Assert.Null(await RefusalAsync("table-a", asha.Ticket));
        // A ticket opens one connection: one seen on its way cannot put its actor's own video out.
        Assert.Equal(HttpStatusCode.Unauthorized, await RefusalAsync("table-a", asha.Ticket));
    }

    [Fact]
    public async Task A_sender_over_the_caps_is_cut_to_them_and_the_others_keep_their_frames()
    {
        var (_, asha) = await InRoomAsync("Asha", "table", create: true);
        var (_, ravi) = await InRoomAsync("Ravi", "table", create: false);
        var (viewerClient, viewer) = await InRoomAsync("Vera", "table", create: false);
        var (_, stranger) = await InRoomAsync("Sam", "elsewhere", create: true);

        var watching = Open(viewer);
        var outsider = Open(stranger);
        var polite = Open(ravi);
        using var flood = new ClientWebSocket();
        flood.Options.SetRequestHeader("Authorization", "Bearer " + asha.Ticket);
        await flood.ConnectAsync(WebSocketVideoLink.EndpointFor(_server.Url, asha), CancellationToken.None);
        var seen = new List<VideoEvent>();
        await Poll.UntilAsync(() => { Drain(watching, seen); return seen.Count(e => e.Kind == VideoEventKind.UserJoined) == 2; }, "both senders in the channel");

        // Ravi: ten frames a second for two seconds, within the caps. Asha: oversized frames, then as fast as she can.
        var started = DateTime.UtcNow;
        var floodTask = Task.Run(async () =>
        {
            for (int i = 0; i < 5; i++)
                await flood.SendAsync(VideoWire.ClientFrame(i, new byte[MaxFrame + 1]), WebSocketMessageType.Binary, true, CancellationToken.None);
            for (int i = 0; DateTime.UtcNow - started < TimeSpan.FromSeconds(2); i++)
                await flood.SendAsync(VideoWire.ClientFrame(1000 + i, new byte[100]), WebSocketMessageType.Binary, true, CancellationToken.None);
        });
        for (int i = 0; i < 20; i++)
        {
            polite.Send(i, new byte[2000]);
            for (var until = DateTime.UtcNow.AddMilliseconds(100); DateTime.UtcNow < until;)
            {
                Drain(watching, seen);
                await Task.Delay(5);
            }
        }

        await floodTask;
        var elapsed = (DateTime.UtcNow - started).TotalSeconds;
        await Task.Delay(300);
        Drain(watching, seen);

        int raviActor = ravi.Actor, ashaActor = asha.Actor;
        var frames = seen.Where(e => e.Kind == VideoEventKind.Frame).ToList();
        Assert.All(frames, f => Assert.True(f.Jpeg!.Length <= MaxFrame));
        // A viewer held up by a loaded machine gets a sender's newer frame in place of the one waiting, by design:
        // a few of Ravi's may go that way, but the flood must not take them.
        Assert.True(frames.Count(f => f.Actor == raviActor) >= 15, $"Ravi's frames seen: {frames.Count(f => f.Actor == raviActor)} of 20");
        int fromAsha = frames.Count(f => f.Actor == ashaActor);
        Assert.InRange(fromAsha, 1, (int)(Burst + Rate * elapsed) + 1);
        Assert.All(frames.Where(f => f.Actor == ashaActor), f => Assert.True(f.CaptureMicros >= 1000));

        var strangerSaw = new List<VideoEvent>();
        Drain(outsider, strangerSaw);
        Assert.DoesNotContain(strangerSaw, e => e.Kind is VideoEventKind.Frame or VideoEventKind.UserJoined);

        // The viewer leaves the room: the relay puts his video connection out.
        viewerClient.LeaveRoom();
        await Poll.UntilAsync(() => { viewerClient.Service(); Drain(watching, seen); return seen.Any(e => e.Kind == VideoEventKind.Closed); }, "the viewer's video closed");
    }

    private IVideoLink Open(VideoTicketGranted ticket)
    {
        var link = new WebSocketVideoLink(_server.Url, ticket);
        _links.Add(link);
        return link;
    }

    /// <summary>
    /// Takes what is queued now without waiting and appends it, so repeated calls build up one
    /// history.
    /// </summary>
    private static void Drain(IVideoLink link, List<VideoEvent> into)
    {
        while (link.TryReceive(out var e)) into.Add(e);
    }
}
