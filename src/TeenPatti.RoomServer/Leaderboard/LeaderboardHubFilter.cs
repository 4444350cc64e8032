using Microsoft.AspNetCore.SignalR;
using TeenPatti.Leaderboard;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.SignalR;

namespace TeenPatti.RoomServer.Leaderboard;

/// <summary>
/// Hands each room connection a leaderboard token for the name it connected as, and a fresh one once half its
/// life has passed while the connection is still sending. Only a connection's first frame is read (it must be the
/// connect request); later frames cost a dictionary look-up and a clock read.
/// </summary>
public sealed class LeaderboardHubFilter : IHubFilter
{
    private static readonly object StateKey = new();
    private readonly LeaderboardTokens _tokens;
    private readonly TimeProvider _time;
    private readonly int _maxNickname;
    private readonly ILogger<LeaderboardHubFilter> _log;

    public LeaderboardHubFilter(LeaderboardTokens tokens, TimeProvider time, RoomServerOptions options, ILogger<LeaderboardHubFilter> log)
    {
        _tokens = tokens;
        _time = time;
        _maxNickname = options.Limits.MaxNicknameLength;
        _log = log;
    }

    public async ValueTask<object?> InvokeMethodAsync(HubInvocationContext invocationContext, Func<HubInvocationContext, ValueTask<object?>> next)
    {
        var result = await next(invocationContext).ConfigureAwait(false);
        if (invocationContext.HubMethodName != SignalRRoomTransport.ServerMethod)
            return result;
        var items = invocationContext.Context.Items;
        var now = _time.GetUtcNow();
        string? nickname;
        if (!items.TryGetValue(StateKey, out var state))
        {
            nickname = invocationContext.HubMethodArguments is [byte[] frame] ? ConnectingName(frame) : null;
            items[StateKey] = nickname is null ? null : new TokenState(nickname, now);
            if (nickname is null)
                return result;
        }
        else if (state is TokenState held && now - held.IssuedAt >= _tokens.Lifetime / 2)
        {
            nickname = held.Nickname;
            items[StateKey] = held with { IssuedAt = now };
        }
        else
        {
            return result;
        }

        await invocationContext.Hub.Clients.Caller.SendAsync(LeaderboardTokenSlot.ClientMethod, _tokens.Issue(nickname, now)).ConfigureAwait(false);
        return result;
    }

    private string? ConnectingName(byte[] frame)
    {
        try
        {
            if (RoomWire.DeserializeClient(frame) is ConnectRequest { Nickname: { } nickname }
                && nickname.Length <= _maxNickname
                && SqliteLeaderboardStore.IsValidName(nickname, SqliteLeaderboardStore.MaxPlayerLength))
            {
                return nickname;
            }
        }
        catch (Exception e) when (e is MessagePack.MessagePackSerializationException or InvalidOperationException or ArgumentException)
        {
            _log.LogDebug(e, "A connection's first frame is not a connect request; no leaderboard token");
        }
        return null;
    }

    private sealed record TokenState(string Nickname, DateTimeOffset IssuedAt);
}
