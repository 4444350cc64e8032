using Microsoft.Extensions.Logging;
using TeenPatti.Framework;
using TeenPatti.Framework.Preferences;
using TeenPatti.Framework.Threading;
using TeenPatti.Game.Net;
using TeenPatti.Game.Profile;

namespace TeenPatti.Game.Table;

/// <summary>The one client's services the table runs on: its room link, scheduler, random source, profile.</summary>
public sealed record TableServices(
    IRoomLink Link,
    Scheduler Scheduler,
    IRandom Random,
    IPreferences Preferences,
    PlayerSave? Profile,
    ILoggerFactory LoggerFactory)
{
    /// <summary>Whether public tables get their bots; off only where a table of humans alone is wanted.</summary>
    public bool GenerateBots { get; init; } = true;

    /// <summary>The part the table engine runs on: everything but the room link.</summary>
    public EngineServices ForEngine() => new(Scheduler, Random, Preferences, Profile, LoggerFactory) { GenerateBots = GenerateBots };
}
