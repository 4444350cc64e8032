/*
 * Runs a loopback room server with its leaderboard and checks who may post scores, which bodies
 * are accepted and how bursts are written. Players connect over raw hub sockets, receive their
 * token there, and post with it over HTTP through PostAsync. The server learns of closed
 * connections and sends tokens in its own time, so the tests poll for these before they assert.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using TeenPatti.Leaderboard;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.Tests.Server;

namespace TeenPatti.Rooms.Tests.Leaderboard;

/// <summary>Through the real server: a leaderboard token is one connected player's, for as long as that connection lasts.</summary>
public sealed class LeaderboardIdentityTest
{
    /// <summary>
    /// A new database file for each call keeps scores of one test out of another's board.
    /// </summary>
    private static Dictionary<string, string?> Settings() => new()
    {
        ["Leaderboard:DatabasePath"] = Path.Combine(Path.GetTempPath(), $"board-{Guid.NewGuid():N}.db"),
    };

    [Fact]
    public async Task A_name_held_by_a_connection_gets_no_second_token_and_a_token_dies_with_its_connection()
    {
        await using var server = await LoopbackRoomServer.StartAsync(Settings());
        using var http = new HttpClient { BaseAddress = server.Url };
        var name = RawHubSocket.UniqueName("Asha");
        var owner = await RawHubSocket.ConnectAsync(server.Url);
        await owner.SendAsync(new ConnectRequest("v-test", name));
        await owner.WaitForAsync<ConnectAccepted>();
        // The token is a message apart from ConnectAccepted, so it needs a wait of its own.
        await Poll.UntilAsync(() => owner.Tokens.Count > 0, "the owner's token");
        var token = owner.Tokens[0];
        Assert.Equal(HttpStatusCode.NoContent, await PostAsync(http, token, """{"score":120}"""));

        // The owner is still connected here, which is what makes the name taken.
        await using var impostor = await RawHubSocket.ConnectAsync(server.Url);
        await impostor.SendAsync(new ConnectRequest("v-test", name));
        Assert.Equal(RoomError.NicknameTaken, (await impostor.WaitForAsync<ConnectRejected>()).Reason);
        // Waiting for the close first makes the empty token list final: nothing more can come over
        // this socket.
        await Poll.UntilAsync(() => impostor.Closed, "the impostor closed");
        Assert.Empty(impostor.Tokens);

        await owner.DisposeAsync();
        // The server sees the close a little later than the client. Posting before the count
        // reaches 0 could still find the connection alive and get 204 instead of 401.
        await Poll.UntilAsync(() => server.Relay.Connections == 0, "the owner's connection gone");
        Assert.Equal(HttpStatusCode.Unauthorized, await PostAsync(http, token, """{"score":130}"""));

        // The name is free again once its holder has gone.
        await using var back = await RawHubSocket.ConnectAsync(server.Url);
        await back.SendAsync(new ConnectRequest("v-test", name));
        await back.WaitForAsync<ConnectAccepted>();
    }

    /// <summary>
    /// The limits are 0 or more and at most 2147483647, the largest int: that value is kept and
    /// 2147483648 is refused. The other refused bodies have a missing, null, quoted, fractional or
    /// repeated score, an extra field, or an array in place of the object.
    /// </summary>
    [Theory]
    [InlineData("""{"score":12}""", HttpStatusCode.NoContent)]
    [InlineData("""{"score":2147483647}""", HttpStatusCode.NoContent)]
    [InlineData("""{}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"score":"12"}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"score":-1}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"score":2147483648}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"score":9223372036854775807}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"score":1.5}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"score":12,"score":13}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"score":12,"rank":1}""", HttpStatusCode.BadRequest)]
    [InlineData("""[12]""", HttpStatusCode.BadRequest)]
    [InlineData("""{"score":null}""", HttpStatusCode.BadRequest)]
    public async Task Only_a_score_the_game_can_reach_is_kept(string body, HttpStatusCode expected)
    {
        await using var server = await LoopbackRoomServer.StartAsync(Settings());
        using var http = new HttpClient { BaseAddress = server.Url };
        await using var player = await RawHubSocket.ConnectAsync(server.Url);
        await player.SendAsync(new ConnectRequest("v-test", RawHubSocket.UniqueName("Ravi")));
        await Poll.UntilAsync(() => player.Tokens.Count > 0, "a token");

        // The token belongs to a player still connected, so the body alone decides the status.
        Assert.Equal(expected, await PostAsync(http, player.Tokens[0], body));
    }

    [Fact]
    public async Task A_burst_of_posts_is_written_in_few_transactions_and_every_post_is_kept()
    {
        const int players = 20, postsEach = 10;
        var settings = Settings();
        // The 20 sockets come from one loopback address, so the setting per address is changed to
        // let them all in.
        settings["RoomServer:MaxConnectionsPerAddress"] = "0";
        await using var server = await LoopbackRoomServer.StartAsync(settings);
        using var http = new HttpClient { BaseAddress = server.Url };
        var sockets = new List<RawHubSocket>();
        try
        {
            for (var i = 0; i < players; i++)
            {
                var socket = await RawHubSocket.ConnectAsync(server.Url);
                sockets.Add(socket);
                await socket.SendAsync(new ConnectRequest("v-test", $"burst-{i}"));
            }

            await Poll.UntilAsync(() => sockets.All(s => s.Tokens.Count > 0), "every player's token");
            // Player i posts i * 1000 + 1 to i * 1000 + 10, for example 3001 to 3010 for player 3,
            // so no two players share a score. WhenAll starts the 200 posts without waiting
            // between them, which gives the writer something to gather.
            var posts = sockets.SelectMany((s, i) => Enumerable.Range(1, postsEach)
                .Select(n => PostAsync(http, s.Tokens[0], $$"""{"score":{{i * 1000 + n}}}""")));
            var statuses = await Task.WhenAll(posts);

            Assert.All(statuses, status => Assert.Equal(HttpStatusCode.NoContent, status));
            var writer = server.Services.GetRequiredService<TeenPatti.RoomServer.Leaderboard.LeaderboardWriter>();
            // At most 100 batches for 200 posts, so a batch holds two posts or more on average.
            Assert.InRange(writer.Batches, 1, players * postsEach / 2);
            var top = await http.GetFromJsonAsync<LeaderboardEntry[]>(LeaderboardPaths.Top("money", players));
            // A player's best is the last of the ten scores, so the board must read 19010, 18010
            // and so on down to 10. A lost top post would show as a lower score.
            Assert.Equal(Enumerable.Range(0, players).Reverse().Select(i => (long)(i * 1000 + postsEach)), top!.Select(e => e.Score));
        }
        finally
        {
            // Closes the sockets opened so far even if a connect or an assertion failed, and does
            // so before the server is disposed.
            foreach (var socket in sockets)
                await socket.DisposeAsync();
        }
    }

    private static async Task<HttpStatusCode> PostAsync(HttpClient http, string token, string body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, LeaderboardPaths.Scores("money"))
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        // The token goes on the request and not on the client, because players with different
        // tokens share one HttpClient at the same time.
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        return response.StatusCode;
    }
}
