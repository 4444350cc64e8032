using TeenPatti.Client;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Time.Testing;
using TeenPatti.Framework;
using TeenPatti.Framework.Preferences;
using TeenPatti.Client.Session;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Rules;
using TeenPatti.Client.Table;

namespace TeenPatti.Bench.UI.Table;

/// <summary>
/// One frame of the real table screen (loaded from assets/screens/table.json) with all five seat views busy: each
/// runs its turn timer, a dealing flight and a chip flight, restarted as they end. The baseline is the same frame
/// on the same screen with nothing running, so the ratio is what the views themselves cost.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class TableViewsBenchmarks
{
    private const double FrameSeconds = 1.0 / 60;

    private Busy _busy = null!;
    private Busy _idle = null!;

    private sealed class Busy
    {
        public readonly FakeTimeProvider Time = new();
        public readonly GameContext Context;
        public readonly TableScreen Screen;
        private readonly bool _run;
        private int _next;

        public Busy(bool run)
        {
            _run = run;
            Context = GameContext.CreateInMemory(Time, 1);
            var file = FindLayout();
            Screen = new TableScreen(new LayoutLoader().LoadFile(file).Root, Context);
            for (var i = 0; i < 5; i++)
                Screen.PlaceSeat(i, i);
            Keep();
        }

        public void Frame()
        {
            Time.Advance(TimeSpan.FromSeconds(FrameSeconds));
            Context.Loop.RunFrame();
            Keep();
        }

        // Restarts whatever has ended, so every frame has five timers and ten flights to run.
        private void Keep()
        {
            if (!_run)
                return;
            var scheduler = Context.Scheduler;
            foreach (var seat in Screen.SeatViews)
            {
                if (!seat.IsStepRunning)
                    seat.SetCurrentStep();
                if (!scheduler.IsCoroutineRunning(seat, SeatFlights.DealCard))
                    seat.SetCard(new CardData(eCardSuit.Spade, 1, true), _next++ % 3, false);
                if (!scheduler.IsCoroutineRunning(seat, SeatFlights.GiveMoney) && !scheduler.IsCoroutineRunning(seat, SeatFlights.WinMoney))
                {
                    if ((_next++ & 1) == 0)
                        seat.GiveTextMoney(eTable.Standard, 900, 100, 0, 0);
                    else
                        seat.WinTextMoney(1000, 100);
                }
            }
        }
    }

    private static string FindLayout()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "screens", "table.json");
            if (File.Exists(candidate))
                return candidate;
        }
        throw new FileNotFoundException("assets/screens/table.json is not above " + AppContext.BaseDirectory);
    }

    [GlobalSetup]
    public void Setup()
    {
        _busy = new Busy(run: true);
        _idle = new Busy(run: false);
    }

    [Benchmark(Baseline = true, Description = "table screen frame, views idle")]
    public void IdleFrame() => _idle.Frame();

    [Benchmark(Description = "table screen frame, five timers and ten flights")]
    public void BusyFrame() => _busy.Frame();
}
