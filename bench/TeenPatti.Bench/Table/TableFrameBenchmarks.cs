using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Time.Testing;
using TeenPatti.Game.Rules;
using TeenPatti.Testing.Headless;

namespace TeenPatti.Bench.Table;

/// <summary>
/// One frame of a full table on the master client: the engine, the room client, the headless table screen with
/// its five seats, the turn timer and the chip and card flights, while two scripted humans and three bots play
/// hand after hand. Each invocation moves the virtual clock on by a 60th of a second and runs the master's frame and
/// the other human's (which draws nothing; it is counted in, so the figure is an upper bound of the master's own).
/// The baseline is an empty game loop frame.
/// </summary>
[MemoryDiagnoser]
public class TableFrameBenchmarks
{
    private static readonly TimeSpan Frame = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);

    private FakeTimeProvider _time = null!;
    private HeadlessTable _table = null!;
    private HeadlessTableClient _master = null!;
    private HeadlessTableClient _other = null!;
    private FakeTimeProvider _idleTime = null!;
    private TeenPatti.Client.GameContext _idle = null!;

    [GlobalSetup]
    public void Setup()
    {
        _time = new FakeTimeProvider();
        _table = new HeadlessTable(_time, _time.Advance, eTable.Standard, seed: 42) { FramesPerSecond = 60 };
        _table.ControlsFactory = (client, player) => new ScriptedControls(player, client.Context.Scheduler, client.Context.Random);
        _table.ScreenFactory = client => _table.Clients[0] == client ? TableScreens.TryLoad(client.Context) : null;
        _master = _table.AddClient("H1", 100_000_000)!;
        _table.Step(2);
        _other = _table.AddClient("H2", 100_000_000)!;
        if (_master.Screen is null) throw new InvalidOperationException("The table screen's layout file was not found.");
        // Into the first hand's turns, so that timers and flights run from the first measured frame.
        _table.StepUntil(() => _master.Engine!.managerInfo.totalPot > 0 && !_master.Engine!.managerInfo.isGivingCards, 30);
        _idleTime = new FakeTimeProvider();
        _idle = TeenPatti.Client.GameContext.CreateInMemory(_idleTime, 1);
    }

    [GlobalCleanup]
    public void Cleanup() => _table.Dispose();

    [Benchmark(Baseline = true)]
    public void IdleLoopFrame()
    {
        _idleTime.Advance(Frame);
        _idle.Loop.RunFrame();
    }

    [Benchmark]
    public void FullTableFrame()
    {
        _time.Advance(Frame);
        _master.Room.Service();
        _master.Context.Loop.RunFrame();
        _other.Room.Service();
        _other.Context.Loop.RunFrame();
    }
}
