using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>The master role moved, because the master left or handed it on.</summary>
/// <param name="NewMaster">Actor number of the new master client.</param>
/// <param name="PreviousMaster">Actor number of the master before it.</param>
/// <param name="Term">The room's master term from now on: counted up at every change of master, so a call sent in an
/// older term is known stale.</param>
[MessagePackObject]
public sealed record MasterClientSwitched(
    [property: Key(0)] int NewMaster,
    [property: Key(1)] int PreviousMaster,
    [property: Key(2)] int Term = 0) : ServerMessage;
