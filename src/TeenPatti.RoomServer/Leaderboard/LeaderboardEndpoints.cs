using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.SignalR;
using TeenPatti.Leaderboard;
using TeenPatti.Rooms.Server;
using TeenPatti.RoomServer.Identity;
using TeenPatti.RoomServer.Relay;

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
        // A node of a cluster puts the store every node shares in its place.
        services.AddSingleton<ILeaderboardStore>(provider => provider.GetRequiredService<SqliteLeaderboardStore>());
        services.AddSingleton(new ScorePostLimiter(options.PostsPerMinute));
        services.AddSingleton<LeaderboardWriter>();
        services.AddHostedService(provider => provider.GetRequiredService<LeaderboardWriter>());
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

    /// <summary>Largest score a board keeps: the game's money and experience are 32-bit counts that never go below zero.</summary>
    public const long MaxScore = int.MaxValue;

    // A score post is a dozen bytes; anything much longer is not one.
    private const int MaxPostBytes = 256;

    private static async Task<IResult> PostScore(string board, HttpContext context, LeaderboardTokens tokens, LeaderboardWriter writer,
        ScorePostLimiter limiter, TimeProvider time, RoomRelay relay, ConnectionIdentities identities)
    {
        var request = context.Request;
        string header = request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        string? token = header.StartsWith(scheme, StringComparison.Ordinal) ? header[scheme.Length..].Trim() : null;
        var now = time.GetUtcNow();
        // The token is only good while the connection it was handed to is open, as the identity it claimed (or
        // under that name, for games that claim none); the score shows under the connection's name.
        string? name = null;
        if (!tokens.TryValidate(token, now, out string player, out string connection)
            || (name = relay.Core.AcceptedNickname(new ConnectionId(connection))) is null
            || (identities.IdentityOf(connection) ?? name) != player)
        {
            return Results.Unauthorized();
        }
        if (!limiter.TryTake(player, now))
            return Results.StatusCode(StatusCodes.Status429TooManyRequests);
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
            size.MaxRequestBodySize = MaxPostBytes;
        long? score;
        try
        {
            using var body = await JsonDocument.ParseAsync(request.Body).ConfigureAwait(false);
            score = ScoreOf(body.RootElement);
        }
        catch (Exception e) when (e is JsonException or BadHttpRequestException)
        {
            return Results.BadRequest();
        }
        if (score is not { } value || !SqliteLeaderboardStore.IsValidName(board, SqliteLeaderboardStore.MaxBoardLength))
            return Results.BadRequest();
        if (writer.PostAsync(new ScoreWrite(board, player, value, now, name)) is not { } written)
            return Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
        await written.ConfigureAwait(false);
        return Results.NoContent();
    }

    /// <summary>The score of a body that is exactly <c>{"score": n}</c> with n a whole number the game can reach; null otherwise.</summary>
    internal static long? ScoreOf(JsonElement body)
    {
        if (body.ValueKind != JsonValueKind.Object)
            return null;
        long? score = null;
        foreach (var property in body.EnumerateObject())
        {
            if (score is not null || !property.NameEquals("score") || property.Value.ValueKind != JsonValueKind.Number
                || !property.Value.TryGetInt64(out long value) || value is < 0 or > MaxScore)
            {
                return null;
            }
            score = value;
        }
        return score;
    }

    private static IResult Top(string board, int? count, ILeaderboardStore store, LeaderboardOptions options)
    {
        int n = Math.Clamp(count ?? 10, 0, Math.Min(options.MaxTop, SqliteLeaderboardStore.MaxCount));
        return Results.Json(store.Top(board, n).ToArray(), LeaderboardServerJson.Default.LeaderboardEntryArray);
    }

    private static IResult Rank(string board, string player, ILeaderboardStore store) =>
        store.Rank(board, player) is { } entry
            ? Results.Json(entry, LeaderboardServerJson.Default.LeaderboardEntry)
            : Results.NotFound();
}
