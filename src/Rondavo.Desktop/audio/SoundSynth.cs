using Rondavo.Content;

namespace Rondavo.Desktop.Audio;

/// <summary>
/// Makes the game's sounds from scratch at start (mono, 44.1 kHz): short tones, chirps and noise bursts
/// shaped by envelopes. The engine loops are whole numbers of cycles long, so they repeat without a click.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    public static readonly string[] Clips =
    [
        SoundClips.Drop, SoundClips.Merge, SoundClips.Bin, SoundClips.LapEnd, SoundClips.Coins, SoundClips.Engine,
        SoundClips.EngineFast, SoundClips.Wheel, SoundClips.Prize, SoundClips.Key, SoundClips.BoxOpen, SoundClips.NewCar,
    ];

    public static bool IsLoop(string clip) => clip is SoundClips.Engine or SoundClips.EngineFast;

    /// <summary>The samples of a clip, -1..1; a name it does not know gets a soft blip.</summary>
    public static float[] Make(string clip)
    {
        // A seed from the name that is the same in every run (string.GetHashCode is not), so a clip sounds alike each time.
        var random = new Random(StableSeed(clip));
        return clip switch
        {
            SoundClips.Drop => Render(0.16, t => Sine(t, 140 - 260 * t) * Decay(t, 18) + Noise(random) * 0.3 * Decay(t, 60)),
            SoundClips.Merge => Render(0.38, t => (Sine(t, 520 + 900 * t) * 0.6 + Sine(t, 1040 + 1800 * t) * 0.25) * Attack(t, 0.01) * Decay(t, 6)),
            SoundClips.Bin => Render(0.42, t => (Noise(random) * 0.5 * Decay(t, 9) + Square(t, 220 - 300 * t) * 0.25 * Decay(t, 7)) * Attack(t, 0.005)),
            SoundClips.LapEnd => Render(0.5, t => Bell(t, 1318.5) * 0.7),
            SoundClips.Coins => Render(0.34, t => Bell(t % 0.085, t < 0.085 ? 1975.5 : t < 0.17 ? 2349.3 : 2637.0) * 0.5),
            SoundClips.Engine => Loop(55.0, 1.0, random, 0.35),
            SoundClips.EngineFast => Loop(82.0, 1.0, random, 0.4),
            SoundClips.Wheel => Render(0.06, t => Noise(random) * Decay(t, 80) * 0.6 + Sine(t, 1800) * Decay(t, 120) * 0.3),
            SoundClips.Prize => Render(0.9, t => Arpeggio(t, [523.25, 659.25, 783.99, 1046.5], 0.14) * 0.55),
            SoundClips.Key => Render(0.05, t => (Sine(t, 1200) * 0.5 + Noise(random) * 0.3) * Decay(t, 90)),
            SoundClips.BoxOpen => Render(0.45, t => Noise(random) * 0.4 * Decay(t, 30) + Sine(t, 880 + 1200 * t) * 0.35 * Decay(t, 5) * Attack(t, 0.02)),
            SoundClips.NewCar => Render(1.1, t => Arpeggio(t, [392.0, 523.25, 659.25, 783.99, 1046.5], 0.12) * 0.5 + Sine(t, 2093) * 0.08 * Decay(Math.Max(0, t - 0.6), 4) * (t > 0.6 ? 1 : 0)),
            _ => Render(0.12, t => Sine(t, 660) * Decay(t, 25) * 0.4),
        };
    }

    /// <summary>A clip as a 16-bit PCM WAV file in memory.</summary>
    public static byte[] Wav(float[] samples)
    {
        using var stream = new MemoryStream(44 + samples.Length * 2);
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own 8 bytes of tag and length: the 44-byte header less 8 is
        // 36, plus two bytes per sample.
        w.Write(36 + samples.Length * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        foreach (float s in samples)
        {
            // Scales to 16 bits, so 1 becomes 32767 and -1 becomes -32767; the clamp stops louder
            // samples from wrapping round to the opposite sign.
            w.Write((short)Math.Clamp((int)MathF.Round(s * 32767f), -32768, 32767));
        }
        w.Flush();
        return stream.ToArray();
    }

    private static float[] Render(double seconds, Func<double, double> wave)
    {
        int n = (int)(seconds * SampleRate);
        var samples = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            // A short fade at the end keeps the last sample from clicking.
            double tail = Math.Min(1.0, (n - i) / (SampleRate * 0.004));
            // The wave is called once per sample in time order, which the noise formulas need
            // because each call draws the next random number.
            samples[i] = (float)Math.Clamp(wave(t) * tail, -1, 1);
        }
        return samples;
    }

    /// <summary>An engine hum: a rough low tone whose throb and noise repeat exactly once per loop.</summary>
    private static float[] Loop(double frequency, double seconds, Random random, double level)
    {
        int n = (int)(seconds * SampleRate);
        // One grit value a quarter cycle, as many as the loop holds, joined smoothly: the last runs into the first, so
        // the loop starts over without a click.
        int steps = Math.Max(1, (int)Math.Round(frequency * seconds * 4));
        var noise = new double[steps];
        for (int i = 0; i < noise.Length; i++)
        {
            noise[i] = random.NextDouble() * 2 - 1;
        }
        var samples = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            double phase = frequency * t;
            double saw = 2 * (phase - Math.Floor(phase + 0.5));
            double throb = 0.75 + 0.25 * Math.Sin(2 * Math.PI * 8 * t / seconds);
            double position = phase * 4;
            int step = (int)position;
            double between = position - step;
            double grit = (noise[step % steps] * (1 - between) + noise[(step + 1) % steps] * between) * 0.15;
            samples[i] = (float)((saw * 0.6 + Math.Sin(2 * Math.PI * phase * 2) * 0.3 + grit) * throb * level);
        }
        return samples;
    }

    private static int StableSeed(string clip)
    {
        uint hash = 2166136261;
        foreach (char c in clip)
        {
            hash = (hash ^ c) * 16777619;
        }
        return (int)(hash & 0x7FFF);
    }

    private static double Sine(double t, double frequency) => Math.Sin(2 * Math.PI * frequency * t);

    private static double Square(double t, double frequency) => Math.Sign(Math.Sin(2 * Math.PI * frequency * t));

    private static double Noise(Random random) => random.NextDouble() * 2 - 1;

    /// <summary>
    /// Falls to about 37% after 1 / rate seconds, so a rate of 18 takes some 56 ms. A negative t
    /// would make it grow.
    /// </summary>
    private static double Decay(double t, double rate) => Math.Exp(-rate * t);

    /// <summary>
    /// The time must be above zero, as 0 / 0 at the first sample would give NaN.
    /// </summary>
    private static double Attack(double t, double seconds) => Math.Min(1.0, t / seconds);

    private static double Bell(double t, double frequency) =>
        (Sine(t, frequency) * 0.6 + Sine(t, frequency * 2.01) * 0.25 + Sine(t, frequency * 3.02) * 0.1) * Decay(t, 7) * Attack(t, 0.003);

    private static double Arpeggio(double t, double[] notes, double step)
    {
        // Picks the note by elapsed steps and holds the last one: at t = 0.3 with a step of 0.14,
        // note 2 is 0.02 s old.
        int i = Math.Min(notes.Length - 1, (int)(t / step));
        double local = t - i * step;
        // The last note fades more slowly, so it rings out after the quick ones.
        double last = i == notes.Length - 1 ? 2.5 : 9;
        return (Sine(local, notes[i]) * 0.7 + Sine(local, notes[i] * 2) * 0.2) * Decay(local, last) * Attack(local, 0.005);
    }
}
