using TeenPatti.Framework.Preferences;

namespace TeenPatti.Client.Sound;

/// <summary>The player's sound volume (0 to 100) and mute, kept in the preferences store.</summary>
public sealed class SoundPreferences(IPreferences preferences)
{
    public const string VolumeKey = "SoundVolume";
    public const string MutedKey = "SoundMuted";
    public const int DefaultVolume = 80;

    public int Volume
    {
        get => Math.Clamp(preferences.GetInt(VolumeKey, DefaultVolume), 0, 100);
        set
        {
            preferences.SetInt(VolumeKey, Math.Clamp(value, 0, 100));
            preferences.Save();
        }
    }

    public bool Muted
    {
        get => preferences.GetInt(MutedKey, 0) != 0;
        set
        {
            preferences.SetInt(MutedKey, value ? 1 : 0);
            preferences.Save();
        }
    }

    /// <summary>What a sound plays at now: 0 when muted, else the volume as 0..1.</summary>
    public float Gain => Muted ? 0f : Volume / 100f;
}
