/*
 * Computes each sound cue as samples. Make picks the recipe, Tone, Clack and Noise render it as
 * floats, and Mix lays the parts on one timeline and converts them to 16 bits. ToBytes then packs
 * the result for the sound effect that MonoGameSounds.Create makes. The noise uses fixed seeds, so
 * nothing varies between runs.
 */
using TeenPatti.Client.Sound;

namespace TeenPatti.Desktop.Audio;

/// <summary>
/// The game's sounds, made from tones and noise (16-bit mono PCM at <see cref="SampleRate"/>): no sound files.
/// Same cue, same samples.
/// </summary>
public static class SoundSynth
{
    /// <summary>
    /// Sample counts are worked out from this rate, so playback must use it too or pitch and length
    /// change.
    /// </summary>
    public const int SampleRate = 22050;

    /// <summary>
    /// Parts may overlap: in YourTurn the second tone starts at 0.14 s while the first lasts until
    /// 0.18 s. A cue without a recipe gets an empty array.
    /// </summary>
    public static short[] Make(SoundCue cue) => cue switch
    {
        SoundCue.Deal => Noise(0.07, 0.55, decay: 60, seed: 1),
        SoundCue.ChipToPot => Mix(Clack(0, 2900), Clack(0.05, 3400)),
        SoundCue.ChipToWinner => Mix(Clack(0, 2900), Clack(0.06, 3300), Clack(0.12, 3100), Clack(0.2, 3600)),
        SoundCue.YourTurn => Mix(Tone(0, 0.18, 660, 0.45), Tone(0.14, 0.3, 880, 0.45)),
        SoundCue.TimerLow => Mix(Tone(0, 0.05, 1200, 0.4, decay: 40)),
        SoundCue.Pack => Noise(0.22, 0.35, decay: 14, seed: 2, smooth: 6),
        SoundCue.SideShowAsked => Mix(Tone(0, 0.12, 523, 0.4), Tone(0.1, 0.12, 659, 0.4), Tone(0.2, 0.2, 784, 0.4)),
        SoundCue.Win => Mix(Tone(0, 0.14, 523, 0.4), Tone(0.12, 0.14, 659, 0.4), Tone(0.24, 0.14, 784, 0.4), Tone(0.36, 0.4, 1047, 0.4)),
        SoundCue.Lose => Mix(Tone(0, 0.2, 392, 0.35), Tone(0.18, 0.2, 330, 0.35), Tone(0.36, 0.4, 262, 0.35)),
        SoundCue.Click => Mix(Tone(0, 0.03, 1500, 0.3, decay: 90)),
        _ => [],
    };

    /// <summary>The samples as little-endian bytes, as a sound effect takes them.</summary>
    public static byte[] ToBytes(short[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            // The cast keeps the low 8 bits, also for negative samples: -2 becomes FE, then FF.
            bytes[2 * i] = (byte)samples[i];
            bytes[2 * i + 1] = (byte)(samples[i] >> 8);
        }
        return bytes;
    }

    /// <summary>
    /// Start is in seconds from the beginning of the cue.
    /// </summary>
    private readonly record struct Part(double Start, float[] Samples);

    // A sine with a short attack and an exponential decay (per second).
    private static Part Tone(double start, double seconds, double hz, double level, double decay = 8)
    {
        var s = new float[(int)(seconds * SampleRate)];
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / SampleRate;
            double attack = Math.Min(1, t / 0.004);
            // Fades the last 10 ms, about 220 samples, because a tone cut off at full swing would
            // click.
            double release = Math.Min(1, (s.Length - i) / (0.01 * SampleRate));
            // The second sine, an octave up at 0.3 of the strength, makes the tone less plain.
            s[i] = (float)(level * attack * release * Math.Exp(-decay * t) * (Math.Sin(2 * Math.PI * hz * t) + 0.3 * Math.Sin(4 * Math.PI * hz * t)));
        }
        return new Part(start, s);
    }

    // A chip on chips: a bright ringing click.
    private static Part Clack(double start, double hz) => Tone(start, 0.06, hz, 0.35, decay: 70);

    // Noise with a decay; smoothing (a running average) makes it duller.
    private static short[] Noise(double seconds, double level, double decay, int seed, int smooth = 1)
    {
        var random = new Random(seed);
        var s = new float[(int)(seconds * SampleRate)];
        double average = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / SampleRate;
            // Moves part of the way to a new random value: all of it when smooth is 1, a sixth
            // when it is 6. The square root below makes up for some of the lost loudness.
            average += (random.NextDouble() * 2 - 1 - average) / smooth;
            s[i] = (float)(level * Math.Min(1, t / 0.003) * Math.Exp(-decay * t) * average * Math.Sqrt(smooth));
        }
        return Mix(new Part(0, s));
    }

    private static short[] Mix(params Part[] parts)
    {
        // The cue lasts until its latest part ends. At least one part is needed, as Max throws on
        // an empty list.
        int length = parts.Max(p => (int)(p.Start * SampleRate) + p.Samples.Length);
        var sum = new float[length];
        foreach (var part in parts)
        {
            int offset = (int)(part.Start * SampleRate);
            for (int i = 0; i < part.Samples.Length; i++) sum[offset + i] += part.Samples[i];
        }
        var pcm = new short[length];
        // Overlapping parts can add up to more than 1; without the clamp the cast to short would
        // not hold them.
        for (int i = 0; i < length; i++) pcm[i] = (short)(Math.Clamp(sum[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }
}
