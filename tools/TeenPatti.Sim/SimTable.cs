using Microsoft.Extensions.Time.Testing;
using TeenPatti.Game.Net;
using TeenPatti.Game.Rules;
using TeenPatti.Game.Table;
using TeenPatti.Testing.Headless;

namespace TeenPatti.Sim;

/// <summary>Opens the headless table both simulator modes play on, with what their options say alike.</summary>
public static class SimTable
{
    /// <summary>The virtual clock a run starts on.</summary>
    public static FakeTimeProvider NewClock() => new(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));

    public static HeadlessTable Open(FakeTimeProvider time, eTable variant, long seed, double framesPerSecond, bool serialize,
        string screens, Func<HeadlessTableClient, PlayerManagerPun, ILocalControls> controls, bool bots = true)
    {
        var table = new HeadlessTable(time, time.Advance, variant, seed)
        {
            FramesPerSecond = framesPerSecond,
            Bots = bots,
            ControlsFactory = controls,
        };
        table.Host.SerializeMessages = serialize;
        table.ScreenFactory = SimScreens.Factory(table, screens);
        return table;
    }
}
