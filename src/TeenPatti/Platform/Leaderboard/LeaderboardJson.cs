using System.Text.Json.Serialization;

namespace TeenPatti.Platform.Leaderboard;

/// <summary>The leaderboard API's bodies.</summary>
[JsonSourceGenerationOptions(System.Text.Json.JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(LeaderboardEntry))]
[JsonSerializable(typeof(LeaderboardEntry[]))]
[JsonSerializable(typeof(ScorePost))]
internal sealed partial class LeaderboardJson : JsonSerializerContext;
