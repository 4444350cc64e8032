using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework.Audio;
using TeenPatti.Client.Sound;

namespace TeenPatti.Desktop.Audio;

/// <summary>
/// The views' sounds through MonoGame's audio, at the player's volume and mute. Without an audio device the game
/// plays silently and says so once in the log.
/// </summary>
public sealed class MonoGameSounds : ISoundSink, IDisposable
{
    private readonly Dictionary<SoundCue, SoundEffect> _effects = [];
    private readonly SoundPreferences _preferences;

    private MonoGameSounds(SoundPreferences preferences) => _preferences = preferences;

    /// <summary>True when the sounds could be made: an audio device is there.</summary>
    public bool HasDevice => _effects.Count > 0;

    /// <param name="make">Makes one effect from PCM bytes at a sample rate; MonoGame's by default (tests give one that fails).</param>
    public static MonoGameSounds Create(SoundPreferences preferences, ILogger log, Func<byte[], int, SoundEffect>? make = null)
    {
        make ??= (pcm, rate) => new SoundEffect(pcm, rate, AudioChannels.Mono);
        var sounds = new MonoGameSounds(preferences);
        try
        {
            foreach (var cue in Enum.GetValues<SoundCue>())
                sounds._effects[cue] = make(SoundSynth.ToBytes(SoundSynth.Make(cue)), SoundSynth.SampleRate);
            log.LogInformation("Sound ready: {Count} effects", sounds._effects.Count);
        }
        catch (Exception e) when (e is NoAudioHardwareException or TypeInitializationException or DllNotFoundException or InvalidOperationException)
        {
            sounds.Dispose();
            log.LogWarning("No audio device, the game plays silently: {Reason}", e.Message);
        }
        return sounds;
    }

    public void Play(SoundCue cue)
    {
        float gain = _preferences.Gain;
        if (gain <= 0 || !_effects.TryGetValue(cue, out var effect))
            return;
        try
        {
            effect.Play(gain, 0f, 0f);
        }
        catch (InstancePlayLimitException)
        {
            // Too many at once: this one is dropped.
        }
    }

    public void Dispose()
    {
        foreach (var effect in _effects.Values) effect.Dispose();
        _effects.Clear();
    }
}
