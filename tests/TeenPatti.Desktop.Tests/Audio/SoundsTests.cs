/*
 * Checks the synthesised cues as raw samples, then the player built on them with and without an
 * audio device. The player takes an optional factory for its sounds, and a factory that throws
 * plays the part of a machine with no device. What the player reports is read from a log that
 * keeps its lines in memory.
 */
using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework.Audio;
using TeenPatti.Client.Sound;
using TeenPatti.Desktop.Audio;
using TeenPatti.Framework.Preferences;

namespace TeenPatti.Desktop.Tests.Audio;

public sealed class SoundsTests
{
    /// <summary>
    /// Keeps the level and the formatted text of what is logged, at any level, so a test can count
    /// the lines as well as read them.
    /// </summary>
    private sealed class CountingLog : ILogger
    {
        public List<(LogLevel Level, string Text)> Lines { get; } = [];
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            Lines.Add((logLevel, formatter(state, exception)));
    }

    [Fact]
    public void Every_cue_is_a_short_audible_unclipped_sound_made_the_same_each_time()
    {
        foreach (var cue in Enum.GetValues<SoundCue>())
        {
            var pcm = SoundSynth.Make(cue);
            double seconds = pcm.Length / (double)SoundSynth.SampleRate;
            // Widening to int first matters because Math.Abs on a short of -32768 throws an
            // overflow exception.
            int peak = pcm.Max(s => Math.Abs((int)s));
            Assert.InRange(seconds, 0.02, 1.0);
            // The loudest sample must lie from 3276 to 32766, so a cue that reaches full scale at
            // 32767 counts as clipped and fails.
            Assert.InRange(peak, short.MaxValue / 10, short.MaxValue - 1);
            Assert.Equal(pcm, SoundSynth.Make(cue));
            Assert.Equal(pcm.Length * 2, SoundSynth.ToBytes(pcm).Length);
        }
    }

    [Fact]
    public void Without_an_audio_device_the_game_plays_silently_and_says_so_once()
    {
        var log = new CountingLog();
        var sounds = MonoGameSounds.Create(new SoundPreferences(new MemoryPreferences()), log,
            (_, _) => throw new NoAudioHardwareException("no device"));
        foreach (var cue in Enum.GetValues<SoundCue>()) sounds.Play(cue);

        Assert.False(sounds.HasDevice);
        // Single is asserted after all the cues were played, so a warning repeated for every play
        // would fail here.
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("plays silently", line.Text);
    }

    [Fact]
    public void This_machines_own_audio_either_makes_every_sound_or_says_once_that_it_cannot()
    {
        var log = new CountingLog();
        using var sounds = MonoGameSounds.Create(new SoundPreferences(new MemoryPreferences()), log);
        sounds.Play(SoundCue.Click);
        // One line is expected whether or not the machine has a device, and only its level
        // differs, so the test can run on either.
        Assert.Single(log.Lines);
        Assert.Equal(sounds.HasDevice ? LogLevel.Information : LogLevel.Warning, log.Lines[0].Level);
    }
}
