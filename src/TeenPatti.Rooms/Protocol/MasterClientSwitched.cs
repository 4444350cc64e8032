using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>The master role moved, because the master left or handed it on.</summary>
[MessagePackObject]
public sealed record MasterClientSwitched(
    [property: Key(0)] int NewMaster,
    [property: Key(1)] int PreviousMaster) : ServerMessage;
