using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using TeenPatti.Framework.Preferences;

namespace TeenPatti.Game.Profile;

/// <summary>Holds one game client's live profile. The client's context carries one registry, so several clients in
/// one process each have their own profile.</summary>
public sealed class ProfileRegistry
{
    /// <summary>The live profile, once a screen has created one.</summary>
    public PlayerSave? singleton { get; private set; }

    /// <summary>Creation of a profile object by a screen: the first one becomes the live profile and reads the
    /// store; every later one is discarded unread and the live profile is given instead, untouched.</summary>
    public PlayerSave Create(IPreferences preferences, ILogger? logger = null)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        if (singleton is not null)
            return singleton;
        var created = new PlayerSave(preferences, logger ?? NullLogger.Instance);
        created.Load();
        singleton = created;
        return created;
    }
}
