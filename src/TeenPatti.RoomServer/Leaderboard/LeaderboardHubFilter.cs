using Microsoft.AspNetCore.SignalR;
using TeenPatti.Leaderboard;
using TeenPatti.Rooms.Server;
using TeenPatti.Rooms.SignalR;
using TeenPatti.RoomServer.Identity;
using TeenPatti.RoomServer.Relay;

namespace TeenPatti.RoomServer.Leaderboard;

/// <summary>
/// Hands each room connection a leaderboard token for the name the room service accepted it with (after its first
/// frame, which must be the connect request), and a fresh one once half its life has passed while the connection
/// is still sending. A refused connect gets none, and neither does a name another connection holds: the service
/// refuses those. Later frames cost a dictionary look-up and a clock read.
/// </summary>
public sealed class LeaderboardHubFilter : IHubFilter
{
    private static readonly object StateKey = new();
    private readonly LeaderboardTokens _tokens;
    private readonly TimeProvider _time;
    private readonly RoomRelay _relay;
    private readonly ConnectionIdentities _identities;

    public LeaderboardHubFilter(LeaderboardTokens tokens, TimeProvider time, RoomRelay relay, ConnectionIdentities identities)
    {
        _tokens = tokens;
        _time = time;
        _relay = relay;
        _identities = identities;
    }

    public Task OnDisconnectedAsync(HubLifetimeContext context, Exception? exception, Func<HubLifetimeContext, Exception?, Task> next)
    {
        _identities.Unbind(context.Context.ConnectionId);
        return next(context, exception);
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
            // The token names whom the connect made the connection, so it waits for the connect's answer.
            await _relay.Handled(invocationContext.Context.ConnectionId).ConfigureAwait(false);
            now = _time.GetUtcNow();
            nickname = _relay.Core.AcceptedNickname(new ConnectionId(invocationContext.Context.ConnectionId));
            if (!SqliteLeaderboardStore.IsValidName(nickname, SqliteLeaderboardStore.MaxPlayerLength))
            {
                nickname = null;
            }
            // The board keys the player by the identity the connection claimed, when it claimed one.
            else if (invocationContext.Context.GetHttpContext()?.Items[ConnectionIdentities.ItemKey] is string identity)
            {
                _identities.Bind(invocationContext.Context.ConnectionId, identity);
                nickname = identity;
            }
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

        string token = _tokens.Issue(nickname, invocationContext.Context.ConnectionId, now);
        await invocationContext.Hub.Clients.Caller.SendAsync(LeaderboardTokenSlot.ClientMethod, token).ConfigureAwait(false);
        return result;
    }

    private sealed record TokenState(string Nickname, DateTimeOffset IssuedAt);
}
