/*
 * Checks that what one node stores is served by the other, for leaderboard scores and for
 * accounts. Each test starts its own two-node bed, writes through the first node's URL and reads
 * through the second's. Scores are posted with a token obtained over a hub socket, while accounts
 * go through the HTML forms, which PostFormAsync fills in using a cookie-keeping client from
 * Browser.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using TeenPatti.Leaderboard;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.Tests.Server;

namespace TeenPatti.Rooms.Tests.Cluster;

/// <summary>The nodes of a cluster keep one set of boards and one set of accounts.</summary>
public sealed class ClusterStoresTest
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
        // Tokens may still be empty when the acceptance arrives, and the post below needs the
        // first one.
        await Poll.UntilAsync(() => player.Tokens.Count > 0, "a token");

        using var http = new HttpClient();
        using (var post = new HttpRequestMessage(HttpMethod.Post, new Uri(a, LeaderboardPaths.Scores("money"))))
        {
            // Only the score is sent; the name on the board has to follow from the bearer token.
            post.Content = new StringContent("""{"score":4200}""", Encoding.UTF8, "application/json");
            post.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.Tokens[0]);
            using var posted = await http.SendAsync(post);
            Assert.Equal(HttpStatusCode.NoContent, posted.StatusCode);
        }

        var top = await http.GetFromJsonAsync<LeaderboardEntry[]>(new Uri(b, LeaderboardPaths.Top("money", 10)));
        Assert.Equal([new LeaderboardEntry(1, name, 4200)], top!);
        var rank = await http.GetFromJsonAsync<LeaderboardEntry>(new Uri(b, LeaderboardPaths.Rank("money", name)));
        Assert.Equal(new LeaderboardEntry(1, name, 4200), rank);
    }

    [Fact]
    public async Task An_account_made_on_one_node_signs_in_on_the_other()
    {
        using var bed = new ClusterTestBed();
        var (a, b) = (bed.Urls[0], bed.Urls[1]);
        var email = $"asha-{Guid.NewGuid():N}@example.com";
        using (var http = Browser())
        {
            using var signUp = await PostFormAsync(http, new Uri(a, "/accounts/signup"),
                new() { ["email"] = email, ["password"] = "correct horse", ["displayName"] = "Asha" });
            // Success is answered with a redirect, which is visible only because Browser does not
            // follow it.
            Assert.Equal(HttpStatusCode.Redirect, signUp.StatusCode);
        }

        // A new client with no cookies from the sign-up, so nothing but the stored account can let
        // it in on the second node.
        using var other = Browser();
        // The wrong password goes first, showing that the node checks it and that one failed try
        // does not stop the right one.
        using var wrong = await PostFormAsync(other, new Uri(b, "/accounts/signin"), new() { ["email"] = email, ["password"] = "wrong horse" });
        Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        using var signIn = await PostFormAsync(other, new Uri(b, "/accounts/signin"), new() { ["email"] = email, ["password"] = "correct horse" });
        Assert.Equal(HttpStatusCode.Redirect, signIn.StatusCode);
        Assert.Contains("Asha", await other.GetStringAsync(new Uri(b, "/accounts/me")));
    }

    /// <summary>
    /// Following redirects would hide the 302 behind the status of the page it leads to. Each
    /// client has its own cookie container and so starts signed out.
    /// </summary>
    private static HttpClient Browser() => new(new HttpClientHandler { AllowAutoRedirect = false, CookieContainer = new CookieContainer() });

    /// <summary>Posts the page's form as a browser would: the page first, for its form token and cookie.</summary>
    private static async Task<HttpResponseMessage> PostFormAsync(HttpClient http, Uri page, Dictionary<string, string> fields)
    {
        // This GET also puts the form's cookie into the client's container, so the same client has
        // to send the POST.
        var html = await http.GetStringAsync(page);
        // Takes the first hidden input: group 1 is the field's name and group 2 its value.
        var token = System.Text.RegularExpressions.Regex.Match(html, "<input type=\"hidden\" name=\"([^\"]+)\" value=\"([^\"]+)\">");
        // Both are HTML-encoded attributes and must be decoded to match what the server issued. If
        // the page has no such input the name is empty, and adding the part throws.
        var form = new MultipartFormDataContent { { new StringContent(WebUtility.HtmlDecode(token.Groups[2].Value)), WebUtility.HtmlDecode(token.Groups[1].Value) } };
        foreach (var (name, value) in fields)
            form.Add(new StringContent(value), name);
        return await http.PostAsync(page, form);
    }
}
