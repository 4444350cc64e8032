/*
 * Starts the real room server on loopback and checks how guest keys tie connections to leaderboard
 * lines. The tests open raw hub sockets that carry a key in the guest header, and Settings points
 * the server's leaderboard at a database file of the test's own. Scores are posted over HTTP with
 * the token a socket received, then read back from the board. The server notices a closed socket
 * only after a while, so the tests poll Relay.Connections before they go on.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.WebSockets;
using System.Text;
using TeenPatti.Leaderboard;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.Tests.Server;

namespace TeenPatti.Rooms.Tests.Leaderboard;

/// <summary>Through the real server: a guest is his key, held by one connection at a time, and the board keys him by it.</summary>
public sealed class PlayerIdentityTest
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own database path.
    /// </summary>
    private readonly string _board = Path.Combine(Path.GetTempPath(), $"board-{Guid.NewGuid():N}.db");

    private Dictionary<string, string?> Settings() => new() { ["Leaderboard:DatabasePath"] = _board };

    private static Dictionary<string, string> Guest(string key) => new() { [PlayerKeys.GuestHeader] = key };

    [Fact]
    public async Task A_guest_key_is_held_by_one_connection_at_a_time()
    {
        await using var server = await LoopbackRoomServer.StartAsync(Settings());
        string key = PlayerKeys.NewGuestKey();
        var first = await RawHubSocket.ConnectAsync(server.Url, Guest(key));
        await first.SendAsync(new ConnectRequest("v-test", RawHubSocket.UniqueName("Asha")));
        await first.WaitForAsync<ConnectAccepted>();

        // The same key again, under another name: refused before the upgrade.
        var refused = await Assert.ThrowsAsync<WebSocketException>(() => RawHubSocket.ConnectAsync(server.Url, Guest(key)));
        // The refusal comes as a failed handshake, so the HTTP status is read from the exception's
        // message.
        Assert.Contains("409", refused.Message);
        // Another key, or a header that is no key (known by the nickname only), goes in.
        await using var other = await RawHubSocket.ConnectAsync(server.Url, Guest(PlayerKeys.NewGuestKey()));
        await using var malformed = await RawHubSocket.ConnectAsync(server.Url, Guest("short"));

        await first.DisposeAsync();
        // Two stay connected, the other key and the malformed one; the key can be used again only
        // once the server has let go of the first.
        await Poll.UntilAsync(() => server.Relay.Connections == 2, "the first connection gone");
        await using var back = await RawHubSocket.ConnectAsync(server.Url, Guest(key));
        Assert.Equal(HttpStatusCode.SwitchingProtocols, back.UpgradeStatus);
    }

    [Fact]
    public async Task Two_guests_of_one_name_keep_two_lines_and_a_line_from_before_keys_still_shows()
    {
        // Written under the plain name, not a guest key, and disposed before the server opens the
        // same file.
        using (var before = new SqliteLeaderboardStore(_board))
            before.Post("money", "Asha", 50, DateTimeOffset.UnixEpoch);
        await using var server = await LoopbackRoomServer.StartAsync(Settings());
        using var http = new HttpClient { BaseAddress = server.Url };
        string[] keys = [PlayerKeys.NewGuestKey(), PlayerKeys.NewGuestKey()];
        long score = 100;
        foreach (string key in keys)
        {
            var guest = await RawHubSocket.ConnectAsync(server.Url, Guest(key));
            await guest.SendAsync(new ConnectRequest("v-test", "Asha"));
            await Poll.UntilAsync(() => guest.Tokens.Count > 0, "a token");
            // The score is raised inside the string, so the first key posts 200 and the second
            // 300.
            Assert.Equal(HttpStatusCode.NoContent, await PostAsync(http, guest.Tokens[0], $$"""{"score":{{score += 100}}}"""));
            await guest.DisposeAsync();
            await Poll.UntilAsync(() => server.Relay.Connections == 0, "the guest gone");
        }

        var top = await http.GetFromJsonAsync<LeaderboardEntry[]>(LeaderboardPaths.Top("money", 10));
        // Three lines show one name because they are kept under three different keys.
        Assert.Equal([new LeaderboardEntry(1, "Asha", 300), new LeaderboardEntry(2, "Asha", 200), new LeaderboardEntry(3, "Asha", 50)], top!);
        // The board is asked by the key ForGuest derives, which picks the first guest's 200 out of
        // the three.
        var mine = await http.GetFromJsonAsync<LeaderboardEntry>(LeaderboardPaths.Rank("money", PlayerKeys.ForGuest(keys[0])));
        Assert.Equal(new LeaderboardEntry(2, "Asha", 200), mine);
    }

    private static async Task<HttpStatusCode> PostAsync(HttpClient http, string token, string body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, LeaderboardPaths.Scores("money"))
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        return response.StatusCode;
    }
}
