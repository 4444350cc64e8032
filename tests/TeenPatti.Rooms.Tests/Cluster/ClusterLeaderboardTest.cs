/*
 * Posts a score to one node over HTTP and reads the board and the player's rank from the other.
 * Posting needs a bearer token that arrives over the player's hub socket, so the player must be
 * connected and accepted first.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using TeenPatti.Leaderboard;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.Tests.Server;

namespace TeenPatti.Rooms.Tests.Cluster;

/// <summary>The nodes of a cluster keep one set of boards.</summary>
public sealed class ClusterLeaderboardTest
{
    [Fact]
    public async Task A_score_posted_on_one_node_is_on_the_others_board()
    {
        using var bed = new ClusterTestBed();
        var (a, b) = (bed.Urls[0], bed.Urls[1]);
        var name = RawHubSocket.UniqueName("Asha");
        await using var player = await RawHubSocket.ConnectAsync(a);
        await player.SendAsync(new ConnectRequest("v-test", name));
        await player.WaitForAsync<ConnectAccepted>();
        // The token is awaited separately from the acceptance; without this wait Tokens[0] below
        // could be read from an empty list.
        await Poll.UntilAsync(() => player.Tokens.Count > 0, "a token");

        using var http = new HttpClient();
        using (var post = new HttpRequestMessage(HttpMethod.Post, new Uri(a, LeaderboardPaths.Scores("money"))))
        {
            // The body carries only the score, so the name found on the other node has to come
            // from the token.
            post.Content = new StringContent("""{"score":4200}""", Encoding.UTF8, "application/json");
            post.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.Tokens[0]);
            using var posted = await http.SendAsync(post);
            Assert.Equal(HttpStatusCode.NoContent, posted.StatusCode);
        }

        var top = await http.GetFromJsonAsync<LeaderboardEntry[]>(new Uri(b, LeaderboardPaths.Top("money", 10)));
        // Expects exactly one entry, which holds because the new bed starts with an empty board.
        Assert.Equal([new LeaderboardEntry(1, name, 4200)], top);
        var rank = await http.GetFromJsonAsync<LeaderboardEntry>(new Uri(b, LeaderboardPaths.Rank("money", name)));
        Assert.Equal(new LeaderboardEntry(1, name, 4200), rank);
    }
}
