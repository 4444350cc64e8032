using TeenPatti.Rooms.Client;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Rooms.Tests.Client;

public sealed class FollowingTransportTest
{
    [Fact]
    public void A_join_answered_elsewhere_reconnects_there_with_the_same_hello_and_hides_the_second_welcome()
    {
        var (transport, links, seen) = Opened();
        transport.Send(new ConnectRequest("v1", "Asha"));
        transport.Send(new JoinRoomRequest("t1", AutoCleanUp: false));

        links[0].Raise(new RoomElsewhere("t1", "http://b:2"));
        Assert.True(links[0].ClosedByUs);
        Assert.Equal(new Uri("http://b:2"), links[1].Address);
        Assert.Equal([new ConnectRequest("v1", "Asha"), new JoinRoomRequest("t1", false)], links[1].Sent);
        links[1].Raise(new ConnectAccepted("v1", "other"));
        links[1].Raise(new LobbyJoined());
        var joined = new RoomJoined(new RoomInfo("t1", 2, 5, true, true), new RoomOptions(), 2, 1, [], []);
        links[1].Raise(joined);
        Assert.Equal([joined], seen);
        Assert.Equal(new Uri("http://b:2"), transport.Address);
    }

    [Fact]
    public void A_rejoin_answered_elsewhere_is_asked_again_there_with_the_same_ticket()
    {
        var (transport, links, seen) = Opened();
        transport.Send(new ConnectRequest("v1", "Asha", KeepsRoomList: false));
        transport.Send(new RejoinRoomRequest("t1", "ticket"));

        links[0].Raise(new RoomElsewhere("t1", "http://b:2"));
        Assert.Equal([new ConnectRequest("v1", "Asha", KeepsRoomList: false), new RejoinRoomRequest("t1", "ticket")], links[1].Sent);
        // The room's node still holds the name of the lost link: the client is to ask again later, not give up.
        links[1].Raise(new ConnectRejected(RoomError.NicknameTaken));
        Assert.Equal([new JoinRoomFailed("t1", RoomError.StillConnected)], seen);

        transport.Send(new RejoinRoomRequest("t1", "ticket"));
        links[1].Raise(new RoomElsewhere("t1", "http://a:1"));
        Assert.Equal(new RejoinRoomRequest("t1", "ticket"), links[2].Sent[^1]);
    }

    [Fact]
    public void A_question_about_a_lost_room_answered_elsewhere_is_asked_again_there_and_never_becomes_a_join()
    {
        var (transport, links, seen) = Opened();
        transport.Send(new ConnectRequest("v1", "Asha"));
        transport.Send(new JoinRoomRequest("t0", AutoCleanUp: true));
        transport.Send(new RoomFateRequest("t1", "ticket"));

        links[0].Raise(new RoomElsewhere("t1", "http://b:2"));
        Assert.Equal([new ConnectRequest("v1", "Asha"), new RoomFateRequest("t1", "ticket")], links[1].Sent);
        links[1].Raise(new ConnectAccepted("v1", "run-b"));
        links[1].Raise(new LobbyJoined());
        links[1].Raise(new RoomFate("t1", RoomError.NotFound));
        Assert.Equal([new RoomFate("t1", RoomError.NotFound)], seen);

        // The answer ended the following: a later room elsewhere is a join's again.
        transport.Send(new JoinRoomRequest("t2", AutoCleanUp: true));
        links[1].Raise(new RoomElsewhere("t2", "http://a:1"));
        Assert.Equal(new JoinRoomRequest("t2", true), links[2].Sent[^1]);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("not an address")]
    public void An_address_that_is_not_a_web_address_is_not_followed(string address)
    {
        var (transport, links, seen) = Opened();
        transport.Send(new ConnectRequest("v1", "Asha"));
        transport.Send(new JoinRoomRequest("t1", AutoCleanUp: true));
        links[0].Raise(new RoomElsewhere("t1", address));
        Assert.Single(links);
        Assert.Equal([new JoinRoomFailed("t1", RoomError.NotFound)], seen);
    }

    /// <summary>A following transport opened at http://a:1: the links it made, in order, and what it passed on.</summary>
    private static (FollowingTransport Transport, List<ScriptedLink> Links, List<ServerMessage> Seen) Opened()
    {
        var links = new List<ScriptedLink>();
        var transport = new FollowingTransport(new Uri("http://a:1"), uri =>
        {
            var link = new ScriptedLink(uri);
            links.Add(link);
            return link;
        });
        var seen = new List<ServerMessage>();
        transport.Received += seen.Add;
        transport.Open();
        return (transport, links, seen);
    }

    /// <summary>
    /// Stands in for a network link: it records what is sent and raises its events within the call
    /// itself.
    /// </summary>
    private sealed class ScriptedLink(Uri address) : IRoomTransport
    {
        public Uri Address { get; } = address;

        public List<ClientMessage> Sent { get; } = [];

        public bool ClosedByUs { get; private set; }

        public event Action? Opened;

        public event Action<ServerMessage>? Received;

        public event Action<DisconnectCause>? Closed;

        public void Open() => Opened?.Invoke();

        public void Send(ClientMessage message) => Sent.Add(message);

        public void Close()
        {
            // Set before the event, so a handler of Closed already sees the flag.
            ClosedByUs = true;
            Closed?.Invoke(DisconnectCause.ClientRequest);
        }

        public void Raise(ServerMessage message) => Received?.Invoke(message);

        public void Dispose() { }
    }
}
