using TeenPatti.Client.Sound;
using TeenPatti.Framework.Preferences;
using TeenPatti.Game.Profile;

namespace TeenPatti.Client.Settings;

/// <summary>
/// The player's settings, kept in the preferences store: sound, the camera video at start, and the window's full
/// screen, frame cap, size and position. <see cref="Changed"/> tells the window to apply them.
/// </summary>
public sealed class PlayerSettings(IPreferences preferences)
{
    public const string FullScreenKey = "FullScreen";
    public const string FrameCapKey = "FrameCap";
    public const string WindowKey = "Window";

    /// <summary>The frame caps the settings panel steps through.</summary>
    public static IReadOnlyList<int> FrameCaps { get; } = [30, 60, 120, 144];

    public SoundPreferences Sound { get; } = new(preferences);

    /// <summary>Something changed; the window applies what is its own.</summary>
    public event Action? Changed;

    public int Volume
    {
        get => Sound.Volume;
        set => Set(() => Sound.Volume = value);
    }

    public bool Muted
    {
        get => Sound.Muted;
        set => Set(() => Sound.Muted = value);
    }

    /// <summary>The camera video at the table, as the lobby's opening question set it.</summary>
    public bool VideoAtStart
    {
        get => preferences.GetInt(PreferenceKeys.UseVideo, 0) != 0;
        set => Set(() => preferences.SetInt(PreferenceKeys.UseVideo, value ? 1 : 0));
    }

    public bool FullScreen
    {
        get => preferences.GetInt(FullScreenKey, 0) != 0;
        set => Set(() => preferences.SetInt(FullScreenKey, value ? 1 : 0));
    }

    /// <summary>The player's frame cap, or null when he never chose one (the game's setting holds).</summary>
    public int? FrameCap
    {
        get => preferences.GetInt(FrameCapKey, 0) is > 0 and var cap ? cap : null;
        set => Set(() => preferences.SetInt(FrameCapKey, value ?? 0));
    }

    /// <summary>The window's last size and position (x, y, width, height), or null before the first exit.</summary>
    public (int X, int Y, int Width, int Height)? Window
    {
        get
        {
            var parts = preferences.GetString(WindowKey).Split(',');
            return parts.Length == 4 && parts.All(p => int.TryParse(p, System.Globalization.CultureInfo.InvariantCulture, out _))
                ? (Parse(parts[0]), Parse(parts[1]), Parse(parts[2]), Parse(parts[3]))
                : null;
        }
        set
        {
            // Remembered quietly: the window itself reported it.
            preferences.SetString(WindowKey, value is { } w ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{w.X},{w.Y},{w.Width},{w.Height}") : "");
            preferences.Save();
        }
    }

    private static int Parse(string s) => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture);

    private void Set(Action write)
    {
        write();
        preferences.Save();
        Changed?.Invoke();
    }
}
