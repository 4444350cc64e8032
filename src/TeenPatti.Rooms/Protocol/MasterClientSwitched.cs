using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>The master role moved, because the master left or handed it on.</summary>
/// <param name="NewMaster">Actor number of the new master client.</param>
/// <param name="PreviousMaster">Actor number of the master before it.</param>
[MessagePackObject]
public sealed record MasterClientSwitched(
    [property: Key(0)] int NewMaster,
    [property: Key(1)] int PreviousMaster) : ServerMessage;
