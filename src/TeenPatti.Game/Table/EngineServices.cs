using Microsoft.Extensions.Logging;
using TeenPatti.Framework;
using TeenPatti.Framework.Preferences;
using TeenPatti.Framework.Threading;
using TeenPatti.Game.Profile;

namespace TeenPatti.Game.Table;

/// <summary>What the table engine runs on besides the room: its time, random source, preferences and profile.</summary>
public sealed record EngineServices(
    Scheduler Scheduler,
    IRandom Random,
    IPreferences Preferences,
    PlayerSave? Profile,
    ILoggerFactory LoggerFactory)
{
    /// <summary>Whether public tables get their bots.</summary>
    public bool GenerateBots { get; init; } = true;
}
