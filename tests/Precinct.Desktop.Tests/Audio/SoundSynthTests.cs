/*
 * Checks the synthesised sounds by measuring their samples: length, loudness, silent ends,
 * looping, repeatability and pitch. Sounds is the table of expected values, and Ids takes its
 * first column for the tests that need only names. Samples serves the music from one shared
 * rendering and renders the short effects on each call, so no test may change the music array.
 */
using Precinct.Desktop.Audio;

namespace Precinct.Desktop.Tests.Audio;

public sealed class SoundSynthTests
{
    private const double FullScale = short.MaxValue;

    // Rendering the music takes a moment; every test reads the same samples.
    private static readonly Lazy<short[]> Music = new(() => SoundSynth.Render("music/main"));

    /// <summary>
    /// Adding a sound to the synthesiser needs a row here, since the table's ids are compared with
    /// KnownIds.
    /// </summary>
    public static TheoryData<string, double, double, double> Sounds() => new()
    {
        // id, shortest and longest length in seconds, peak as a share of full scale
        { "sfx/click", 0.02, 0.06, 0.8 },
        { "sfx/collect", 0.18, 0.35, 0.8 },
        { "sfx/success", 0.5, 0.9, 0.8 },
        { "sfx/mission_start", 0.6, 1.0, 0.8 },
        { "sfx/error", 0.2, 0.4, 0.8 },
        { "music/main", 16, 24, 0.5 },
    };

    public static TheoryData<string> Ids() => [.. Sounds().Select(row => (string)row[0])];

    private static short[] Samples(string id) => id == "music/main" ? Music.Value : SoundSynth.Render(id);

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Each_sound_has_its_length_and_is_normalised_without_clipping(string id, double shortest, double longest, double peak)
    {
        Assert.True(SoundSynth.IsKnown(id));
        var samples = Samples(id);

        double seconds = samples.Length / (double)SoundSynth.SampleRate;
        Assert.InRange(seconds, shortest, longest);

        // Widening to int matters: Math.Abs on the short -32768 would throw.
        int loudest = samples.Max(s => Math.Abs((int)s));
        // The margins allow for rounding. A peak of 0.8 is 26213.6, so a loudest sample of 26212
        // to 26214 passes.
        Assert.InRange(loudest, (peak * FullScale) - 2, (peak * FullScale) + 1);

        // Normalising a sound that is mostly silence with one spike would pass the peak check alone.
        double rms = Math.Sqrt(samples.Average(s => (double)s * s)) / FullScale;
        // For a peak of 0.8 the rms must exceed 0.064 of full scale.
        Assert.True(rms > peak * 0.08, $"{id} is nearly silent: rms {rms:F3}");
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void Each_sound_starts_and_ends_at_silence(string id)
    {
        var samples = Samples(id);
        double limit = 0.01 * FullScale;
        // One percent of full scale is 327.67, so the first and last samples may reach 327 either
        // way; a larger jump could be heard as a click.
        Assert.InRange(Math.Abs((int)samples[0]), 0, limit);
        Assert.InRange(Math.Abs((int)samples[^1]), 0, limit);
    }

    [Fact]
    public void The_music_is_whole_bars_and_joins_its_start_smoothly()
    {
        var samples = Music.Value;
        Assert.Equal(0, samples.Length % SoundSynth.MusicBarSamples);

        // Played looped, the step from the last sample to the first must be no bigger than the music's ordinary steps.
        var steps = new List<int>(samples.Length);
        for (int i = 1; i < samples.Length; i++)
        {
            steps.Add(Math.Abs(samples[i] - samples[i - 1]));
        }

        steps.Sort();
        // The median step, which a few steep jumps hardly move. The floor of 8 below keeps a very
        // quiet piece from demanding a near-perfect seam.
        int typical = steps[steps.Count / 2];
        int seam = Math.Abs(samples[0] - samples[^1]);
        Assert.True(seam <= Math.Max(typical, 8), $"seam step {seam}, typical step {typical}");
    }

    [Fact]
    public void The_music_has_no_dc_offset()
    {
        // The signed average should sit near zero; 0.005 of full scale is about 164 sample units.
        double mean = Music.Value.Average(s => (double)s) / FullScale;
        Assert.InRange(mean, -0.005, 0.005);
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void Rendering_is_deterministic_and_bytes_are_little_endian(string id)
    {
        var first = Samples(id);
        // Always a fresh rendering, so the music's cached samples are compared with a second run
        // and not with themselves.
        var again = SoundSynth.Render(id);
        Assert.Equal(first, again);

        var bytes = SoundSynth.RenderBytes(id);
        Assert.Equal(first.Length * 2, bytes.Length);
        for (int i = 0; i < first.Length; i++)
        {
            // The low byte comes first: FE FF gives 65534, which the cast to short turns into -2.
            Assert.Equal(first[i], (short)(bytes[2 * i] | (bytes[(2 * i) + 1] << 8)));
        }
    }

    [Fact]
    public void Every_known_id_is_in_the_table_and_unknown_ids_are_refused()
    {
        var tabled = Sounds().Select(row => (string)row[0]);
        // Sorting both sides makes order irrelevant, yet a missing, extra or repeated id still
        // fails.
        Assert.Equal(tabled.Order(), SoundSynth.KnownIds.Order());

        Assert.False(SoundSynth.IsKnown("sfx/nope"));
        // Ids are case-sensitive.
        Assert.False(SoundSynth.IsKnown("SFX/CLICK"));
        Assert.Throws<ArgumentException>(() => SoundSynth.Render("sfx/nope"));
    }

    [Fact]
    public void The_siren_moves_between_two_pitches()
    {
        var samples = SoundSynth.Render("sfx/mission_start");

        // Zero crossings in 50 ms windows measure the pitch; a two-tone sweep spends time at both ends.
        int window = SoundSynth.SampleRate / 20;
        var pitches = new List<double>();
        // Windows overlap by half, and the first and last 50 ms are left out, where the sound
        // rises from and falls to silence.
        for (int start = window; start + window < samples.Length - window; start += window / 2)
        {
            int crossings = 0;
            for (int i = start + 1; i < start + window; i++)
            {
                // Zero counts as positive, so a sample resting exactly on zero is not counted as
                // two crossings on its way from negative to positive.
                if ((samples[i - 1] < 0) != (samples[i] < 0))
                {
                    crossings++;
                }
            }

            // A cycle crosses zero twice: 40 crossings in 50 ms are 20 cycles, or 400 Hz.
            pitches.Add(crossings / 2.0 / (window / (double)SoundSynth.SampleRate));
        }

        Assert.True(pitches.Max() / pitches.Min() > 1.2, $"pitch range {pitches.Min():F0}–{pitches.Max():F0} Hz");
    }
}
