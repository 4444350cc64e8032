/*
 * Runs the browser login, keeps its tokens fresh and answers name and picture queries for the
 * signed-in player. Init comes first and tries the stored refresh token; a login, a stored token
 * and the renewal timer all end in Apply, which sets the user, the claims and the tokens and plans
 * the next renewal. Each background task returns an Outcome or plain data, and the posted action
 * alone changes the fields. Those actions compare the generation they started with to the current
 * one before applying a session, so a log out or a newer login wins over an older answer.
 */
using System.Security.Claims;
using Duende.IdentityModel.OidcClient;
using Microsoft.Extensions.Logging;

namespace TeenPatti.Client.SignIn;

/// <summary>
/// Sign-in with an OpenID Connect provider the way native apps do it: authorization code with PKCE in the system
/// browser, redirected to a loopback port. The subject id is the user id, the user info's given name (else name)
/// the first name, and the refresh token (in an owner-only file) keeps the login for later runs. State is touched
/// on the game thread only; network work runs off it and posts its end back.
/// </summary>
public sealed class OpenIdSignIn : ISignInService, IDisposable
{
    public const string CancelledMessage = "Sign-in was cancelled";
    public const string TimedOutMessage = "Sign-in timed out";
    public const string NoBrowserMessage = "No browser could be opened for sign-in";
    public const string UnreachableMessage = "The sign-in service could not be reached";
    /// <summary>
    /// One mebibyte, checked against the declared length first and again while the body is read.
    /// </summary>
    private const int MaxPictureBytes = 1024 * 1024;

    private readonly OpenIdSettings _settings;
    private readonly HttpClient _http;
    private readonly RefreshTokenFile _tokenFile;
    private readonly Action<Action> _post;
    private readonly Func<Uri, bool> _openBrowser;
    private readonly IPictureDecoder _pictures;
    private readonly TimeProvider _time;
    private readonly ILogger _log;
    /// <summary>
    /// Callers of Init that came while the stored login was still being renewed; FinishInit runs
    /// them together.
    /// </summary>
    private readonly List<Action> _initWaiters = [];
    /// <summary>
    /// Set while a login is under way, which makes a second one fail at once; the login's posted
    /// end clears it, not the cancel itself.
    /// </summary>
    private CancellationTokenSource? _login;
    private ITimer? _renewal;
    /// <summary>
    /// Tells the login's posted end that the player gave up, whatever error the interrupted work
    /// produced; reset when a login starts.
    /// </summary>
    private bool _cancelled;
    private bool _initStarted;
    private string? _accessToken;
    private DateTimeOffset _accessExpires;
    private string? _refreshToken;
    private IReadOnlyDictionary<string, string> _claims = new Dictionary<string, string>();
    // Bumped at each log out or new login, so a late answer of an earlier one is dropped.
    private int _generation;

    /// <param name="openBrowser">Shows an address to the player (the system browser); false when none could be shown.</param>
    public OpenIdSignIn(OpenIdSettings settings, HttpClient http, RefreshTokenFile tokenFile, Action<Action> post, Func<Uri, bool> openBrowser,
        IPictureDecoder pictures, TimeProvider time, ILogger<OpenIdSignIn> log)
    {
        _settings = settings;
        _http = http;
        _tokenFile = tokenFile;
        _post = post;
        _openBrowser = openBrowser;
        _pictures = pictures;
        _time = time;
        _log = log;
    }

    public bool IsConfigured => true;

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn { get; private set; }

    public string UserId { get; private set; } = "";

    public string ButtonText => "Sign in with " + _settings.ProviderName;

    /// <summary>The access token while it is good for another half minute; null when signed out or expired.</summary>
    public string? CurrentAccessToken => IsLoggedIn && _accessExpires - _time.GetUtcNow() > TimeSpan.FromSeconds(30) ? _accessToken : null;

    public bool UsesBrowser => true;

    /// <summary>
    /// Completes through FinishInit, at once when no token is stored and otherwise after one
    /// refresh attempt, whether or not that succeeds. A failed renewal therefore still leaves the
    /// game initialized, only signed out.
    /// </summary>
    public void Init(Action onInitComplete, Action<bool>? onHideGame = null)
    {
        if (IsInitialized)
        {
            _post(onInitComplete);
            return;
        }
        _initWaiters.Add(onInitComplete);
        // The renewal runs once; later callers only join the waiting list.
        if (_initStarted)
            return;
        _initStarted = true;
        string? stored = _tokenFile.Read();
        if (stored is null)
        {
            FinishInit();
            return;
        }
        int generation = _generation;
        _ = Task.Run(async () =>
        {
            var outcome = await RefreshAsync(stored, CancellationToken.None);
            _post(() =>
            {
                // A session is applied only if nobody logged in or out meanwhile. A refusal by the
                // provider deletes the stored token, while an unreachable provider leaves it for
                // the next run.
                if (generation == _generation && outcome.Session is { } session)
                    Apply(session);
                else if (outcome.Refused)
                    _tokenFile.Delete();
                if (outcome.Error is { } error)
                    _log.LogWarning("The earlier sign-in could not be renewed: {Error}", error);
                FinishInit();
            });
        });
    }

    public void ActivateApp()
    {
    }

    public void LogOut()
    {
        // Bumped first, so a renewal or login still on its way finds another generation and cannot
        // sign the player in again.
        _generation++;
        _renewal?.Dispose();
        _renewal = null;
        CancelLogIn();
        // Without this the next run's Init would restore the login.
        _tokenFile.Delete();
        _accessToken = null;
        _refreshToken = null;
        _claims = new Dictionary<string, string>();
        IsLoggedIn = false;
        UserId = "";
    }

    public void CancelLogIn()
    {
        if (_login is { } login)
        {
            // Cancelling only signals the task; the callback reports the cancel later, from the
            // action the task posts.
            _cancelled = true;
            login.Cancel();
        }
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SignInResult> callback)
    {
        if (_login is not null)
        {
            _post(() => callback(SignInResult.Failed("A sign-in is under way already")));
            return;
        }
        // The new number also drops the answer of a stored-token renewal that Init may still be
        // waiting for.
        int generation = ++_generation;
        var login = new CancellationTokenSource();
        var timeout = new CancellationTokenSource(_settings.Timeout, _time);
        // Either the player's cancel or the timeout stops the work; the two sources stay separate
        // so the catch below can tell which it was.
        var both = CancellationTokenSource.CreateLinkedTokenSource(login.Token, timeout.Token);
        _login = login;
        _cancelled = false;
        _ = Task.Run(async () =>
        {
            Outcome outcome;
            try
            {
                outcome = await LoginAsync(both.Token);
            }
            catch (OperationCanceledException)
            {
                // Only the timeout firing alone counts as timed out; if the player cancelled too,
                // the cancel is reported.
                outcome = Outcome.Failed(timeout.IsCancellationRequested && !login.IsCancellationRequested ? TimedOutMessage : CancelledMessage);
            }
            finally
            {
                both.Dispose();
                timeout.Dispose();
            }
            _post(() =>
            {
                if (ReferenceEquals(_login, login))
                    _login = null;
                login.Dispose();
                // A cancel can surface as some other error from the interrupted work; the player
                // is still told that it was cancelled.
                if (_cancelled && outcome.Session is null)
                    outcome = Outcome.Failed(CancelledMessage);
                if (generation == _generation && outcome.Session is { } session)
                {
                    Apply(session);
                    callback(new SignInResult(null, session.Scopes));
                    return;
                }
                // A login overtaken by a log out may hold a session and no error; it is reported
                // as cancelled.
                callback(SignInResult.Failed(outcome.Error ?? CancelledMessage));
            });
        });
    }

    public void Query(string query, Action<SignInQueryResult> callback)
    {
        // The fields asked for are not read: the answer holds just "first_name", from the given
        // name or, when that is missing or empty, the full name. It comes from the claims in
        // memory, with no request, but is posted like the other answers so the callback never runs
        // inside this call.
        if (query.StartsWith("me?", StringComparison.Ordinal))
        {
            string first = _claims.GetValueOrDefault("given_name") is { Length: > 0 } given ? given : _claims.GetValueOrDefault("name") ?? "";
            _post(() => callback(IsLoggedIn && first.Length > 0
                ? new SignInQueryResult(null, new Dictionary<string, string> { ["first_name"] = first })
                : SignInQueryResult.Failed("No name is known for the signed-in user")));
            return;
        }
        if (PictureAddress(query) is not { } address)
        {
            _log.LogInformation("No picture address for {Query}", query);
            _post(() => callback(SignInQueryResult.Failed("No picture address for " + query)));
            return;
        }
        _ = Task.Run(async () =>
        {
            byte[]? bytes = null;
            string? error = null;
            try
            {
                // Returns once the headers are in, so a picture that declares too great a length
                // is turned down before its body is read.
                using var response = await _http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead);
                if (!response.IsSuccessStatusCode)
                    error = $"The picture answer was {(int)response.StatusCode}";
                else if (response.Content.Headers.ContentLength > MaxPictureBytes)
                    error = "The picture is too large";
                else
                    bytes = await ReadCappedAsync(response.Content);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or InvalidDataException)
            {
                error = e.Message;
            }
            // Decoding waits for the game thread, as the decoder requires; an answer that is no
            // picture fails the query like a network error.
            _post(() =>
            {
                var texture = bytes is null ? null : _pictures.Decode(bytes);
                if (texture is null)
                    _log.LogInformation("No picture for {Query}: {Error}", query, error ?? "the answer was no picture");
                callback(texture is null ? SignInQueryResult.Failed(error ?? "The answer was no picture") : new SignInQueryResult(null, new Dictionary<string, string>(), texture));
            });
        });
    }

    /// <summary>
    /// Ends the timer and any login but keeps the token file, unlike LogOut, so the next run can
    /// renew the login. The new generation keeps late answers from being applied.
    /// </summary>
    public void Dispose()
    {
        _generation++;
        _renewal?.Dispose();
        _login?.Cancel();
    }

    private void FinishInit()
    {
        // Set before the waiters run, and the list is copied and cleared first, so a waiter that
        // calls Init again gets its own posted completion and does not disturb the loop.
        IsInitialized = true;
        var waiters = _initWaiters.ToArray();
        _initWaiters.Clear();
        foreach (var waiter in waiters)
            waiter();
    }

    /// <summary>
    /// Must run on the game thread, after the caller's generation check. It replaces the token,
    /// user and claims together, then plans the renewal from the new expiry.
    /// </summary>
    private void Apply(Session session)
    {
        _accessToken = session.AccessToken;
        _accessExpires = session.Expires;
        if (session.RefreshToken is { Length: > 0 } refresh)
        {
            _refreshToken = refresh;
            try
            {
                // Each new refresh token is stored at once, because a provider may make the old
                // one useless when it hands out the next. A failed write costs only the login of
                // later runs.
                _tokenFile.Write(refresh);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.LogWarning("The sign-in could not be kept for the next run: {Error}", e.Message);
            }
        }
        _claims = session.Claims;
        UserId = session.Sub;
        IsLoggedIn = true;
        ScheduleRenewal();
    }

    // The access token names the player to the room server at each connection: renewed five minutes before it
    // ends, while the game runs, so a reconnection late in a session still speaks for the account.
    private void ScheduleRenewal()
    {
        // At most one timer exists: every applied session replaces the one before.
        _renewal?.Dispose();
        _renewal = null;
        // Without a refresh token or a known expiry there is nothing to renew with or to count
        // from.
        if (_refreshToken is not { } refresh || _accessExpires == default)
            return;
        // At most a day ahead (timers take no more than some 49 days; renewing early costs one request).
        var due = TimeSpan.FromTicks(Math.Clamp((_accessExpires - _time.GetUtcNow() - TimeSpan.FromMinutes(5)).Ticks, 0, TimeSpan.TicksPerDay));
        int generation = _generation;
        // Fires once; a success goes through Apply, which sets the next timer. The tick may come
        // on another thread, so its end is posted. A failure is only logged and sets no timer.
        _renewal = _time.CreateTimer(_ => _ = Task.Run(async () =>
        {
            var outcome = await RefreshAsync(refresh, CancellationToken.None);
            _post(() =>
            {
                if (generation != _generation)
                    return;
                if (outcome.Session is { } session)
                    Apply(session);
                else
                    _log.LogWarning("The sign-in could not be renewed: {Error}", outcome.Error);
            });
        }), null, due, Timeout.InfiniteTimeSpan);
    }

    /// <summary>
    /// Turns a query such as "abc/picture?width=50&amp;height=300" into an address: the user is
    /// "abc", the width stays 50, and the height falls back to 50 because it is outside 1 to 256.
    /// Null means no address, which fails the query.
    /// </summary>
    private Uri? PictureAddress(string query)
    {
        int slash = query.IndexOf("/picture", StringComparison.Ordinal);
        if (slash <= 0)
            return null;
        string sub = query[..slash];
        var size = System.Web.HttpUtility.ParseQueryString(query[(slash + "/picture".Length)..].TrimStart('?'));
        string width = int.TryParse(size["width"], out int w) && w is > 0 and <= 256 ? w.ToString(System.Globalization.CultureInfo.InvariantCulture) : "50";
        string height = int.TryParse(size["height"], out int h) && h is > 0 and <= 256 ? h.ToString(System.Globalization.CultureInfo.InvariantCulture) : "50";
        if (_settings.PictureUrl.Length > 0)
        {
            // Escaping keeps the id within its place in the address, and also encodes braces, so
            // an id containing "{width}" is not touched by the replacements that follow.
            string url = _settings.PictureUrl.Replace("{sub}", Uri.EscapeDataString(sub), StringComparison.Ordinal)
                .Replace("{width}", width, StringComparison.Ordinal).Replace("{height}", height, StringComparison.Ordinal);
            return Uri.TryCreate(url, UriKind.Absolute, out var address) ? address : null;
        }
        // Without a picture template only the signed-in player's own claim can serve, so other
        // seats get no picture. The claim must be an absolute http or https address.
        return sub == UserId && _claims.GetValueOrDefault("picture") is { } own && Uri.TryCreate(own, UriKind.Absolute, out var claim)
                                && (claim.Scheme == Uri.UriSchemeHttps || claim.Scheme == Uri.UriSchemeHttp)
            ? claim
            : null;
    }

    private async Task<Outcome> LoginAsync(CancellationToken cancellationToken)
    {
        // The listener must be up before the client is made, since its port is part of the
        // redirect address sent to the provider; it is closed when this method ends, however it
        // ends.
        using var redirect = new LoopbackRedirect(_settings.RedirectPath);
        var client = Client(redirect.Uri);
        var state = await client.PrepareLoginAsync(cancellationToken: cancellationToken);
        if (state.IsError)
            return Outcome.Failed(Describe(state.Error, state.ErrorDescription));
        if (!_openBrowser(new Uri(state.StartUrl)))
            return Outcome.Failed(NoBrowserMessage);
        // Waits here until the browser comes back or the token is cancelled by the player or the
        // timeout.
        string callback = await redirect.WaitAsync(cancellationToken);
        // Needs the same state that PrepareLoginAsync made: it holds the values the response is
        // checked against and the PKCE verifier for the code exchange.
        var result = await client.ProcessResponseAsync(callback, state, cancellationToken: cancellationToken);
        if (result.IsError)
            return Outcome.Failed(Describe(result.Error, result.ErrorDescription));
        var claims = Claims(result.User);
        if (!claims.TryGetValue("sub", out string? sub) || sub.Length == 0)
            return Outcome.Failed("Sign-in failed: the provider named no user");
        // "openid profile" becomes two scopes; a response that names none gives an empty list.
        var scopes = result.TokenResponse?.Scope?.Split(' ', StringSplitOptions.RemoveEmptyEntries) ?? [];
        return new Outcome(new Session(sub, result.AccessToken, result.AccessTokenExpiration, result.RefreshToken, claims, scopes), null, false);
    }

    /// <summary>
    /// Used by Init and by the renewal timer. Network failures come back as an Outcome that is not
    /// refused, so the stored token survives them.
    /// </summary>
    private async Task<Outcome> RefreshAsync(string refreshToken, CancellationToken cancellationToken)
    {
        try
        {
            // A refresh opens no browser, so this address has no port and nothing listens on it;
            // it only fills the client's options.
            var client = Client(new Uri("http://127.0.0.1" + _settings.RedirectPath));
            var refreshed = await client.RefreshTokenAsync(refreshToken, cancellationToken: cancellationToken);
            if (refreshed.IsError)
            {
                // Refused by the provider (expired, revoked): the stored login is over. Unreachable: try again next run.
                bool refused = refreshed.Error == "invalid_grant";
                return new Outcome(null, refused ? Describe(refreshed.Error, refreshed.ErrorDescription) : UnreachableMessage, refused);
            }
            // The user's claims are fetched afresh, as Apply replaces them whole and takes the
            // user id from "sub".
            var info = await client.GetUserInfoAsync(refreshed.AccessToken, cancellationToken);
            if (info.IsError)
                return new Outcome(null, Describe(info.Error, null), false);
            var claims = Claims(new ClaimsPrincipal(new ClaimsIdentity(info.Claims)));
            if (!claims.TryGetValue("sub", out string? sub) || sub.Length == 0)
                return new Outcome(null, "The provider named no user", true);
            // A provider that sends no new refresh token leaves the current one in use, so it is
            // carried over.
            return new Outcome(new Session(sub, refreshed.AccessToken, refreshed.AccessTokenExpiration, refreshed.RefreshToken ?? refreshToken, claims, []), null, false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return new Outcome(null, UnreachableMessage, false);
        }
    }

    /// <summary>
    /// Made anew for each login or refresh, because the redirect address differs. LoadProfile adds
    /// the user info claims to a login, which is where the name and picture may come from.
    /// </summary>
    private OidcClient Client(Uri redirect) => new(new OidcClientOptions
    {
        Authority = _settings.Issuer.AbsoluteUri,
        ClientId = _settings.ClientId,
        Scope = _settings.Scopes,
        RedirectUri = redirect.AbsoluteUri,
        LoadProfile = true,
        HttpClientFactory = _ => _http,
    });

    private static Dictionary<string, string> Claims(ClaimsPrincipal? user)
    {
        var claims = new Dictionary<string, string>(StringComparer.Ordinal);
        // The first value of a repeated claim type is kept and later ones are ignored.
        foreach (var claim in user?.Claims ?? [])
            claims.TryAdd(claim.Type, claim.Value);
        return claims;
    }

    /// <summary>
    /// Prefers the provider's description to its error code and puts it on one line, fit for a
    /// button or a log entry.
    /// </summary>
    private static string Describe(string? error, string? description) =>
        "Sign-in failed: " + (string.IsNullOrWhiteSpace(description) ? error : description)?.ReplaceLineEndings(" ");

    private static async Task<byte[]> ReadCappedAsync(HttpContent content)
    {
        await using var stream = await content.ReadAsStreamAsync();
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk)) > 0)
        {
            // Checked before the chunk is stored, for answers that declare no length: exactly
            // 1,048,576 bytes pass, one more throws, and Query reports that as its error.
            if (buffer.Length + read > MaxPictureBytes)
                throw new InvalidDataException("The picture is too large");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private sealed record Session(string Sub, string AccessToken, DateTimeOffset Expires, string? RefreshToken,
        IReadOnlyDictionary<string, string> Claims, IReadOnlyList<string> Scopes);

    /// <summary>
    /// Either a session or an error. Refused marks a stored login that is no use any more, which is
    /// what lets Init delete the token file.
    /// </summary>
    private sealed record Outcome(Session? Session, string? Error, bool Refused)
    {
        public static Outcome Failed(string error) => new(null, error, false);
    }
}
