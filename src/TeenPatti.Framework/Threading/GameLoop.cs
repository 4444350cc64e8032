using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace TeenPatti.Framework.Threading;

/// <summary>
/// The game thread of one client. <see cref="RunFrame"/> does one frame, always in this order:
/// <list type="number">
/// <item>the clock reads the time provider (frame delta, scaled and unscaled time);</item>
/// <item>actions posted to <see cref="Queue"/> before the frame run;</item>
/// <item>the fixed-rate steps this frame owes (at most <see cref="GameLoopOptions.MaxFixedStepsPerFrame"/>), each
/// running <see cref="FixedUpdates"/> and then the coroutines waiting for a fixed update;</item>
/// <item><see cref="Updates"/>, the per-frame callbacks;</item>
/// <item><see cref="Scheduler"/>: due calls and coroutines, by due time, then in scheduling order.</item>
/// </list>
/// The whole frame runs with <see cref="GameThreadQueue.SynchronizationContext"/> installed, so an await inside
/// game code resumes on the game thread in a later frame.
/// </summary>
public sealed class GameLoop
{
    private readonly int _maxFixedSteps;
    private bool _inFrame;

    /// <summary>A loop on <paramref name="time"/> (the system's, or a fake one in tests); <paramref name="options"/> default to 50 fixed steps a second.</summary>
    public GameLoop(TimeProvider time, ILoggerFactory? loggerFactory = null, GameLoopOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(time);
        options ??= new GameLoopOptions();
        if (options.MaxFixedStepsPerFrame < 1)
            throw new ArgumentOutOfRangeException(nameof(options), options.MaxFixedStepsPerFrame, "A frame must be allowed at least one fixed step.");
        loggerFactory ??= NullLoggerFactory.Instance;
        _maxFixedSteps = options.MaxFixedStepsPerFrame;
        TimeProvider = time;
        Clock = new GameClock(time, options.FixedUpdatesPerSecond);
        Scheduler = new Scheduler(Clock, loggerFactory.CreateLogger<Scheduler>());
        Queue = new GameThreadQueue(loggerFactory.CreateLogger<GameThreadQueue>());
        Updates = new UpdateList(loggerFactory.CreateLogger<UpdateList>());
        FixedUpdates = new UpdateList(loggerFactory.CreateLogger<UpdateList>());
        Scheduler.Faulted += OnFault;
        Queue.Faulted += OnFault;
        Updates.Faulted += OnFault;
        FixedUpdates.Faulted += OnFault;
    }

    /// <summary>The time source the loop's clock reads; tests advance a fake one instead of sleeping.</summary>
    public TimeProvider TimeProvider { get; }

    /// <summary>This client's game time, read once at the start of each frame.</summary>
    public GameClock Clock { get; }

    /// <summary>Delayed calls and coroutines, run at the end of each frame on scaled game time.</summary>
    public Scheduler Scheduler { get; }

    /// <summary>Work posted from other threads, run at the start of the next frame.</summary>
    public GameThreadQueue Queue { get; }

    /// <summary>Callbacks run once per frame.</summary>
    public UpdateList Updates { get; }

    /// <summary>Callbacks run once per fixed-rate step (<see cref="GameClock.FixedDeltaTime"/> apart in game time).</summary>
    public UpdateList FixedUpdates { get; }

    /// <summary>Raised with every exception that game code threw inside a frame, after it was logged. Tests
    /// subscribe to it to fail on errors that the game itself only logs.</summary>
    public event Action<Exception>? Faulted;

    /// <summary>Runs one frame; see the class summary for the order. Game thread only, not re-entrant.</summary>
    public void RunFrame()
    {
        if (_inFrame) throw new InvalidOperationException("RunFrame was called from inside a frame.");
        _inFrame = true;
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Queue.SynchronizationContext);
        try
        {
            Clock.BeginFrame();
            Queue.Drain();
            int steps = Clock.TakeFixedSteps(_maxFixedSteps);
            for (int i = 0; i < steps; i++)
            {
                Clock.AdvanceFixedStep();
                Clock.InFixedStep = true;
                try
                {
                    FixedUpdates.Run();
                    Scheduler.UpdateFixedStep();
                }
                finally
                {
                    Clock.InFixedStep = false;
                }
            }
            Updates.Run();
            Scheduler.Update();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
            _inFrame = false;
        }
    }

    /// <summary>Posts an action to the game thread; same as <see cref="GameThreadQueue.Post(Action)"/>.</summary>
    public void Post(Action action) => Queue.Post(action);

    /// <summary>Drops everything of an owner that goes away: its calls, coroutines and update callbacks.</summary>
    public void Release(object owner)
    {
        Scheduler.CancelAll(owner);
        Updates.Remove(owner);
        FixedUpdates.Remove(owner);
    }

    private void OnFault(Exception e) => Faulted?.Invoke(e);
}
