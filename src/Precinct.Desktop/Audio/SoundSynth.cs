namespace Precinct.Desktop.Audio;

/// <summary>
/// Makes every sound the game plays from code: 16-bit mono PCM at <see cref="SampleRate"/>,
/// the same samples on every run, so the game ships no audio files.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    internal const double EffectPeak = 0.8;
    internal const double MusicPeak = 0.5;

    // 100 BPM makes a beat a whole number of samples, so bars and the loop line up exactly.
    private const int MusicBeatsPerMinute = 100;
    internal const int MusicBeatSamples = SampleRate * 60 / MusicBeatsPerMinute;
    internal const int MusicBarSamples = MusicBeatSamples * 4;
    internal const int MusicBars = 8;

    private const double Beat = (double)MusicBeatSamples / SampleRate;
    private const double Bar = Beat * 4;

    private static readonly string[] Ids =
    [
        "sfx/click",
        "sfx/collect",
        "sfx/success",
        "sfx/mission_start",
        "sfx/error",
        "music/main",
    ];

    public static IReadOnlyList<string> KnownIds => Ids;

    public static bool IsKnown(string id) => Array.IndexOf(Ids, id) >= 0;

    /// <summary>The sound's samples; a new array on every call, so callers that play it often keep it.</summary>
    public static short[] Render(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        return id switch
        {
            "sfx/click" => ToPcm(Click(), EffectPeak),
            "sfx/collect" => ToPcm(Collect(), EffectPeak),
            "sfx/success" => ToPcm(Success(), EffectPeak),
            "sfx/mission_start" => ToPcm(MissionStart(), EffectPeak),
            "sfx/error" => ToPcm(Error(), EffectPeak),
            "music/main" => ToPcm(MainTheme(), MusicPeak),
            _ => throw new ArgumentException($"No sound is made for '{id}'.", nameof(id)),
        };
    }

    /// <summary>The sound as little-endian 16-bit bytes, the layout a sound buffer takes.</summary>
    public static byte[] RenderBytes(string id)
    {
        var samples = Render(id);
        var bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            bytes[2 * i] = (byte)samples[i];
            bytes[(2 * i) + 1] = (byte)(samples[i] >> 8);
        }

        return bytes;
    }

    private static float[] Click()
    {
        var buffer = Buffer(0.04);
        var tick = new Envelope(0.0008, 0.006, 0, 0.03);
        AddNote(buffer, 0, 0.005, 2100, Wave.Sine, 1.0, tick, cutoffHz: 7000);
        AddNote(buffer, 0, 0.005, 1050, Wave.Triangle, 0.5, tick, cutoffHz: 4000);
        return buffer;
    }

    private static float[] Collect()
    {
        var buffer = Buffer(0.25);
        Bell(buffer, 0.0, 0.06, Midi(83), 0.8, decay: 0.07, release: 0.05);
        Bell(buffer, 0.07, 0.12, Midi(88), 1.0, decay: 0.12, release: 0.06);
        return buffer;
    }

    private static float[] Success()
    {
        var buffer = Buffer(0.70);
        var shape = new Envelope(0.004, 0.2, 0.35, 0.15);
        double[] starts = [0.0, 0.12, 0.24];
        int[] notes = [72, 76, 79];
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            var envelope = last ? shape with { Release = 0.2 } : shape;
            double hold = last ? 0.26 : 0.1;
            AddNote(buffer, starts[i], hold, Midi(notes[i]), Wave.Triangle, 0.8, envelope, cutoffHz: 5000);
            AddNote(buffer, starts[i], hold, Midi(notes[i] + 12), Wave.Sine, 0.25, envelope with { Decay = 0.08, Sustain = 0.1 }, cutoffHz: 6000);
        }

        return buffer;
    }

    private static float[] MissionStart()
    {
        const double length = 0.8;
        const double low = 660;
        const double high = 880;
        const double period = 0.4;
        var buffer = Buffer(length);

        // A tanh-flattened cosine holds each tone and sweeps between them, softer than a hard two-tone switch.
        double Frequency(double t)
        {
            double shape = Math.Tanh(4 * Math.Cos(2 * Math.PI * t / period)) / Math.Tanh(4);
            return ((high + low) / 2) + ((high - low) / 2 * shape);
        }

        var envelope = new Envelope(0.03, 0, 1, 0.12);
        AddNote(buffer, 0, length - 0.12, 0, Wave.Triangle, 1.0, envelope, cutoffHz: 2500, frequencyAt: Frequency);
        AddNote(buffer, 0, length - 0.12, 0, Wave.Sine, 0.4, envelope, cutoffHz: 2500, frequencyAt: t => Frequency(t) * 2);
        return buffer;
    }

    private static float[] Error()
    {
        var buffer = Buffer(0.30);
        var envelope = new Envelope(0.006, 0.08, 0.6, 0.05);
        AddNote(buffer, 0.0, 0.1, 220.0, Wave.SoftSquare, 1.0, envelope, cutoffHz: 1100);
        AddNote(buffer, 0.14, 0.1, 174.61, Wave.SoftSquare, 1.0, envelope with { Release = 0.06 }, cutoffHz: 1000);
        return buffer;
    }

    /// <summary>
    /// Eight bars in C major (C Am F G C Em F G) at 100 BPM: a soft pad, a bass, a plucked
    /// melody, a quiet kick and shaker. The last bar's sounds all end inside the loop and the
    /// first bar's start from silence, so the loop joins without a click.
    /// </summary>
    private static float[] MainTheme()
    {
        var buffer = new float[MusicBarSamples * MusicBars];

        int[][] chords =
        [
            [60, 64, 67], [57, 60, 64], [57, 60, 65], [59, 62, 67],
            [60, 64, 67], [59, 64, 67], [57, 60, 65], [59, 62, 67],
        ];
        int[] roots = [48, 45, 41, 43, 48, 40, 41, 43];

        // (bar, beat, length in beats, note); the last bar rests on its final beat so the tail dies before the loop point.
        (int Bar, double Beat, double Length, int Note)[] melody =
        [
            (0, 0, 1, 76), (0, 1, 0.5, 79), (0, 1.5, 0.5, 76), (0, 2, 1, 74), (0, 3, 1, 72),
            (1, 0, 1.5, 76), (1, 1.5, 0.5, 74), (1, 2, 1, 72), (1, 3, 1, 69),
            (2, 0, 1, 77), (2, 1, 1, 81), (2, 2, 1, 79), (2, 3, 1, 77),
            (3, 0, 1.5, 79), (3, 1.5, 0.5, 77), (3, 2, 2, 74),
            (4, 0, 0.5, 76), (4, 0.5, 0.5, 79), (4, 1, 1, 84), (4, 2, 1, 79), (4, 3, 1, 76),
            (5, 0, 1, 79), (5, 1, 1, 76), (5, 2, 1, 71), (5, 3, 1, 76),
            (6, 0, 1, 81), (6, 1, 0.5, 79), (6, 1.5, 0.5, 77), (6, 2, 1, 72), (6, 3, 1, 77),
            (7, 0, 1, 74), (7, 1, 1, 71), (7, 2, 1, 67),
        ];

        // Pad: each chord fades out across the next one's attack; only the last bar closes before the loop point.
        var pad = new Envelope(0.45, 0, 1, 0.5);
        for (int bar = 0; bar < MusicBars; bar++)
        {
            double start = bar * Bar;
            double hold = bar == MusicBars - 1 ? Bar - pad.Release : Bar;
            foreach (int note in chords[bar])
            {
                double f = Midi(note);
                AddNote(buffer, start, hold, f * 0.997, Wave.Triangle, 0.07, pad, cutoffHz: 1400, wrap: true);
                AddNote(buffer, start, hold, f * 1.003, Wave.Triangle, 0.07, pad, cutoffHz: 1400, wrap: true);
                AddNote(buffer, start, hold, f, Wave.Sine, 0.06, pad, wrap: true);
            }
        }

        // Bass: root, root, fifth, octave, each ending inside its own slot.
        (double Beat, double Length, int Interval)[] bassPattern = [(0, 1.5, 0), (1.5, 0.5, 0), (2, 1, 7), (3, 1, 12)];
        var bass = new Envelope(0.01, 0.3, 0.55, 0.08);
        for (int bar = 0; bar < MusicBars; bar++)
        {
            foreach (var (beat, length, interval) in bassPattern)
            {
                double start = (bar * Bar) + (beat * Beat);
                double hold = (length * Beat) - bass.Release - 0.02;
                double f = Midi(roots[bar] + interval);
                AddNote(buffer, start, hold, f, Wave.Sine, 0.32, bass, wrap: true);
                AddNote(buffer, start, hold, f, Wave.Triangle, 0.12, bass, cutoffHz: 500, wrap: true);
            }
        }

        // Melody: a plucked tone, a fundamental with a faster-fading octave for the attack's brightness.
        var pluck = new Envelope(0.004, 0.28, 0, 0.12);
        var sparkle = new Envelope(0.002, 0.06, 0, 0.08);
        foreach (var (bar, beat, length, note) in melody)
        {
            double start = (bar * Bar) + (beat * Beat);
            double hold = (length * Beat) - 0.05;
            double f = Midi(note);
            AddNote(buffer, start, hold, f, Wave.Triangle, 0.22, pluck, cutoffHz: 4000, wrap: true);
            AddNote(buffer, start, hold, f * 2, Wave.Sine, 0.07, sparkle, wrap: true);
        }

        // Percussion: a round kick on beats 1 and 3, a quiet shaker on the off-beats.
        var noise = new Lcg(0x5EED_1234u);
        var kick = new Envelope(0.002, 0.09, 0, 0.05);
        var shaker = new Envelope(0.003, 0.02, 0, 0.02);
        for (int bar = 0; bar < MusicBars; bar++)
        {
            for (int beat = 0; beat < 4; beat++)
            {
                double start = (bar * Bar) + (beat * Beat);
                if (beat % 2 == 0)
                {
                    AddNote(buffer, start, 0.08, 0, Wave.Sine, 0.35, kick, wrap: true,
                        frequencyAt: t => 45 + (65 * Math.Exp(-t / 0.03)));
                }

                AddNoise(buffer, start + (Beat / 2), 0.01, beat % 2 == 1 ? 0.05 : 0.035, shaker, ref noise);
            }
        }

        LowPass(buffer, 8000, periodic: true);
        return buffer;
    }

    private static void Bell(float[] buffer, double start, double hold, double frequency, double amplitude, double decay, double release)
    {
        var body = new Envelope(0.002, decay, 0, release);
        AddNote(buffer, start, hold, frequency, Wave.Sine, amplitude, body);
        AddNote(buffer, start, hold, frequency * 2.76, Wave.Sine, amplitude * 0.2, body with { Decay = decay * 0.4 });
    }

    private static float[] Buffer(double seconds) => new float[(int)Math.Ceiling(seconds * SampleRate)];

    private static double Midi(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>
    /// Adds one note: the envelope's attack and decay run from the start, the release fades it to
    /// exactly zero at <paramref name="hold"/> + release, and an optional one-pole low-pass rounds
    /// it. With <paramref name="wrap"/> a tail past the end lands at the start, for loops.
    /// </summary>
    private static void AddNote(
        float[] buffer,
        double start,
        double hold,
        double frequency,
        Wave wave,
        double amplitude,
        Envelope envelope,
        double cutoffHz = 0,
        bool wrap = false,
        Func<double, double>? frequencyAt = null)
    {
        int first = (int)Math.Round(start * SampleRate);
        int count = (int)Math.Ceiling((hold + envelope.Release) * SampleRate);
        double smoothing = cutoffHz > 0 ? 1 - Math.Exp(-2 * Math.PI * cutoffHz / SampleRate) : 1;
        double phase = 0;
        double filtered = 0;
        double step = frequency / SampleRate;
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / SampleRate;
            double level = envelope.Level(t, hold);
            double raw = Oscillator(wave, phase) * level;
            filtered += smoothing * (raw - filtered);

            int index = first + i;
            if (index >= buffer.Length)
            {
                if (!wrap)
                {
                    break;
                }

                index %= buffer.Length;
            }

            buffer[index] += (float)(filtered * amplitude);
            phase += frequencyAt is null ? step : frequencyAt(t) / SampleRate;
            phase -= Math.Floor(phase);
        }
    }

    private static void AddNoise(float[] buffer, double start, double hold, double amplitude, Envelope envelope, ref Lcg noise)
    {
        int first = (int)Math.Round(start * SampleRate);
        int count = (int)Math.Ceiling((hold + envelope.Release) * SampleRate);

        // Subtracting a low-passed copy leaves the hiss without the rumble.
        double smoothing = 1 - Math.Exp(-2 * Math.PI * 3000 / SampleRate);
        double low = 0;
        for (int i = 0; i < count; i++)
        {
            double x = noise.NextSigned() * envelope.Level((double)i / SampleRate, hold);
            low += smoothing * (x - low);
            buffer[(first + i) % buffer.Length] += (float)((x - low) * amplitude);
        }
    }

    private static double Oscillator(Wave wave, double phase) => wave switch
    {
        Wave.Sine => Math.Sin(2 * Math.PI * phase),

        // Shifted a quarter period so that it starts at zero like the sine.
        Wave.Triangle => 1 - (4 * Math.Abs(Fraction(phase + 0.25) - 0.5)),

        // A squashed sine: the square's hollow tone without its harsh upper harmonics.
        Wave.SoftSquare => Math.Tanh(2.5 * Math.Sin(2 * Math.PI * phase)) / Math.Tanh(2.5),
        _ => 0,
    };

    private static double Fraction(double x) => x - Math.Floor(x);

    /// <summary>
    /// A gentle one-pole low-pass over the whole mix; for a loop it runs twice, starting the second
    /// pass from the state the first ended in, so the filtered loop is as seamless as the input.
    /// </summary>
    private static void LowPass(float[] buffer, double cutoffHz, bool periodic)
    {
        double smoothing = 1 - Math.Exp(-2 * Math.PI * cutoffHz / SampleRate);
        double y = 0;
        if (periodic)
        {
            foreach (float x in buffer)
            {
                y += smoothing * (x - y);
            }
        }

        for (int i = 0; i < buffer.Length; i++)
        {
            y += smoothing * (buffer[i] - y);
            buffer[i] = (float)y;
        }
    }

    private static short[] ToPcm(float[] buffer, double peak)
    {
        double loudest = 0;
        foreach (float x in buffer)
        {
            loudest = Math.Max(loudest, Math.Abs(x));
        }

        double scale = loudest > 0 ? peak * short.MaxValue / loudest : 0;
        var samples = new short[buffer.Length];
        for (int i = 0; i < buffer.Length; i++)
        {
            samples[i] = (short)Math.Round(buffer[i] * scale);
        }

        return samples;
    }

    private enum Wave
    {
        Sine,
        Triangle,
        SoftSquare,
    }

    /// <summary>Attack (linear, seconds), decay (time constant towards sustain), sustain level, release (linear, seconds).</summary>
    private readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
    {
        public double Level(double t, double hold)
        {
            double level = t < Attack
                ? t / Attack
                : Decay > 0 ? Sustain + ((1 - Sustain) * Math.Exp(-(t - Attack) / Decay)) : Sustain;
            if (t > hold)
            {
                level *= Release > 0 ? Math.Max(0, 1 - ((t - hold) / Release)) : 0;
            }

            return level;
        }
    }

    /// <summary>A tiny fixed-seed generator, so the shaker's hiss is the same on every run.</summary>
    private struct Lcg(uint seed)
    {
        private uint state = seed;

        public double NextSigned()
        {
            state = (state * 1664525u) + 1013904223u;
            return ((state >> 8) / (double)(1 << 23)) - 1;
        }
    }
}
