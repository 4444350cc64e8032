using Microsoft.AspNetCore.SignalR;

namespace TeenPatti.LoadTest.Baseline;

/// <summary>The baseline: a bare SignalR hub that joins a group and relays bytes to the group's others.</summary>
public sealed class BroadcastHub : Hub
{
    private const string GroupKey = "group";

    public async Task Join(string group)
    {
        await Groups.AddToGroupAsync(Context.ConnectionId, group);
        Context.Items[GroupKey] = group;
    }

    public Task Broadcast(byte[] payload) =>
        Context.Items.TryGetValue(GroupKey, out var group)
            ? Clients.OthersInGroup((string)group!).SendAsync("m", payload)
            : Task.CompletedTask;
}
