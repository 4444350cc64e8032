using TeenPatti.RoomServer.Relay;

namespace TeenPatti.RoomServer.Cluster;

/// <summary>Room names and room places over the cluster, through each version's <see cref="ILobbyGrain"/>.</summary>
public sealed class ClusterPlacement : IRoomPlacement
{
    // A grain on a node that just died answers nobody until the membership says so: past this the client is told
    // to try again rather than wait.
    private static readonly TimeSpan AnswerTime = TimeSpan.FromSeconds(3);

    private readonly IGrainFactory _grains;
    private readonly ClusterNode _node;
    private readonly LobbyChangeSignal _changes;

    private readonly IServiceProvider _services;
    private readonly IClusterMembershipService _membership;

    public ClusterPlacement(IGrainFactory grains, ClusterNode node, LobbyChangeSignal changes, IServiceProvider services,
        IClusterMembershipService membership)
    {
        _grains = grains;
        _node = node;
        _changes = changes;
        _services = services;
        _membership = membership;
        // The silo with its generation, so the run is known by the membership for as long as it lives.
        RunName = node.Silo.ToParsableString() + "/" + Guid.NewGuid().ToString("N");
    }

    public string RunName { get; }

    public async Task<bool> IsRunGoneAsync(string run)
    {
        var slash = run.LastIndexOf('/');
        if (slash <= 0 || !SiloAddress.TryParse(run[..slash], out var silo))
            return true;
        // The table itself, not this node's copy of it, says whether that member lives.
        await _membership.Refresh().AsTask().WaitAsync(AnswerTime);
        return _membership.CurrentSnapshot.GetSiloStatus(silo) is not (SiloStatus.Active or SiloStatus.Joining or SiloStatus.Created);
    }

    // The sync is built on the relay, which is built on this: it is looked up when first needed.
    public Task LobbyOpenedAsync(string gameVersion) =>
        _services.GetRequiredService<ClusterLobbySync>().StartAsync(gameVersion).WaitAsync(AnswerTime);

    public void RoomsChanged(string gameVersion) => _changes.Raise(gameVersion);

    public Task<bool> ClaimAsync(string gameVersion, string name) =>
        _grains.GetGrain<ILobbyGrain>(gameVersion).Claim(_node.Self, name).WaitAsync(AnswerTime);

    public async Task<string?> LocateAsync(string gameVersion, string name)
    {
        var url = await _grains.GetGrain<ILobbyGrain>(gameVersion).Locate(name).WaitAsync(AnswerTime);
        return url is null || url == _node.Self.Url ? null : url;
    }
}
