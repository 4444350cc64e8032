using Orleans.Concurrency;

namespace TeenPatti.RoomServer.Cluster;

/// <summary>
/// One game version's lobby over the whole cluster (keyed by the version): which node holds which room, the
/// names taken, and each node's changes for the others.
/// </summary>
[Alias("tp.ILobbyGrain")]
public interface ILobbyGrain : IGrainWithStringKey
{
    /// <summary>Takes <paramref name="name"/> for a room about to be made on <paramref name="node"/>; false when another live node holds it.</summary>
    [Alias("Claim")]
    Task<bool> Claim(NodeRef node, string name);

    /// <summary>The address of the node that holds the room, or null when no live node does.</summary>
    [Alias("Locate")]
    Task<string?> Locate(string name);

    /// <summary>The node's changes in; true when the grain wants all the node's rooms next time (it started anew).</summary>
    [Alias("Publish")]
    Task<bool> Publish(NodeRef node, LobbyChanges changes);

    /// <summary>
    /// The other nodes' rooms out: what changed after <paramref name="heardVersion"/> of
    /// <paramref name="heardIncarnation"/>, or all of them when the grain is not the one the node heard from. Waits
    /// up to <paramref name="wait"/> for a change when there is none yet, so a change reaches every node at once.
    /// </summary>
    [Alias("Watch"), AlwaysInterleave]
    Task<LobbyView> Watch(NodeRef node, Guid heardIncarnation, long heardVersion, TimeSpan wait);

    /// <summary>The node is going: its rooms and claims go with it at once.</summary>
    [Alias("Leave")]
    Task Leave(NodeRef node);
}
