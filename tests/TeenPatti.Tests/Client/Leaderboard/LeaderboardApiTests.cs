/*
 * Runs the leaderboard client against a real room server on loopback, with tokens that arrive over
 * real room connections. ConnectAsync joins a player and waits for the token, and the service it
 * returns sends that token with its posts. The service hands its answers to Post, which queues
 * them, and they run only when Pump is called, as they would on the game's own thread. Await ties
 * the two together by pumping until the callback has fired. Other tests skip the client and send
 * raw requests, or use a fake clock for the sign-in timeout.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using Microsoft.Extensions.Time.Testing;
using TeenPatti.Client.Leaderboard;
using TeenPatti.Leaderboard;
using TeenPatti.Rooms.Client;
using TeenPatti.Rooms.SignalR;
using TeenPatti.RoomServer.Leaderboard;
using TeenPatti.Tests.Loopback;

namespace TeenPatti.Tests.Client.Leaderboard;

/// <summary>The game's leaderboard client against the room server on loopback, through real room connections.</summary>
public sealed class LeaderboardApiTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit runs before each test on a new instance, so every test
    /// has its own server and an empty board.
    /// </summary>
    private LoopbackServer _server = null!;
    private readonly Queue<Action> _gameThread = new();
    private readonly List<IDisposable> _owned = [];

    public async Task InitializeAsync() => _server = await LoopbackServer.StartAsync();

    /// <summary>
    /// The clients go first, while the server they are connected to is still up.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (var item in _owned)
            item.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Actions run with the lock held. An action that posts another one from this thread can
    /// re-enter the lock, and the loop runs the new one too; a post from another thread waits until
    /// the queue is empty.
    /// </summary>
    private void Pump()
    {
        lock (_gameThread)
        {
            while (_gameThread.TryDequeue(out var next))
                next();
        }
    }

    private void Post(Action action)
    {
        lock (_gameThread)
            _gameThread.Enqueue(action);
    }

    private HttpClient Http()
    {
        var http = new HttpClient { BaseAddress = _server.Url, Timeout = TimeSpan.FromSeconds(10) };
        _owned.Add(http);
        return http;
    }

    /// <summary>A player connected to the room service, with the token its connection was given.</summary>
    private async Task<(RoomClient Room, HttpLeaderboardService Board, LeaderboardTokenSlot Token)> ConnectAsync(string name)
    {
        var slot = new LeaderboardTokenSlot();
        // Routes the server's token notice into the slot. It is part of the transport options, so
        // it is in place before the connection opens and the notice cannot be missed.
        var options = new SignalRTransportOptions
        {
            ServerNotices = new Dictionary<string, Action<string>> { [LeaderboardTokenSlot.ClientMethod] = slot.Set },
        };
        var room = new RoomClient(() => new SignalRRoomTransport(_server.Url, options), TimeProvider.System);
        _owned.Add(room);
        room.Connect("v4.2", name);
        // Both conditions are needed, since the token comes as a notice of its own and being in
        // the lobby does not prove it has arrived. The room client is serviced while waiting,
        // because it makes no progress otherwise.
        await LoopbackServer.UntilAsync(() => room.InLobby && slot.Token is not null, name + "'s connection and token", room.Service);
        return (room, new HttpLeaderboardService(Http(), slot, () => name, Post), slot);
    }

    /// <summary>
    /// Turns a callback call into a task. A separate flag marks the answer, because the default
    /// result, such as false, is also a valid answer.
    /// </summary>
    private async Task<T> Await<T>(Action<Action<T>> start)
    {
        T? result = default;
        bool done = false;
        start(r => { result = r; done = true; });
        await LoopbackServer.UntilAsync(() => done, "the leaderboard's answer", Pump);
        return result!;
    }

    [Fact]
    public async Task Scores_are_posted_for_the_name_the_room_service_knows_and_shown_with_the_players_rank()
    {
        var asha = await ConnectAsync("Asha");
        var ravi = await ConnectAsync("Ravi");

        Assert.True(asha.Board.IsAuthenticated);
        Assert.True(await Await<bool>(done => asha.Board.ReportScore(10300, "world", done)));
        Assert.True(await Await<bool>(done => ravi.Board.ReportScore(25000, "world", done)));
        // A score below the player's best is accepted, with true as the answer, but does not
        // replace it: Asha stays at 10300.
        Assert.True(await Await<bool>(done => asha.Board.ReportScore(9000, "world", done)));

        var scores = await Await<LeaderboardScores>(done => asha.Board.LoadScores("world", 10, done));
        Assert.True(scores.Succeeded);
        Assert.Equal([new(1, "Ravi", 25000), new(2, "Asha", 10300)], scores.Top);
        Assert.Equal(new LeaderboardEntry(2, "Asha", 10300), scores.Own);
    }

    [Fact]
    public async Task A_post_needs_a_token_the_server_signed_that_has_not_expired()
    {
        var asha = await ConnectAsync("Asha");
        var http = Http();
        // Uses the server's own secret, so the expired case fails on time alone: issued an hour
        // ago to last five minutes, it ran out 55 minutes ago.
        var ownKey = new LeaderboardTokens(Encoding.UTF8.GetBytes(LoopbackServer.TokenSecret), TimeSpan.FromMinutes(5));
        var otherKey = new LeaderboardTokens(new byte[32], TimeSpan.FromMinutes(5));
        string real = asha.Token.Token!;
        // The same payload naming another player, with Asha's signature.
        string[] parts = real.Split('.');
        // A token is a payload and a signature joined by a dot. The payload is base64url text that
        // holds the name encoded once more, so the encoded name has to be swapped inside the
        // decoded payload. If the swap found nothing, the token would stay valid and its case
        // would fail on NoContent.
        string forgedPayload = Microsoft.AspNetCore.WebUtilities.WebEncoders.Base64UrlEncode(
            Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(Microsoft.AspNetCore.WebUtilities.WebEncoders.Base64UrlDecode(parts[0]))
                .Replace(Microsoft.AspNetCore.WebUtilities.WebEncoders.Base64UrlEncode("Asha"u8.ToArray()),
                         Microsoft.AspNetCore.WebUtilities.WebEncoders.Base64UrlEncode("Ravi"u8.ToArray()))));

        // Only the last case is accepted, and it counts as the first post of this token's
        // allowance in the flood below.
        var cases = new (string Case, string? Token, HttpStatusCode Expected)[]
        {
            ("no token", null, HttpStatusCode.Unauthorized),
            ("garbage", "abc", HttpStatusCode.Unauthorized),
            ("signed with another key", otherKey.Issue("Ravi", "any-connection", DateTimeOffset.UtcNow), HttpStatusCode.Unauthorized),
            ("expired", ownKey.Issue("Ravi", "any-connection", DateTimeOffset.UtcNow.AddHours(-1)), HttpStatusCode.Unauthorized),
            ("payload changed", forgedPayload + "." + parts[1], HttpStatusCode.Unauthorized),
            ("the connection's own", real, HttpStatusCode.NoContent),
        };
        foreach (var (name, token, expected) in cases)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, LeaderboardPaths.Scores("world"))
            {
                Content = JsonContent.Create(new { score = 777 }),
            };
            if (token is not null)
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var response = await http.SendAsync(request);
            Assert.True(expected == response.StatusCode, $"{name}: {response.StatusCode}");
        }

        // The refused posts must leave no trace: one entry, under the name in Asha's token, and
        // none for Ravi.
        var top = await http.GetFromJsonAsync<LeaderboardEntry[]>(LeaderboardPaths.Top("world", 10));
        Assert.Equal([new LeaderboardEntry(1, "Asha", 777)], top!);

        // A flood from one token is cut off after the minute's allowance (ten, one of them above).
        var statuses = new List<HttpStatusCode>();
        // One post was accepted above, so nine of these ten fit the allowance of ten and the last
        // gets TooManyRequests.
        for (int i = 0; i < 10; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, LeaderboardPaths.Scores("world")) { Content = JsonContent.Create(new { score = i }) };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", real);
            using var response = await http.SendAsync(request);
            statuses.Add(response.StatusCode);
        }
        Assert.Equal(Enumerable.Repeat(HttpStatusCode.NoContent, 9).Append(HttpStatusCode.TooManyRequests), statuses);
        // A name without a stored score has no rank and gives NotFound, which also confirms that
        // no forged post was kept.
        using var unknown = await http.GetAsync(LeaderboardPaths.Rank("world", "Ravi"));
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
    }

    [Fact]
    public async Task Without_a_token_or_a_server_the_client_reports_failure_instead_of_throwing()
    {
        var noToken = new HttpLeaderboardService(Http(), new LeaderboardTokenSlot(), () => "Asha", Post);
        Assert.False(noToken.IsAuthenticated);
        Assert.False(await Await<bool>(done => noToken.ReportScore(1, "world", done)));

        // Relies on nothing listening on this loopback port. The failed request must still reach
        // the callback, as a result with Succeeded false; an exception instead would leave Await
        // waiting for an answer.
        var gone = new HttpClient { BaseAddress = new Uri("http://127.0.0.1:9/"), Timeout = TimeSpan.FromSeconds(5) };
        _owned.Add(gone);
        var unreachable = new HttpLeaderboardService(gone, new LeaderboardTokenSlot(), () => "Asha", Post);
        Assert.False((await Await<LeaderboardScores>(done => unreachable.LoadScores("world", 10, done))).Succeeded);
    }

    [Fact]
    public async Task Sign_in_waits_for_the_token_the_room_connection_brings_and_gives_up_after_a_while()
    {
        // With a fake clock the wait for the token can run out without real time passing.
        var time = new FakeTimeProvider();
        var slot = new LeaderboardTokenSlot();
        var board = new HttpLeaderboardService(Http(), slot, () => "Asha", Post, time: time);
        bool? signedIn = null;
        board.Authenticate(ok => signedIn = ok);
        // Pumping first makes sure an answer already queued would be seen; null then means that
        // sign-in is still waiting, as opposed to having failed.
        Pump();
        Assert.Null(signedIn);
        // Any text in the slot ends the wait with success, so sign-in checks only that a token is
        // there and not that the server would accept it.
        slot.Set("token");
        await LoopbackServer.UntilAsync(() => signedIn is not null, "the sign-in answer", Pump);
        Assert.True(signedIn);

        var late = new HttpLeaderboardService(Http(), new LeaderboardTokenSlot(), () => "Asha", Post, time: time);
        bool? lateSignedIn = null;
        late.Authenticate(ok => lateSignedIn = ok);
        // The clock moves after Authenticate has been called, so the whole wait elapses from its
        // start. The slot is never filled, so the answer is false.
        time.Advance(HttpLeaderboardService.TokenWait);
        await LoopbackServer.UntilAsync(() => lateSignedIn is not null, "the sign-in answer", Pump);
        Assert.False(lateSignedIn);
    }
}
