using TeenPatti.Client.Sound;

namespace TeenPatti.Tests.Client.Sound;

/// <summary>A sound sink that keeps what it was asked to play, in order.</summary>
public sealed class RecordingSounds : ISoundSink
{
    public List<SoundCue> Played { get; } = [];

    public void Play(SoundCue cue) => Played.Add(cue);

    public int Count(SoundCue cue) => Played.Count(c => c == cue);
}
