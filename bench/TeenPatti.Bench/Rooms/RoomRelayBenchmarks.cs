using BenchmarkDotNet.Attributes;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.Server;

namespace TeenPatti.Bench.Rooms;

/// <summary>
/// One call to all in a room of five through the room core, from the client's frame to the four receivers'
/// frames. The baseline is the least any relay does: read the frame and write one outgoing frame.
/// </summary>
[MemoryDiagnoser]
public class RoomRelayBenchmarks
{
    private readonly ConnectionId[] ids = Enumerable.Range(1, 5).Select(i => new ConnectionId("c" + i)).ToArray();
    private byte[] frame = null!;
    private RoomServiceCore core = null!;
    private PayloadSink sink = null!;

    [GlobalSetup]
    public void Setup()
    {
        sink = new PayloadSink();
        core = new RoomServiceCore(sink, TimeProvider.System, new RoomServiceLimits { RateBurst = int.MaxValue, RatePerSecond = 1e12 });
        foreach (var id in ids)
        {
            core.Connect(id);
            core.Receive(id, new ConnectRequest("bench", id.Value));
        }

        core.Receive(ids[0], new CreateRoomRequest("Standard_bench", new RoomOptions(5), true));
        foreach (var id in ids.Skip(1))
        {
            core.Receive(id, new JoinRoomRequest("Standard_bench", true));
        }

        frame = RoomWire.Serialize(new RpcRequest(1, "ChaalPlayer", RpcTarget.All, [12, "{\"Money\":1000,\"NamePlayer\":\"Asha\"}"]));
    }

    [Benchmark(Baseline = true)]
    public int ReadAndWriteOneFrame()
    {
        var request = (RpcRequest)RoomWire.DeserializeClient(frame);
        return RoomWire.Serialize(new RpcEvent(1, request.ViewId, request.Method, request.Target, request.Args)).Length;
    }

    [Benchmark]
    public long RelayThroughTheCore()
    {
        core.ReceiveFrame(ids[0], frame);
        return sink.Bytes;
    }

    private sealed class PayloadSink : IConnectionSink
    {
        public long Bytes;

        public void Send(ConnectionId connection, ServerFrame frame) => Bytes += frame.Payload.Length;

        public void Close(ConnectionId connection, DisconnectCause cause)
        {
        }
    }
}
