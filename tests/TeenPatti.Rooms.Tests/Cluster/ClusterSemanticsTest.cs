using TeenPatti.Rooms.Tests.Semantics;

namespace TeenPatti.Rooms.Tests.Cluster;

/// <summary>The semantic suite against two nodes of a cluster: clients start on either node and meet wherever the room is.</summary>
public sealed class ClusterSemanticsTest : RoomServiceSemantics
{
    protected override IRoomTestBed CreateBed() => new ClusterTestBed();
}
