using TeenPatti.Rooms.Tests.Semantics;

namespace TeenPatti.Rooms.Tests.InProcess;

/// <summary>The semantic suite on the in-process host passing messages as objects, as the simulator runs it.</summary>
public sealed class InProcessObjectSemanticsTest : RoomServiceSemantics
{
    protected override IRoomTestBed CreateBed() => new InProcessTestBed(serializeMessages: false);
}
