/*
 * Checks the sounds that GameArt hands out by reading their raw 16-bit samples, without playing
 * anything. The Effects table drives both the order test and the per-effect theory, which share
 * the format and level helpers with the music tests. The loop test treats the music as circular
 * and compares the wrap with statistics gathered inside the same clip, so it needs no fixed
 * thresholds for smoothness. The line-clear test goes through Spectrum to compare pitch content.
 */
using Tilemora.Art;
using Tilemora.Platform.Audio;

namespace Tilemora.Tests.Art;

public class SoundTests
{
    /// <summary>The loudest any sound may get, as a share of full scale.</summary>
    private const double Ceiling = 0.8;

    private static GameArt Art => SharedArt.Art;

    /// <summary>
    /// Row order matters here: one test compares these names in sequence with Art.Effects. The
    /// number is the upper limit for the clip's Length in the theory below.
    /// </summary>
    public static TheoryData<string, double> Effects => new()
    {
        { "MenuOpen", 0.5 }, { "MenuClose", 0.5 }, { "ShapeGrab", 0.25 }, { "ShapeDrop", 0.25 },
        { "LineClear_1", 1.5 }, { "LineClear_2", 1.5 }, { "LineClear_3", 1.5 }, { "LineClear_4", 1.5 }, { "LineClear_5", 1.5 },
    };

    [Fact]
    public void The_effects_come_in_their_fixed_order()
    {
        Assert.Equal(Effects.Select(row => row.Data.Item1), Art.Effects.Select(c => c.Name));
        // Four other effects come first, so one line is at index 4 and five lines at index 8. A
        // count above five gets the five-line clip, while zero throws.
        Assert.Same(Art.Effects[4], Art.LineClear(1));
        Assert.Same(Art.Effects[8], Art.LineClear(5));
        Assert.Same(Art.Effects[8], Art.LineClear(7));
        Assert.Same(Art.Music, Art.Sound("Music"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Art.LineClear(0));
        Assert.Contains("Boom", Assert.Throws<KeyNotFoundException>(() => Art.Sound("Boom")).Message);
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void An_effect_is_short_audible_and_unclipped(string name, double longest)
    {
        AudioClip clip = Art.Sound(name);
        AssertFormat(clip);
        Assert.InRange(clip.Length, 0.05, longest);
        AssertLevel(clip);
        Assert.Equal(0, clip.Samples[^1]);   // faded out, so stopping never clicks
    }

    [Fact]
    public void The_music_is_a_loop_of_sensible_length_and_level()
    {
        AudioClip music = Art.Music;
        AssertFormat(music);
        Assert.InRange(music.Length, 20.0, 40.0);
        AssertLevel(music);
    }

    [Fact]
    public void The_music_runs_on_from_its_end_into_its_start()
    {
        short[] s = Art.Music.Samples;
        int n = s.Length;
        // Sample n is sample 0 again. Neither the step onto it nor the change of step (a kink, which
        // a cut-off tail leaves even where the values happen to be close) may stand out from the loop.
        int Step(int i) => s[(i + 1) % n] - s[i];
        // Sorted sizes of the steps inside the loop. The range stops at n - 2 because step n - 1
        // is the wrap itself, which must not help set its own limit.
        int[] steps = Enumerable.Range(0, n - 1).Select(i => Math.Abs(Step(i))).Order().ToArray();
        int[] kinks = Enumerable.Range(1, n - 2).Select(i => Math.Abs(Step(i) - Step(i - 1))).Order().ToArray();
        // Index at 99% of an ascending array: with 200 entries it is 198, so only the very largest
        // values lie above the limit.
        int typicalStep = steps[steps.Length * 99 / 100], typicalKink = kinks[kinks.Length * 99 / 100];
        Assert.True(Math.Abs(Step(n - 1)) <= typicalStep, $"the step across the wrap ({Step(n - 1)}) is bigger than 99% of those inside ({typicalStep})");
        int kink = Math.Abs(Step(n - 1) - Step(n - 2));
        Assert.True(kink <= typicalKink, $"the wrap bends the wave by {kink}, more than 99% of the loop does ({typicalKink})");

        // Across the wrap the level must change the way it does across any other bar line of the loop.
        int bar = n / 8, window = Art.Music.SampleRate / 4;
        double Ratio(int at) => Rms(s.AsSpan(at, window)) / Rms(s.AsSpan(at - window, window));
        double[] inside = Enumerable.Range(1, 7).Select(b => Ratio(b * bar)).ToArray();
        double across = Rms(s.AsSpan(0, window)) / Rms(s.AsSpan(n - window));
        // The seven inner bar lines set the range, widened by a quarter either way: ratios from
        // 0.9 to 1.2 would allow 0.72 to 1.5.
        Assert.InRange(across, inside.Min() * 0.8, inside.Max() * 1.25);
    }

    [Fact]
    public void Bigger_line_clears_ring_higher_and_richer()
    {
        Spectrum[] spectra = Enumerable.Range(1, 5).Select(lines => Spectrum(Art.LineClear(lines))).ToArray();
        double[] centroids = spectra.Select(s => s.Centroid()).ToArray();
        int[] tones = spectra.Select(s => s.Peaks()).ToArray();
        for (int i = 1; i < spectra.Length; i++)
        {
            // Each centroid must beat the one before by more than 10%, so after 1000 Hz the next
            // must exceed 1100 Hz.
            Assert.True(centroids[i] > centroids[i - 1] * 1.1, $"centroids {string.Join(", ", centroids.Select(c => c.ToString("0")))} do not rise");
            Assert.True(tones[i] > tones[i - 1], $"tone counts {string.Join(", ", tones)} do not rise");
        }
    }

    private static Spectrum Spectrum(AudioClip clip) => new(clip.Samples, clip.SampleRate);

    private static void AssertFormat(AudioClip clip)
    {
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
    }

    private static void AssertLevel(AudioClip clip)
    {
        // Widened to int first, because Math.Abs on a short throws for -32768.
        int peak = clip.Samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 0.3 * short.MaxValue, Ceiling * short.MaxValue);
        Assert.True(Rms(clip.Samples) > 0.02 * short.MaxValue, $"{clip.Name} is all but silent");
    }

    /// <summary>
    /// Squares are summed as doubles, so long clips cannot overflow. An empty span gives NaN, which
    /// fails every comparison made with it.
    /// </summary>
    private static double Rms(ReadOnlySpan<short> samples)
    {
        double sum = 0;
        foreach (short s in samples) sum += (double)s * s;
        return Math.Sqrt(sum / samples.Length);
    }
}
