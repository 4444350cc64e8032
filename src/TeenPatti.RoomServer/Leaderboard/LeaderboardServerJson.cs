using System.Text.Json.Serialization;
using TeenPatti.Leaderboard;

namespace TeenPatti.RoomServer.Leaderboard;

/// <summary>The API's bodies, as the game's client reads and writes them.</summary>
[JsonSourceGenerationOptions(System.Text.Json.JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(LeaderboardEntry))]
[JsonSerializable(typeof(LeaderboardEntry[]))]
[JsonSerializable(typeof(ScorePost))]
internal sealed partial class LeaderboardServerJson : JsonSerializerContext;
