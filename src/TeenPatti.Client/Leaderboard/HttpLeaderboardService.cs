/*
 * Talks to the room server's score API over HTTP and hands every outcome back through the post
 * delegate given to the constructor. ReportScore and LoadScores give their requests to Run, which
 * works on the thread pool, turns network and JSON failures into a fixed failed result and then
 * posts the completion. Authenticate sends no request: it only reports whether the token slot
 * holds a token, waiting a limited time for one. Posting a score needs that token, while loading
 * scores does not.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using TeenPatti.Leaderboard;

namespace TeenPatti.Client.Leaderboard;

/// <summary>The room server's leaderboard API. A post carries the token the server gave this client's room
/// connection, so it counts for the player the room service knows.</summary>
public sealed class HttpLeaderboardService : ILeaderboardService
{
    private readonly HttpClient _http;
    private readonly LeaderboardTokenSlot _token;
    private readonly Func<string> _playerName;
    /// <summary>
    /// Must queue onto the game thread, since completions are promised there and the work below
    /// finishes on pool threads.
    /// </summary>
    private readonly Action<Action> _post;
    private readonly ILogger _log;
    private readonly TimeProvider _time;

    /// <summary>How long sign-in waits for the room connection's token.</summary>
    public static readonly TimeSpan TokenWait = TimeSpan.FromSeconds(10);

    /// <param name="http">A client whose base address is the room server.</param>
    public HttpLeaderboardService(HttpClient http, LeaderboardTokenSlot token, Func<string> playerName, Action<Action> post,
        ILogger? logger = null, TimeProvider? time = null)
    {
        _time = time ?? TimeProvider.System;
        _http = http;
        _token = token;
        _playerName = playerName;
        _post = post;
        _log = logger ?? NullLogger.Instance;
    }

    public bool IsAuthenticated => _token.Token is not null;

    public void Authenticate(Action<bool> completion)
    {
        if (IsAuthenticated)
        {
            _post(() => completion(true));
            return;
        }
        // The token comes with the room connection, which is usually still opening at launch.
        _ = WaitForTokenAsync(completion);
    }

    private async Task WaitForTokenAsync(Action<bool> completion)
    {
        // Held in a local so that the comparison below is against the very task given to WhenAny.
        var arrival = _token.Arrival;
        using var cancel = new CancellationTokenSource();
        var first = await Task.WhenAny(arrival, Task.Delay(TokenWait, _time, cancel.Token)).ConfigureAwait(false);
        // Stops the delay's timer when the token comes early, say after 2 of the 10 seconds.
        cancel.Cancel();
        bool ok = first == arrival;
        _post(() => completion(ok));
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> completion) =>
        Run(async () =>
        {
            // Read once, so the null check and the header use the same token; with none, the
            // result is false and nothing is sent.
            if (_token.Token is not { } token)
                return false;
            using var request = new HttpRequestMessage(HttpMethod.Post, LeaderboardPaths.Scores(leaderboardId))
            {
                Content = JsonContent.Create(new ScorePost(score), LeaderboardJson.Default.ScorePost),
            };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var response = await _http.SendAsync(request).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                _log.LogWarning("Score post refused: {Status}", (int)response.StatusCode);
            return response.IsSuccessStatusCode;
        }, false, completion);

    public void LoadScores(string leaderboardId, int count, Action<LeaderboardScores> completion)
    {
        // Read before Run, so the delegate is called on the caller's thread and not on the pool.
        string player = _playerName();
        Run(async () =>
        {
            var top = await _http.GetFromJsonAsync(LeaderboardPaths.Top(leaderboardId, count), LeaderboardJson.Default.LeaderboardEntryArray).ConfigureAwait(false) ?? [];
            using var response = await _http.GetAsync(LeaderboardPaths.Rank(leaderboardId, player)).ConfigureAwait(false);
            LeaderboardEntry? own = null;
            // A 404 leaves the player's own line null and the load still succeeds; another error
            // status throws, and the top lines already fetched are dropped for the failed result.
            if (response.StatusCode != HttpStatusCode.NotFound)
            {
                response.EnsureSuccessStatusCode();
                own = await response.Content.ReadFromJsonAsync(LeaderboardJson.Default.LeaderboardEntry).ConfigureAwait(false);
            }
            return new LeaderboardScores(true, top, own);
        }, LeaderboardScores.Failed, completion);
    }

    private void Run<T>(Func<Task<T>> work, T failed, Action<T> completion)
    {
        _ = Task.Run(async () =>
        {
            T result;
            try
            {
                // An HttpClient timeout surfaces as TaskCanceledException, so it too ends in the
                // failed result.
                result = await work().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException or NotSupportedException)
            {
                _log.LogWarning(e, "The leaderboard could not be reached");
                result = failed;
            }
            _post(() => completion(result));
        });
    }
}
