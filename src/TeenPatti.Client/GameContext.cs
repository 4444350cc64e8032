using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using TeenPatti.Framework;
using TeenPatti.Framework.Preferences;
using TeenPatti.Framework.Threading;
using TeenPatti.Game.Profile;

namespace TeenPatti.Client;

/// <summary>
/// The services of one game client. Several clients may live in one process (tests run a whole table), so
/// everything per client is reached through its context, never through a static.
/// </summary>
public sealed class GameContext
{
    public GameContext(TimeProvider time, GameLoop loop, IRandom random, IPreferences preferences, ILoggerFactory loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(time);
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(preferences);
        ArgumentNullException.ThrowIfNull(loggerFactory);
        if (!ReferenceEquals(loop.TimeProvider, time))
            throw new ArgumentException("The loop must run on the context's time provider.", nameof(loop));
        TimeProvider = time;
        Loop = loop;
        Random = random;
        Preferences = preferences;
        LoggerFactory = loggerFactory;
    }

    /// <summary>A client whose preferences live in memory: tests and the headless simulator.</summary>
    public static GameContext CreateInMemory(TimeProvider time, long seed, ILoggerFactory? loggerFactory = null, GameLoopOptions? options = null)
    {
        loggerFactory ??= NullLoggerFactory.Instance;
        return new GameContext(time, new GameLoop(time, loggerFactory, options), new GameRandom(seed), new MemoryPreferences(), loggerFactory);
    }

    /// <summary>A client whose preferences live in <paramref name="profileFolder"/>, flushed once per frame.</summary>
    public static GameContext CreateWithFiles(TimeProvider time, IRandom random, string profileFolder, ILoggerFactory? loggerFactory = null, GameLoopOptions? options = null)
    {
        loggerFactory ??= NullLoggerFactory.Instance;
        var loop = new GameLoop(time, loggerFactory, options);
        var preferences = new FilePreferences(profileFolder, loggerFactory.CreateLogger<FilePreferences>(), time, loop.Post);
        return new GameContext(time, loop, random, preferences, loggerFactory);
    }

    /// <summary>The one time source; the loop reads it once per frame.</summary>
    public TimeProvider TimeProvider { get; }

    public GameLoop Loop { get; }

    public GameClock Clock => Loop.Clock;

    public Scheduler Scheduler => Loop.Scheduler;

    public IRandom Random { get; }

    public IPreferences Preferences { get; }

    public ILoggerFactory LoggerFactory { get; }

    /// <summary>Where the views' sounds go; silent until the window gives its own.</summary>
    public Sound.ISoundSink Sounds { get; set; } = Sound.SilentSounds.Instance;

    /// <summary>The player's settings in this client's preferences.</summary>
    public Settings.PlayerSettings Settings => _settings ??= new Settings.PlayerSettings(Preferences);

    private Settings.PlayerSettings? _settings;

    /// <summary>Holds this client's one live profile.</summary>
    public ProfileRegistry Profiles { get; } = new();
}
