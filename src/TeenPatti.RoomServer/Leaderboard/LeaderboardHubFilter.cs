using Microsoft.AspNetCore.SignalR;
using TeenPatti.Platform.Leaderboard;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.SignalR;

namespace TeenPatti.RoomServer.Leaderboard;

/// <summary>
/// Hands each room connection a leaderboard token for the name it connected as. Only a connection's first frame
/// is looked at (it must be the connect request), so relayed traffic costs one dictionary check.
/// </summary>
public sealed class LeaderboardHubFilter : IHubFilter
{
    private static readonly object Seen = new();
    private readonly LeaderboardTokens _tokens;
    private readonly TimeProvider _time;
    private readonly int _maxNickname;
    private readonly ILogger<LeaderboardHubFilter> _log;

    public LeaderboardHubFilter(LeaderboardTokens tokens, TimeProvider time, Hosting.RoomServerOptions options, ILogger<LeaderboardHubFilter> log)
    {
        _tokens = tokens;
        _time = time;
        _maxNickname = options.Limits.MaxNicknameLength;
        _log = log;
    }

    public async ValueTask<object?> InvokeMethodAsync(HubInvocationContext invocationContext, Func<HubInvocationContext, ValueTask<object?>> next)
    {
        var result = await next(invocationContext).ConfigureAwait(false);
        var items = invocationContext.Context.Items;
        if (invocationContext.HubMethodName != SignalRRoomTransport.ServerMethod || !items.TryAdd(Seen, null))
            return result;
        if (invocationContext.HubMethodArguments is [byte[] frame] && ConnectingName(frame) is { } nickname)
        {
            string token = _tokens.Issue(nickname, _time.GetUtcNow());
            await invocationContext.Hub.Clients.Caller.SendAsync(LeaderboardTokenSlot.ClientMethod, token).ConfigureAwait(false);
        }
        return result;
    }

    private string? ConnectingName(byte[] frame)
    {
        try
        {
            if (RoomWire.DeserializeClient(frame) is ConnectRequest { Nickname: { } nickname }
                && nickname.Length <= _maxNickname
                && SqliteLeaderboardStore.IsValidName(nickname, SqliteLeaderboardStore.MaxPlayerLength))
                return nickname;
        }
        catch (Exception e) when (e is MessagePack.MessagePackSerializationException or InvalidOperationException or ArgumentException)
        {
            _log.LogDebug(e, "A connection's first frame is not a connect request; no leaderboard token");
        }
        return null;
    }
}
