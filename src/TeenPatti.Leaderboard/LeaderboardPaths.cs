/*
 * Builds the request paths from one root and escapes board and player names, so that a slash or
 * question mark stays inside its own segment: board "a/b" gives /leaderboard/a%2Fb/scores.
 */
using System.Globalization;

namespace TeenPatti.Leaderboard;

/// <summary>The leaderboard API's paths on the room server.</summary>
public static class LeaderboardPaths
{
    public const string Root = "/leaderboard";

    public static string Scores(string board) => $"{Root}/{Uri.EscapeDataString(board)}/scores";

    public static string Top(string board, int count) =>
        $"{Root}/{Uri.EscapeDataString(board)}/top?count={count.ToString(CultureInfo.InvariantCulture)}";

    public static string Rank(string board, string player) =>
        $"{Root}/{Uri.EscapeDataString(board)}/rank/{Uri.EscapeDataString(player)}";
}
