using TeenPatti.Rooms.Protocol;

namespace TeenPatti.RoomServer.Cluster;

/// <summary>A room as the nodes tell each other of it; the room service's <see cref="RoomInfo"/> on the cluster's wire.</summary>
[GenerateSerializer, Immutable, Alias("tp.ListedRoom")]
public sealed record ListedRoom(
    [property: Id(0)] string Name,
    [property: Id(1)] int PlayerCount,
    [property: Id(2)] int MaxPlayers,
    [property: Id(3)] bool IsOpen,
    [property: Id(4)] bool IsVisible)
{
    public static ListedRoom From(RoomInfo info) => new(info.Name, info.PlayerCount, info.MaxPlayers, info.IsOpen, info.IsVisible);

    public RoomInfo ToInfo() => new(Name, PlayerCount, MaxPlayers, IsOpen, IsVisible);
}

/// <summary>One node as the lobby grain knows it: its silo and where its clients connect.</summary>
[GenerateSerializer, Immutable, Alias("tp.NodeRef")]
public sealed record NodeRef([property: Id(0)] SiloAddress Silo, [property: Id(1)] string Url);

/// <summary>What a node changed in its lobby since it last synced, or all its rooms.</summary>
[GenerateSerializer, Immutable, Alias("tp.LobbyChanges")]
public sealed record LobbyChanges(
    [property: Id(0)] bool All,
    [property: Id(1)] IReadOnlyList<ListedRoom> Rooms,
    [property: Id(2)] IReadOnlyList<string> Removed);

/// <summary>
/// The other nodes' rooms as the grain answers a sync: all of them (<see cref="All"/>), or what changed after the
/// version the node had heard.
/// </summary>
[GenerateSerializer, Immutable, Alias("tp.LobbyView")]
public sealed record LobbyView(
    [property: Id(0)] Guid Incarnation,
    [property: Id(1)] long Version,
    [property: Id(2)] bool All,
    [property: Id(3)] IReadOnlyList<ListedRoom> Rooms,
    [property: Id(4)] IReadOnlyList<string> Removed);
