using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using TeenPatti.Client;
using TeenPatti.Framework.Threading;
using TeenPatti.Game.Profile;
using TeenPatti.Game.Rules;
using TeenPatti.Game.Table;

namespace TeenPatti.Testing.Headless;

/// <summary>
/// The table engine of the master client alone, on a virtual clock: its own human plays by scripted controls,
/// its bots by the bot routine, and every call comes back through a <see cref="LoopbackRoom"/>. Time jumps from
/// one due timer to the next, so nothing waits frame by frame.
/// </summary>
public sealed class EngineOnlyTable
{
    private readonly TimeProvider _time;
    private readonly Action<TimeSpan> _advance;

    /// <param name="time">The virtual clock.</param>
    /// <param name="advance">Moves that clock on.</param>
    public EngineOnlyTable(TimeProvider time, Action<TimeSpan> advance, eTable variant, long seed, int money,
        Func<PlayerManagerPun, GameContext, ILocalControls?>? controls = null, ILoggerFactory? loggers = null)
    {
        _time = time;
        _advance = advance;
        loggers ??= NullLoggerFactory.Instance;
        // The engine has no fixed-rate work: a jump of seconds need not run its empty steps.
        Context = GameContext.CreateInMemory(time, seed, loggers, new GameLoopOptions { MaxFixedStepsPerFrame = 1 });
        Profile = new ProfileRegistry().Create(Context.Preferences, loggers.CreateLogger("PlayerSave"));
        Profile.SaveNewName("H1");
        Profile.SaveNewMoney(money);
        Profile.currentTable = variant;
        Room = new LoopbackRoom(variant + "-table");
        controls ??= (player, context) => new ScriptedControls(player, context.Scheduler, context.Random);
        Views = new TableViewRouter(null, p => controls(p, Context), loggers.CreateLogger("PlayerManagerPun"));
        var services = new EngineServices(Context.Scheduler, Context.Random, Context.Preferences, Profile, loggers);
        Engine = new TableEngine(services, Room, Room, Views);
        Room.Attach(Engine);
    }

    public GameContext Context { get; }
    public PlayerSave Profile { get; }
    public LoopbackRoom Room { get; }
    public TableViewRouter Views { get; }
    public TableEngine Engine { get; }

    /// <summary>Frames run so far: one per due timer, and one for each batch of calls via the server.</summary>
    public long Frames { get; private set; }

    /// <summary>Sets the table up: the engine creates the local player and, at a public table, its bots.</summary>
    public void Open() => Engine.Setup();

    /// <summary>
    /// Runs until <paramref name="condition"/> holds, jumping the clock to each next due timer; false when it did
    /// not hold within <paramref name="maxSeconds"/> of virtual time or nothing was left to wait for.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        var end = _time.GetUtcNow() + TimeSpan.FromSeconds(maxSeconds);
        var scheduler = Context.Scheduler;
        while (!condition())
        {
            if (Room.HasPending)
            {
                Room.DeliverPending();
                continue;
            }
            if (scheduler.TimeToNextDue() is not { } wait || _time.GetUtcNow() + wait > end) return false;
            if (wait > TimeSpan.Zero) _advance(wait);
            Context.Loop.RunFrame();
            Frames++;
        }
        return true;
    }
}
