/*
 * Tests the game's OpenID Connect sign-in, from opening the browser to storing, renewing and
 * dropping the login. A Run wraps one OpenIdSignIn and stands for one start of the game; runs in a
 * test share the profile folder, HTTP client and clock, so a second Run finds what the first one
 * stored. The usual path is to start LogInAsync, drive the provider's page, and only then await
 * the login. Time limits follow the fake clock, which tests move by hand, while browser and server
 * work in real time. Server, folder and clock are new for each test; only the browser is shared.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.WebSockets;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;
using Microsoft.Playwright;
using SkiaSharp;
using TeenPatti.Client.SignIn;
using TeenPatti.Tests.Loopback;

namespace TeenPatti.Tests.Accounts;

/// <summary>
/// The game's OpenID Connect sign-in against the room server's own provider on loopback, with a real browser doing
/// what the player does on the provider's pages.
/// </summary>
public sealed class SignInFlowTests(BrowserRig rig) : IClassFixture<BrowserRig>, IAsyncLifetime
{
    private LoopbackServer _server = null!;
    /// <summary>
    /// Owned by the test and lent to its runs; the limit here is real time, unlike the login's own
    /// timeout.
    /// </summary>
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(20) };
    /// <summary>
    /// Holds the stored refresh token. Tests list its files, so nothing else should be written
    /// here.
    /// </summary>
    private readonly string _profile = Directory.CreateTempSubdirectory("profile-").FullName;
    // The game's clock at the provider's time: token lifetimes are the provider's.
    private readonly FakeTimeProvider _time = new(DateTimeOffset.UtcNow);

    public async Task InitializeAsync() => _server = await LoopbackServer.StartAsync();

    public async Task DisposeAsync()
    {
        // The client goes before the server it talks to, and the folder last, when nothing uses
        // the token file any more.
        _http.Dispose();
        await _server.DisposeAsync();
        Directory.Delete(_profile, recursive: true);
    }

    /// <summary>One run of the game's sign-in service; the browser it opens is a Playwright page.</summary>
    private sealed class Run
    {
        private readonly IPage? _page;

        public Run(SignInFlowTests test, IPage? page)
        {
            _page = page;
            // The lambda action => action() runs callbacks at once on the thread that raises them,
            // as there is no game loop here to queue them on.
            SignIn = new OpenIdSignIn(test.Settings(), test._http, new RefreshTokenFile(test._profile), action => action(), Open,
                new EncodedPicture.Decoder(), test._time, NullLogger<OpenIdSignIn>.Instance);
        }

        /// <summary>
        /// Keeps the addresses in the order they were opened, so that tests can read the query the
        /// game sent. It is concurrent because the service may open the browser from another thread
        /// than the test's.
        /// </summary>
        public ConcurrentQueue<Uri> Opened { get; } = new();

        public OpenIdSignIn SignIn { get; }

        /// <summary>
        /// Records the address even when there is no page. Without a page it answers false, which
        /// the service reports as NoBrowserMessage.
        /// </summary>
        private bool Open(Uri address)
        {
            Opened.Enqueue(address);
            if (_page is not null)
                _ = _page.GotoAsync(address.AbsoluteUri);
            return _page is not null;
        }

        /// <summary>
        /// Turns the callback into a task. Continuations run asynchronously, so the test's next
        /// step does not run inside the service's own callback; a second callback would throw,
        /// because SetResult accepts only one.
        /// </summary>
        public Task<SignInResult> LogInAsync()
        {
            var done = new TaskCompletionSource<SignInResult>(TaskCreationOptions.RunContinuationsAsynchronously);
            SignIn.LogInWithReadPermissions(["public_profile", "email"], done.SetResult);
            return done.Task;
        }

        /// <summary>
        /// Completes when the service calls back, by which time a stored login has been either
        /// taken up or refused.
        /// </summary>
        public Task InitAsync()
        {
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            SignIn.Init(done.SetResult);
            return done.Task;
        }

        public Task<SignInQueryResult> QueryAsync(string query)
        {
            var done = new TaskCompletionSource<SignInQueryResult>(TaskCreationOptions.RunContinuationsAsynchronously);
            SignIn.Query(query, done.SetResult);
            return done.Task;
        }
    }

    /// <summary>
    /// Reads _server, so a Run can be made only after InitializeAsync. The five minutes are
    /// measured on the fake clock.
    /// </summary>
    private OpenIdSettings Settings() => new()
    {
        Issuer = _server.Url,
        PictureUrl = OpenIdSettings.BuiltInPictureUrl(_server.Url),
        Timeout = TimeSpan.FromMinutes(5),
    };

    private static string Email() => $"p{Guid.NewGuid():N}@example.test";

    /// <summary>
    /// Expects Run.Open to have sent the page on its way, and waits for the address since that
    /// navigation is not awaited. A null picture leaves the file field empty. It returns after the
    /// click; the caller's login task tells when the game has its answer.
    /// </summary>
    private async Task SignUpOnPageAsync(IPage page, string email, string name, byte[]? picture)
    {
        await page.WaitForURLAsync("**/accounts/signin**");
        await page.ClickAsync("#signup");
        await page.FillAsync("#email", email);
        await page.FillAsync("#password", "correct horse battery");
        await page.FillAsync("#displayName", name);
        if (picture is not null)
            await page.SetInputFilesAsync("#picture", new FilePayload { Name = "me.png", MimeType = "image/png", Buffer = picture });
        await page.ClickAsync("#submit");
    }

    [Fact]
    public async Task Sign_up_with_a_picture_brings_name_and_picture_keeps_the_login_for_the_next_run_and_log_out_ends_it()
    {
        var page = await rig.Browser.NewPageAsync();
        var first = new Run(this, page);
        await first.InitAsync();
        Assert.False(first.SignIn.IsLoggedIn);
        // Started but not awaited yet: it completes only after the page below is submitted, so
        // awaiting it here would hang.
        var login = first.LogInAsync();
        await SignUpOnPageAsync(page, Email(), "Meera", BrowserRig.Png(120, 80, SKColors.OrangeRed));
        var result = await login;

        Assert.True(result.Succeeded, result.Error);
        Assert.True(first.SignIn.IsLoggedIn);
        string sub = first.SignIn.UserId;
        // The id is 32 lowercase hexadecimal digits; it is also the first part of the picture
        // query below.
        Assert.Matches("^[0-9a-f]{32}$", sub);
        Assert.Equal("Meera", (await first.QueryAsync("me?fields=first_name")).Values["first_name"]);
        var picture = Assert.IsType<EncodedPicture>((await first.QueryAsync(sub + "/picture?width=50&height=50")).Texture);
        // The upload is 120 by 80 and the query asks for 50 by 50, so the result must be scaled to
        // the size asked for; pixel 25,25 is its middle.
        Assert.Equal((50, 50), (picture.Width, picture.Height));
        using (var decoded = SKBitmap.Decode(picture.Data))
            Assert.Equal(SKColors.OrangeRed, decoded.GetPixel(25, 25));
        // The browser was told to go back to the game.
        Assert.Contains("go back to the game", await page.ContentAsync());

        var file = Path.Combine(_profile, RefreshTokenFile.FileName);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        // The token file must be the only one in the folder, with no temporary file left beside
        // it.
        Assert.Equal([file], Directory.GetFiles(_profile));

        // A later run: signed in at once, no browser.
        var second = new Run(this, null);
        await second.InitAsync();
        Assert.True(second.SignIn.IsLoggedIn);
        Assert.Equal(sub, second.SignIn.UserId);
        Assert.Equal("Meera", (await second.QueryAsync("me?fields=first_name")).Values["first_name"]);
        Assert.Empty(second.Opened);

        // The file is looked for directly afterwards, so LogOut has to delete it before returning.
        // The third run then shows that nothing else restores the login.
        second.SignIn.LogOut();
        Assert.False(File.Exists(file));
        var third = new Run(this, null);
        await third.InitAsync();
        Assert.False(third.SignIn.IsLoggedIn);
        Assert.Equal("", third.SignIn.UserId);
    }

    /// <summary>
    /// Tries the room endpoint and returns the socket with the HTTP status of the handshake: 101
    /// when accepted, the refusal's status otherwise. A refusal does not throw.
    /// </summary>
    private async Task<(ClientWebSocket Socket, HttpStatusCode Status)> OpenRoomSocketAsync(string? bearer, string guestKey)
    {
        var socket = new ClientWebSocket();
        // Must be set before connecting; otherwise the socket does not keep the status and
        // HttpStatusCode stays 0.
        socket.Options.CollectHttpResponseDetails = true;
        socket.Options.SetRequestHeader(TeenPatti.Leaderboard.PlayerKeys.GuestHeader, guestKey);
        if (bearer is not null)
            socket.Options.SetRequestHeader("Authorization", "Bearer " + bearer);
        try
        {
            // The server's address is http, so the scheme is swapped for ws while host and port
            // stay.
            await socket.ConnectAsync(new UriBuilder(new Uri(_server.Url, "/rooms")) { Scheme = "ws" }.Uri, CancellationToken.None);
        }
        catch (WebSocketException)
        {
            // Refused: the status says why.
        }
        return (socket, socket.HttpStatusCode);
    }

    [Fact]
    public async Task A_signed_in_account_is_held_by_one_room_connection_at_a_time_and_a_bad_token_plays_as_the_guest()
    {
        var page = await rig.Browser.NewPageAsync();
        var run = new Run(this, page);
        var login = run.LogInAsync();
        await SignUpOnPageAsync(page, Email(), "Kiran", null);
        Assert.True((await login).Succeeded);
        string token = run.SignIn.CurrentAccessToken!;

        // Each attempt has a new guest key, so the conflict can only come from the account behind
        // the token. The third attempt sends a token the server cannot accept and is still let in,
        // as a guest.
        var (first, firstStatus) = await OpenRoomSocketAsync(token, TeenPatti.Leaderboard.PlayerKeys.NewGuestKey());
        var (_, again) = await OpenRoomSocketAsync(token, TeenPatti.Leaderboard.PlayerKeys.NewGuestKey());
        var (guest, guestStatus) = await OpenRoomSocketAsync("not-a-token", TeenPatti.Leaderboard.PlayerKeys.NewGuestKey());
        Assert.Equal((HttpStatusCode.SwitchingProtocols, HttpStatusCode.Conflict, HttpStatusCode.SwitchingProtocols), (firstStatus, again, guestStatus));

        // Abort drops the connection without a closing handshake, so the server learns of it a
        // little later; that is why the next part has to retry.
        first.Abort();
        first.Dispose();
        guest.Abort();
        guest.Dispose();
        // Free again once the server has seen the socket close.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        HttpStatusCode status;
        // Retries for up to ten real seconds with 20 ms between refusals. Each socket is dropped
        // at once, the accepted one too, since only the status matters.
        do
        {
            var (socket, answer) = await OpenRoomSocketAsync(token, TeenPatti.Leaderboard.PlayerKeys.NewGuestKey());
            status = answer;
            socket.Abort();
            socket.Dispose();
            if (status != HttpStatusCode.SwitchingProtocols)
                await Task.Delay(20);
        }
        while (status != HttpStatusCode.SwitchingProtocols && DateTime.UtcNow < deadline);
        Assert.Equal(HttpStatusCode.SwitchingProtocols, status);
    }

    [Fact]
    public async Task The_access_token_is_renewed_before_it_ends_while_the_game_runs()
    {
        var page = await rig.Browser.NewPageAsync();
        var run = new Run(this, page);
        var login = run.LogInAsync();
        await SignUpOnPageAsync(page, Email(), "Asha", null);
        Assert.True((await login).Succeeded);
        string first = run.SignIn.CurrentAccessToken!;

        // Five minutes before its end, in the game's time.
        _time.Advance(TimeSpan.FromMinutes(57));
        // The login itself is not repeated; the token changes by the service's own timer. The
        // pattern skips null, so losing the token does not pass for a renewal.
        await LoopbackServer.UntilAsync(() => run.SignIn.CurrentAccessToken is { } now && now != first, "a renewed access token");
        Assert.True(run.SignIn.IsLoggedIn);
    }

    [Fact]
    public async Task A_wrong_password_is_refused_on_the_page_and_cancelling_in_the_game_ends_the_login()
    {
        string email = Email();
        var page = await rig.Browser.NewPageAsync();
        var signUp = new Run(this, page);
        var made = signUp.LogInAsync();
        await SignUpOnPageAsync(page, email, "Ravi", null);
        Assert.True((await made).Succeeded);
        // Removes the stored token, as the next run uses the same profile folder. The account
        // itself stays on the server for the wrong password to be tried against.
        signUp.SignIn.LogOut();

        var fresh = await rig.Browser.NewPageAsync(); // no cookie of the sign-up
        var run = new Run(this, fresh);
        var login = run.LogInAsync();
        await fresh.WaitForURLAsync("**/accounts/signin**");
        await fresh.FillAsync("#email", email);
        await fresh.FillAsync("#password", "not the password");
        await fresh.ClickAsync("#submit");
        Assert.Equal("Wrong email or password.", await fresh.InnerTextAsync("#error"));
        // A wrong password is a matter between page and provider: the game's login stays open, so
        // the player can try again or cancel.
        Assert.False(login.IsCompleted);

        run.SignIn.CancelLogIn();
        var result = await login;
        Assert.Equal(OpenIdSignIn.CancelledMessage, result.Error);
        Assert.False(run.SignIn.IsLoggedIn);
    }

    [Fact]
    public async Task A_login_the_browser_never_finishes_times_out()
    {
        var run = new Run(this, null);
        // No page: the opener reports no browser, so use a page that is never driven instead.
        var page = await rig.Browser.NewPageAsync();
        var driven = new Run(this, page);
        var login = driven.LogInAsync();
        // The clock may move only once the login is under way; a jump before its start would not
        // count towards the limit. Six minutes then pass the five set in Settings.
        await page.WaitForURLAsync("**/accounts/signin**");
        _time.Advance(TimeSpan.FromMinutes(6));
        Assert.Equal(OpenIdSignIn.TimedOutMessage, (await login).Error);
        Assert.Equal(OpenIdSignIn.NoBrowserMessage, (await run.LogInAsync()).Error);
    }

    [Fact]
    public async Task A_forged_state_on_the_redirect_is_refused()
    {
        var page = await rig.Browser.NewPageAsync();
        var run = new Run(this, page);
        var login = run.LogInAsync();
        await page.WaitForURLAsync("**/accounts/signin**");
        Assert.True(run.Opened.TryPeek(out var start));
        // Taken from the address the game opened, because that is where this run listens for the
        // browser to come back.
        string redirect = System.Web.HttpUtility.ParseQueryString(start!.Query)["redirect_uri"]!;
        // Someone else's browser (or page) calls the game's redirect with a code and a state of its own.
        await page.GotoAsync(redirect + "?code=forged-code&state=forged-state");
        var result = await login;
        Assert.False(result.Succeeded);
        // The error has to mention the state, which shows that the login ended on that check and
        // not on the unknown code.
        Assert.Contains("state", result.Error, StringComparison.OrdinalIgnoreCase);
        Assert.False(run.SignIn.IsLoggedIn);
    }

    [Theory]
    [InlineData("http://attacker.example/signin-callback")]
    [InlineData("http://127.0.0.1:{port}/elsewhere")]
    [InlineData("http://localhost:{port}/signin-callback")]
    [InlineData("http://127.0.0.1:{port}/signin-callback?next=http://attacker.example")]
    public async Task A_changed_redirect_is_refused_by_the_provider_and_never_followed(string forged)
    {
        var page = await rig.Browser.NewPageAsync();
        var run = new Run(this, page);
        var login = run.LogInAsync();
        await page.WaitForURLAsync("**/accounts/signin**");
        Assert.True(run.Opened.TryPeek(out var start));
        var query = System.Web.HttpUtility.ParseQueryString(start!.Query);
        // The run's real port goes into the forged address, so that the port is not the reason for
        // the refusal.
        int port = new Uri(query["redirect_uri"]!).Port;
        query["redirect_uri"] = forged.Replace("{port}", port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The collection from ParseQueryString encodes itself again in ToString, so the other
        // parameters keep their values and only the redirect differs.
        var tampered = new UriBuilder(start) { Query = query.ToString() }.Uri;

        var response = await page.GotoAsync(tampered.AbsoluteUri);
        // Both checks are needed: the status shows the refusal, and the page's address shows that
        // the browser was not sent on.
        Assert.Equal((int)HttpStatusCode.BadRequest, response!.Status);
        Assert.StartsWith(_server.Url.GetLeftPart(UriPartial.Authority), page.Url);
        // The game hears nothing of the refusal, so its login is still waiting and has to be
        // cancelled.
        run.SignIn.CancelLogIn();
        Assert.Equal(OpenIdSignIn.CancelledMessage, (await login).Error);
    }

    [Theory]
    [InlineData("not-a-token-the-provider-made")]
    [InlineData("eyJhbGciOiJSUzI1NiJ9.e30.c2ln")]
    public async Task A_stored_login_the_provider_refuses_signs_out_and_removes_the_file(string stored)
    {
        var file = new RefreshTokenFile(_profile);
        // Written through the same class that the service reads with, so that path and format
        // agree.
        file.Write(stored);
        var run = new Run(this, null);
        await run.InitAsync();
        // A refused login still counts as a finished start: initialised, signed out, and with the
        // file gone, so the next run does not try it again.
        Assert.True(run.SignIn.IsInitialized);
        Assert.False(run.SignIn.IsLoggedIn);
        Assert.False(File.Exists(file.Path));
    }
}
