namespace TeenPatti.RoomServer.Hosting;

/// <summary>
/// The caps Kestrel and the hub apply, worked out from the settings and the descriptor budget: room hub
/// (WebSocket) connections and plain HTTP ones together never need more sockets than the budget holds. Kestrel
/// stops counting a connection as HTTP once it is upgraded, so the two caps add up.
/// </summary>
/// <param name="Hub">Room hub connections at once (Kestrel's upgraded connections).</param>
/// <param name="Http">HTTP connections not upgraded (leaderboard, health, requests under way).</param>
/// <param name="Clamped">A setting asked for more than the budget allows and was lowered.</param>
public sealed record ConnectionCaps(int Hub, int Http, bool Clamped)
{
    /// <summary>Section of Kestrel's limits in the settings.</summary>
    public const string KestrelLimits = "Kestrel:Limits";

    /// <summary>Plain HTTP connections kept free of the hub at most, whatever the budget.</summary>
    public const long MaxHttpFloor = 1024;

    /// <summary>Plain HTTP connections by default at most, when the hub's cap is derived.</summary>
    public const long MaxHttpDefault = 2048;

    public static ConnectionCaps From(IConfiguration configuration, RoomServerOptions options, long budget)
    {
        var kestrel = configuration.GetSection(KestrelLimits);
        long? upgraded = kestrel.GetValue<long?>("MaxConcurrentUpgradedConnections");
        long? http = kestrel.GetValue<long?>("MaxConcurrentConnections");

        // Plain HTTP keeps at least an eighth of the budget, so a full hub still leaves the leaderboard reachable; by
        // default a quarter. Both shares stop growing at a size no HTTP load of a room server needs, so a large
        // descriptor limit goes to room connections.
        long hubRoom = budget - Math.Max(1, Math.Min(budget / 8, MaxHttpFloor));
        long hubDefault = budget - Math.Max(1, Math.Min(budget / 4, MaxHttpDefault));
        long hubWanted = Math.Min(options.MaxConnections > 0 ? options.MaxConnections : hubDefault, upgraded ?? long.MaxValue);
        long hub = Math.Clamp(hubWanted, 1, hubRoom);
        long httpRoom = budget - hub;
        long httpCap = Math.Clamp(http ?? httpRoom, 1, httpRoom);
        bool clamped = hubWanted > hubRoom || (http ?? 0) > httpRoom;
        return new ConnectionCaps((int)Math.Min(hub, int.MaxValue), (int)Math.Min(httpCap, int.MaxValue), clamped);
    }
}
