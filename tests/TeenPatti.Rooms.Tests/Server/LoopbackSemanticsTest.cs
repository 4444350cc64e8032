using TeenPatti.Rooms.Tests.Semantics;

namespace TeenPatti.Rooms.Tests.Server;

/// <summary>The semantic suite against the real server on loopback, through the SignalR transport.</summary>
public sealed class LoopbackSemanticsTest : RoomServiceSemantics
{
    protected override IRoomTestBed CreateBed() => new LoopbackTestBed();
}
