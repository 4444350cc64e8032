using System.Collections;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Time.Testing;
using TeenPatti.Framework.Threading;

namespace TeenPatti.Bench.Platform;

/// <summary>
/// One frame of a busy table's game thread: five seat timers repeating every 0.6 s, ten card flights on the
/// fixed-rate update, twenty per-frame callbacks and a turn time-out re-armed every frame. The baseline does the
/// same callback work by hand, so the ratio is the loop's own overhead.
/// </summary>
[MemoryDiagnoser]
public class GameLoopBenchmarks
{
    private const int Seats = 5, Flights = 10, Callbacks = 20;
    private static readonly TimeSpan Frame = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);

    private FakeTimeProvider _time = null!;
    private GameLoop _loop = null!;
    private readonly object[] _owners = Enumerable.Range(0, Seats).Select(_ => new object()).ToArray();
    private Action[] _work = null!;
    private long _counter;

    [GlobalSetup]
    public void Setup()
    {
        _time = new FakeTimeProvider();
        _loop = new GameLoop(_time);
        _work = Enumerable.Range(0, Callbacks).Select(_ => (Action)(() => _counter++)).ToArray();
        foreach (var owner in _owners)
        {
            _loop.Scheduler.InvokeRepeating(owner, "Timer", 0.6, 0.6, () => _counter++);
            for (int i = 0; i < Callbacks / Seats; i++) _loop.Updates.Add(owner, () => _counter++);
        }
        for (int i = 0; i < Flights; i++) _loop.Scheduler.StartCoroutine(_owners[i % Seats], "Flight", Flight());
    }

    private IEnumerator Flight()
    {
        while (true)
        {
            _counter++;
            yield return new WaitForFixedUpdate();
        }
    }

    [Benchmark(Baseline = true)]
    public long SameWorkByHand()
    {
        _time.Advance(Frame);
        foreach (var work in _work) work();
        for (int i = 0; i < Flights; i++) _counter++;
        return _counter;
    }

    [Benchmark]
    public long BusyTableFrame()
    {
        _time.Advance(Frame);
        _loop.Scheduler.CancelInvoke(_owners[0], "TimeOut");
        _loop.Scheduler.Invoke(_owners[0], "TimeOut", 50, () => _counter++);
        _loop.RunFrame();
        return _counter;
    }
}
