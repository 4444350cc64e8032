using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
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
    /// The game's sign-in for an account made at node A, its steps spread over the nodes: the password and the
    /// authorization code at one, the code for tokens at another, the refresh and the room connection wherever.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1)]
    [InlineData(1, 0, 0, 1)]
    [InlineData(1, 1, 0, 0)]
    public async Task An_account_made_at_one_node_signs_in_refreshes_and_plays_through_any_node(int signInAt, int redeemAt, int refreshAt, int roomAt)
    {
        using var bed = new ClusterTestBed();
        var email = $"ravi-{Guid.NewGuid():N}@example.com";
        using (var maker = Browser())
        using (var signUp = await PostFormAsync(maker, new Uri(bed.Urls[0], "/accounts/signup"),
                   new() { ["email"] = email, ["password"] = "correct horse", ["displayName"] = "Ravi" }))
        {
            Assert.Equal(HttpStatusCode.Redirect, signUp.StatusCode);
        }

        // Another browser, so nothing of the sign-up's session helps: the password at one node, then the
        // authorization code with PKCE there.
        using var browser = Browser();
        var signInNode = bed.Urls[signInAt];
        using (var signIn = await PostFormAsync(browser, new Uri(signInNode, "/accounts/signin"), new() { ["email"] = email, ["password"] = "correct horse" }))
        {
            Assert.Equal(HttpStatusCode.Redirect, signIn.StatusCode);
        }
        string verifier = Base64Url(RandomNumberGenerator.GetBytes(32));
        string challenge = Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));
        const string Redirect = "http://127.0.0.1:49152/signin-callback";
        using var authorized = await browser.GetAsync(new Uri(signInNode,
            $"/connect/authorize?client_id=teenpatti-desktop&response_type=code&scope=openid%20profile%20offline_access" +
            $"&redirect_uri={Uri.EscapeDataString(Redirect)}&code_challenge={challenge}&code_challenge_method=S256&state=s1"));
        Assert.Equal(HttpStatusCode.Redirect, authorized.StatusCode);
        string code = System.Web.HttpUtility.ParseQueryString(authorized.Headers.Location!.Query)["code"]!;
        Assert.False(string.IsNullOrEmpty(code), authorized.Headers.Location!.ToString());
        var redeem = new Dictionary<string, string>
        {
            ["grant_type"] = "authorization_code", ["code"] = code, ["redirect_uri"] = Redirect,
            ["client_id"] = "teenpatti-desktop", ["code_verifier"] = verifier,
        };
        using var http = new HttpClient();
        var (status, issued) = await TokenAsync(http, bed.Urls[redeemAt], redeem);
        Assert.True(status == HttpStatusCode.OK, issued?.ToJsonString());
        Assert.Equal("Ravi", JwtClaim(issued!["id_token"]!.GetValue<string>(), "name"));
        // A code goes once, at whichever node it is brought to.
        Assert.Equal(HttpStatusCode.BadRequest, (await TokenAsync(http, bed.Urls[0], redeem)).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await TokenAsync(http, bed.Urls[1], redeem)).Status);

        // Refreshed wherever: a fresh pair.
        var refresh = new Dictionary<string, string>
        {
            ["grant_type"] = "refresh_token", ["refresh_token"] = issued!["refresh_token"]!.GetValue<string>(), ["client_id"] = "teenpatti-desktop",
        };
        var (refreshedStatus, refreshed) = await TokenAsync(http, bed.Urls[refreshAt], refresh);
        Assert.Equal(HttpStatusCode.OK, refreshedStatus);
        Assert.NotEqual(issued["refresh_token"]!.GetValue<string>(), refreshed!["refresh_token"]!.GetValue<string>());

        // A room connection with the first access token is that account: its one connection, a second refused.
        var room = bed.Urls[roomAt];
        var bearer = new Dictionary<string, string> { ["Authorization"] = "Bearer " + issued["access_token"]!.GetValue<string>() };
        await using var player = await RawHubSocket.ConnectAsync(room, bearer);
        var second = await Assert.ThrowsAsync<WebSocketException>(() => RawHubSocket.ConnectAsync(room, bearer));
        Assert.Contains("409", second.Message);
        // A token no node made is nobody's: both connections go in, known by their nicknames only.
        var forged = new Dictionary<string, string> { ["Authorization"] = "Bearer " + issued["access_token"]!.GetValue<string>()[..^8] + "AAAAAAAA" };
        await using var one = await RawHubSocket.ConnectAsync(room, forged);
        await using var two = await RawHubSocket.ConnectAsync(room, forged);
    }

    private static async Task<(HttpStatusCode Status, JsonNode? Body)> TokenAsync(HttpClient http, Uri node, Dictionary<string, string> form)
    {
        using var answer = await http.PostAsync(new Uri(node, "/connect/token"), new FormUrlEncodedContent(form));
        return (answer.StatusCode, JsonNode.Parse(await answer.Content.ReadAsStringAsync()));
    }

    private static string? JwtClaim(string jwt, string claim)
    {
        var payload = jwt.Split('.')[1].Replace('-', '+').Replace('_', '/');
        payload = payload.PadRight(payload.Length + (4 - payload.Length % 4) % 4, '=');
        return JsonNode.Parse(Convert.FromBase64String(payload))?[claim]?.GetValue<string>();
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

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
