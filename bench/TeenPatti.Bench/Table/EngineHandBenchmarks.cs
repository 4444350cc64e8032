using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Time.Testing;
using TeenPatti.Game.Rules;
using TeenPatti.Testing.Headless;

namespace TeenPatti.Bench.Table;

/// <summary>
/// One whole hand of the table engine alone: the master's scripted human and three bots, every call fed straight
/// back through the loopback room, no room service and no views, the virtual clock jumping from timer to timer.
/// Goal: at least 20,000 hands a second on one core (under 50 us a hand). The baseline is one hand of the same
/// table through the in-process room service, views off (the simulator's --no-screens --humans 1).
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class EngineHandBenchmarks
{
    private EngineOnlyTable _engine = null!;
    private int _engineHands;
    private HeadlessTable _room = null!;
    private int _roomHands;

    [Params(eTable.Standard, eTable.PotBlind)]
    public eTable Table { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var time = new FakeTimeProvider();
        _engine = new EngineOnlyTable(time, time.Advance, Table, seed: 42, money: 100_000_000);
        _engine.Engine.HandWon += (_, _) => _engineHands++;
        _engine.Open();

        var roomTime = new FakeTimeProvider();
        _room = new HeadlessTable(roomTime, roomTime.Advance, Table, seed: 42) { FramesPerSecond = 4 };
        _room.ControlsFactory = (client, player) => new ScriptedControls(player, client.Context.Scheduler, client.Context.Random);
        var master = _room.AddClient("H1", 100_000_000) ?? throw new InvalidOperationException("The table did not open.");
        master.Engine!.HandWon += (_, _) => _roomHands++;
    }

    [GlobalCleanup]
    public void Cleanup() => _room.Dispose();

    [Benchmark(Baseline = true)]
    public void HandThroughTheRoomService()
    {
        int target = _roomHands + 1;
        if (!_room.StepUntil(() => _roomHands >= target, 600)) throw new InvalidOperationException("The hand did not end.");
    }

    [Benchmark]
    public void HandOfTheEngineAlone()
    {
        int target = _engineHands + 1;
        if (!_engine.RunUntil(() => _engineHands >= target, 600)) throw new InvalidOperationException("The hand did not end.");
    }
}
