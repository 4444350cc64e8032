using System.Text.Json;
using Microsoft.AspNetCore.SignalR;
using TeenPatti.Leaderboard;

namespace TeenPatti.RoomServer.Leaderboard;

/// <summary>The leaderboard API: post a score (with the room connection's token), the top of a board, a player's rank.</summary>
public static class LeaderboardEndpoints
{
    /// <summary>The store, the token key and the hub filter that hands tokens to room connections.</summary>
    public static IServiceCollection AddLeaderboard(this IServiceCollection services, IConfiguration configuration)
    {
        var options = configuration.GetSection(LeaderboardOptions.Section).Get<LeaderboardOptions>() ?? new LeaderboardOptions();
        services.AddSingleton(options);
        services.AddSingleton(provider =>
        {
            var key = LeaderboardTokens.KeyFrom(options.TokenSecret, out bool generated);
            if (generated)
            {
                provider.GetRequiredService<ILogger<LeaderboardTokens>>().LogWarning(
                    "No Leaderboard:TokenSecret is set: a random key is used, and tokens end with this run");
            }

            return new LeaderboardTokens(key, TimeSpan.FromMinutes(options.TokenLifetimeMinutes));
        });
        services.AddSingleton(provider =>
        {
            string path = Path.IsPathRooted(options.DatabasePath)
                ? options.DatabasePath
                : Path.Combine(provider.GetRequiredService<IHostEnvironment>().ContentRootPath, options.DatabasePath);
            return new SqliteLeaderboardStore(path);
        });
        services.AddSingleton(new ScorePostLimiter(options.PostsPerMinute));
        services.AddSingleton<LeaderboardHubFilter>();
        services.Configure<HubOptions>(hub => hub.AddFilter<LeaderboardHubFilter>());
        return services;
    }

    public static WebApplication MapLeaderboard(this WebApplication app)
    {
        var group = app.MapGroup(LeaderboardPaths.Root);
        group.MapPost("/{board}/scores", PostScore);
        group.MapGet("/{board}/top", Top);
        group.MapGet("/{board}/rank/{player}", Rank);
        return app;
    }

    private static async Task<IResult> PostScore(string board, HttpRequest request, LeaderboardTokens tokens, SqliteLeaderboardStore store,
        ScorePostLimiter limiter, TimeProvider time)
    {
        string header = request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        string? token = header.StartsWith(scheme, StringComparison.Ordinal) ? header[scheme.Length..].Trim() : null;
        var now = time.GetUtcNow();
        if (!tokens.TryValidate(token, now, out string player))
            return Results.Unauthorized();
        if (!limiter.TryTake(player, now))
            return Results.StatusCode(StatusCodes.Status429TooManyRequests);
        ScorePost? post;
        try
        {
            post = await request.ReadFromJsonAsync(LeaderboardServerJson.Default.ScorePost).ConfigureAwait(false);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or BadHttpRequestException)
        {
            return Results.BadRequest();
        }
        if (post is null || post.Score < 0)
            return Results.BadRequest();
        return store.Post(board, player, post.Score, now) ? Results.NoContent() : Results.BadRequest();
    }

    private static IResult Top(string board, int? count, SqliteLeaderboardStore store, LeaderboardOptions options)
    {
        int n = Math.Clamp(count ?? 10, 0, Math.Min(options.MaxTop, SqliteLeaderboardStore.MaxCount));
        return Results.Json(store.Top(board, n).ToArray(), LeaderboardServerJson.Default.LeaderboardEntryArray);
    }

    private static IResult Rank(string board, string player, SqliteLeaderboardStore store) =>
        store.Rank(board, player) is { } entry
            ? Results.Json(entry, LeaderboardServerJson.Default.LeaderboardEntry)
            : Results.NotFound();
}
