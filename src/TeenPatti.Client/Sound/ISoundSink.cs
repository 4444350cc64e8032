namespace TeenPatti.Client.Sound;

/// <summary>Where the views send the moments that make a sound; the window plays them, tests record them.</summary>
public interface ISoundSink
{
    void Play(SoundCue cue);
}

/// <summary>Plays nothing: headless clients, screenshot runs, a machine without an audio device.</summary>
public sealed class SilentSounds : ISoundSink
{
    public static SilentSounds Instance { get; } = new();

    public void Play(SoundCue cue) { }
}
