using System.Text.Json.Serialization;

namespace TeenPatti.Leaderboard;

/// <summary>The leaderboard API's bodies.</summary>
[JsonSourceGenerationOptions(System.Text.Json.JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(LeaderboardEntry))]
[JsonSerializable(typeof(LeaderboardEntry[]))]
[JsonSerializable(typeof(ScorePost))]
public sealed partial class LeaderboardJson : JsonSerializerContext;
