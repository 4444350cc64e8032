using Microsoft.Extensions.Logging;
using TeenPatti.Net;
using TeenPatti.Platform;
using TeenPatti.Platform.Threading;
using TeenPatti.Profile;

namespace TeenPatti.Table;

/// <summary>The one client's services the table runs on: its room link, scheduler, random source, profile.</summary>
public sealed record TableServices(
    IRoomLink Link,
    Scheduler Scheduler,
    IRandom Random,
    IPreferences Preferences,
    PlayerSave? Profile,
    ILoggerFactory LoggerFactory);
