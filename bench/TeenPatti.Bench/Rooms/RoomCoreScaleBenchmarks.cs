using BenchmarkDotNet.Attributes;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.Server;

namespace TeenPatti.Bench.Rooms;

/// <summary>
/// One second of the target traffic on the core alone: every one of 10,000 connections in rooms of five sends one
/// call to all, from many threads at once. The baseline does each message's unavoidable work (read the frame, write
/// one outgoing frame) on the same threads, so the ratio is what rooms, locks and fan-out add.
/// </summary>
[MemoryDiagnoser]
public class RoomCoreScaleBenchmarks
{
    private const int Clients = 10_000;
    private ConnectionId[] ids = null!;
    private byte[] frame = null!;
    private RoomServiceCore core = null!;

    [GlobalSetup]
    public void Setup()
    {
        var sink = new PayloadSink();
        core = new RoomServiceCore(sink, TimeProvider.System, new RoomServiceLimits { RateBurst = int.MaxValue, RatePerSecond = 1e12 });
        ids = Enumerable.Range(0, Clients).Select(i => new ConnectionId("c" + i)).ToArray();
        for (var i = 0; i < Clients; i++)
        {
            core.Connect(ids[i]);
            core.Receive(ids[i], new ConnectRequest("bench", "p" + i));
            var room = "Standard_" + (i / 5);
            core.Receive(ids[i], i % 5 == 0 ? new CreateRoomRequest(room, new RoomOptions(5), true) : new JoinRoomRequest(room, true));
        }

        frame = RoomWire.Serialize(new RpcRequest(1, "ChaalPlayer", RpcTarget.All, [12, "{\"Money\":1000,\"NamePlayer\":\"Asha\"}"]));
    }

    [Benchmark(Baseline = true)]
    public void EveryClientOnceBareWork() =>
        Parallel.For(0, Clients, i =>
        {
            var request = (RpcRequest)RoomWire.DeserializeClient(frame);
            _ = RoomWire.Serialize(new RpcEvent(1, request.ViewId, request.Method, request.Target, request.Args));
        });

    [Benchmark]
    public void EveryClientOnceThroughTheCore() => Parallel.For(0, Clients, i => core.ReceiveFrame(ids[i], frame));

    private sealed class PayloadSink : IConnectionSink
    {
        public void Send(ConnectionId connection, ServerFrame frame) => _ = frame.Payload;

        public void Close(ConnectionId connection, DisconnectCause cause)
        {
        }
    }
}
