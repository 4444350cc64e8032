using TeenPatti.Rooms.Tests.Semantics;

namespace TeenPatti.Rooms.Tests.InProcess;

/// <summary>The semantic suite on the in-process host.</summary>
public sealed class InProcessSemanticsTest : RoomServiceSemantics
{
    protected override IRoomTestBed CreateBed() => new InProcessTestBed();
}
