namespace TeenPatti.RoomServer.Relay;

/// <summary>
/// Where rooms live when this server is one node of several: names are taken once over all nodes, and a room of
/// another node is found by name. None on a server alone.
/// </summary>
public interface IRoomPlacement
{
    /// <summary>Takes the name for a room this node is about to make; false when another node holds it.</summary>
    Task<bool> ClaimAsync(string gameVersion, string name);

    /// <summary>The public address of the other node that holds the room; null when none does.</summary>
    Task<string?> LocateAsync(string gameVersion, string name);

    /// <summary>The lobby of a version opened here: it gets the other nodes' rooms before its first client enters.</summary>
    Task LobbyOpenedAsync(string gameVersion);

    /// <summary>A room of this node in that version's lobby changed; called under the lobby's lock, so it only takes note.</summary>
    void RoomsChanged(string gameVersion);

    /// <summary>The name of this node's run of the service: it names the node's member of the cluster too.</summary>
    string RunName { get; }

    /// <summary>True when the run so named is no live member of the cluster (stopped, dead, or not of it at all).</summary>
    Task<bool> IsRunGoneAsync(string run);
}
