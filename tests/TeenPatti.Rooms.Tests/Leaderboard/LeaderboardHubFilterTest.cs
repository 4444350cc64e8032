/*
 * Tests when LeaderboardHubFilter gives a connection a leaderboard token, without a running
 * server. Connection.Send wraps a frame in a hub invocation and passes it through the filter,
 * whose next step hands the frame to a real room core. RecordingHub keeps what is sent back to the
 * caller, and Names checks such a token against the same LeaderboardTokens the filter holds. The
 * filter, the relay and the checks share one fake clock, so token age changes only when a test
 * advances it.
 */
using TeenPatti.RoomServer;
using System.Security.Claims;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.Server;
using TeenPatti.RoomServer.Leaderboard;
using TeenPatti.RoomServer.Relay;

namespace TeenPatti.Rooms.Tests.Leaderboard;

public class LeaderboardHubFilterTest
{
    private static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(60);
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2026, 3, 5, 10, 0, 0, TimeSpan.Zero));
    private readonly LeaderboardTokens _tokens = new(new byte[32], Lifetime);
    private readonly RoomRelay _relay;
    private readonly LeaderboardHubFilter _filter;

    public LeaderboardHubFilterTest()
    {
        _relay = new RoomRelay(new RoomServerOptions(), _time, NullLoggerFactory.Instance);
        _filter = new LeaderboardHubFilter(_tokens, _time, _relay, new TeenPatti.RoomServer.Identity.ConnectionIdentities());
    }

    /// <summary>One connection's frames through the filter into the room core, as the hub hands them; what the connection was sent comes back.</summary>
    private sealed class Connection
    {
        private readonly CallerContext _context = new();
        private readonly RecordingHub _hub = new();
        private readonly LeaderboardHubFilter _filter;
        private readonly RoomRelay _relay;

        public Connection(LeaderboardHubFilter filter, RoomRelay relay)
        {
            _filter = filter;
            _relay = relay;
            // The core has to know the connection id before frames arrive under it, as they do
            // when the filter lets a call through.
            relay.Core.Connect(new ConnectionId(_context.ConnectionId));
        }

        /// <summary>
        /// This is the hub's live list, so tokens sent later show up in it too.
        /// </summary>
        public List<string> Tokens => _hub.Sent;

        /// <summary>
        /// Returns how often the filter called the next step: 1 means the call was passed on once,
        /// and 0 that it was held back. A null argument makes a call without arguments.
        /// </summary>
        public async Task<int> Send(object? argument, string method = nameof(RoomHub.Send))
        {
            int calls = 0;
            var invocation = new HubInvocationContext(_context, new ServiceCollectionProvider(), _hub,
                typeof(RoomHub).GetMethod(method)!, argument is null ? [] : [argument]);
            // The delegate takes the place of the hub method. It gives byte frames to the core
            // after the filter has passed them on, so the core can accept or refuse a name as it
            // would for a real connection.
            await _filter.InvokeMethodAsync(invocation, _ =>
            {
                calls++;
                if (argument is byte[] frame)
                    _relay.Core.ReceiveFrame(new ConnectionId(_context.ConnectionId), frame);
                return ValueTask.FromResult<object?>(null);
            });
            return calls;
        }
    }

    private Connection Connect() => new(_filter, _relay);

    /// <summary>
    /// A token passes only if it is valid at the fake clock's present time, carries the player's
    /// name and belongs to c1, the id that CallerContext reports.
    /// </summary>
    private bool Names(string token, string player) =>
        _tokens.TryValidate(token, _time.GetUtcNow(), out var named, out var connection) && named == player && connection == "c1";

    [Fact]
    public async Task A_connection_gets_a_token_for_the_name_it_connected_as_and_a_new_one_at_half_life()
    {
        var connection = Connect();

        Assert.Equal(1, await connection.Send(RoomWire.Serialize(new ConnectRequest("v4.2", "Asha"))));
        Assert.True(Names(Assert.Single(connection.Tokens), "Asha"));

        // With a lifetime of 60 minutes, a frame at 29:59 brings no new token and one at 30:00
        // does. A token is renewed when a frame comes in, so the test sends a keep-alive after
        // moving the clock.
        _time.Advance(Lifetime / 2 - TimeSpan.FromSeconds(1));
        await connection.Send(RoomWire.Serialize(new KeepAlive()));
        Assert.Single(connection.Tokens);

        _time.Advance(TimeSpan.FromSeconds(1));
        await connection.Send(RoomWire.Serialize(new KeepAlive()));
        Assert.Equal(2, connection.Tokens.Count);
        // The first token is now 60 minutes and 1 second old and has expired, while the second is
        // 30 minutes and 1 second old and still holds.
        _time.Advance(Lifetime / 2 + TimeSpan.FromSeconds(1));
        Assert.False(Names(connection.Tokens[0], "Asha"));
        Assert.True(Names(connection.Tokens[1], "Asha"));
    }

    /// <summary>
    /// A row is a label and the first frame to send. The label only names the case when the
    /// assertion fails; the frame is either no connect at all or a connect with a name that must
    /// not earn a token.
    /// </summary>
    public static TheoryData<string, object?> NoToken => new()
    {
        { "a first frame that is not a connect", RoomWire.Serialize(new KeepAlive()) },
        { "garbage", new byte[] { 1, 2, 3 } },
        { "a blank name", RoomWire.Serialize(new ConnectRequest("v4.2", "  ")) },
        { "a name with control characters", RoomWire.Serialize(new ConnectRequest("v4.2", "a\u0001b")) },
        { "a name longer than the service takes", RoomWire.Serialize(new ConnectRequest("v4.2", new string('x', 65))) },
    };

    [Theory]
    [MemberData(nameof(NoToken))]
    public async Task No_token_without_a_proper_connect_first_and_none_later(string first, object? frame)
    {
        var connection = Connect();

        // The bad frame uses up the connection's chance: a proper connect sent second must not
        // earn a token. Moving on a full lifetime, past the half-life point, shows that renewal
        // does not hand one out either.
        await connection.Send(frame);
        await connection.Send(RoomWire.Serialize(new ConnectRequest("v4.2", "Asha")));
        _time.Advance(Lifetime);
        await connection.Send(RoomWire.Serialize(new KeepAlive()));

        Assert.True(connection.Tokens.Count == 0, first);
    }

    [Fact]
    public async Task Other_hub_methods_pass_through_untouched()
    {
        var connection = Connect();

        // Leave comes before the connect on purpose. It must reach the hub once and not count as
        // the first frame, so the connect after it still earns a token.
        Assert.Equal(1, await connection.Send(null, nameof(RoomHub.Leave)));
        await connection.Send(RoomWire.Serialize(new ConnectRequest("v4.2", "Asha")));

        Assert.True(Names(Assert.Single(connection.Tokens), "Asha"));
    }

    private sealed class CallerContext : HubCallerContext
    {
        public override string ConnectionId => "c1";
        public override string? UserIdentifier => null;
        public override ClaimsPrincipal? User => null;
        /// <summary>
        /// One dictionary lasts as long as the context, so what is stored during one call is still
        /// there at the next.
        /// </summary>
        public override IDictionary<object, object?> Items { get; } = new Dictionary<object, object?>();
        public override IFeatureCollection Features { get; } = new FeatureCollection();
        public override CancellationToken ConnectionAborted => CancellationToken.None;
        /// <summary>
        /// Aborting has no effect here, so a test can keep sending on the same connection.
        /// </summary>
        public override void Abort() { }
    }

    private sealed class RecordingHub : Hub
    {
        public RecordingHub() => Clients = new CallerOnly(this);

        public List<string> Sent { get; } = [];

        /// <summary>
        /// Serves as both the client list and the caller's proxy. Sending to anybody but the caller
        /// throws, so a token that went to other connections would fail the test.
        /// </summary>
        private sealed class CallerOnly(RecordingHub hub) : IHubCallerClients, IClientProxy
        {
            public IClientProxy Caller => this;
            public IClientProxy Others => throw new NotSupportedException();
            public IClientProxy All => throw new NotSupportedException();
            public IClientProxy OthersInGroup(string groupName) => throw new NotSupportedException();
            public IClientProxy AllExcept(IReadOnlyList<string> excludedConnectionIds) => throw new NotSupportedException();
            public IClientProxy Client(string connectionId) => throw new NotSupportedException();
            public IClientProxy Clients(IReadOnlyList<string> connectionIds) => throw new NotSupportedException();
            public IClientProxy Group(string groupName) => throw new NotSupportedException();
            public IClientProxy GroupExcept(string groupName, IReadOnlyList<string> excludedConnectionIds) => throw new NotSupportedException();
            public IClientProxy Groups(IReadOnlyList<string> groupNames) => throw new NotSupportedException();
            public IClientProxy User(string userId) => throw new NotSupportedException();
            public IClientProxy Users(IReadOnlyList<string> userIds) => throw new NotSupportedException();

            /// <summary>
            /// The SendAsync extension methods end up here. The method name is checked because
            /// clients listen for it by name, and the first argument is taken as the token.
            /// </summary>
            public Task SendCoreAsync(string method, object?[] args, CancellationToken cancellationToken = default)
            {
                Assert.Equal("LeaderboardToken", method);
                hub.Sent.Add((string)args[0]!);
                return Task.CompletedTask;
            }
        }
    }

    private sealed class ServiceCollectionProvider : IServiceProvider
    {
        public object? GetService(Type serviceType) => null;
    }
}
