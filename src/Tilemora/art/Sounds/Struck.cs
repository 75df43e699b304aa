using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Tilemora.Art.Sounds;

/// <summary>One partial of a struck sound: its frequency as a multiple of the note's, its level and its ring time.</summary>
internal readonly record struct Partial(double Ratio, float Level, float Decay);

/// <summary>
/// How a struck thing sounds: its partials, how fast it is hit, and how far its pitch drops in the
/// first instant (wood and skin bend down as they are hit; metal does not).
/// </summary>
internal sealed record Timbre(Partial[] Partials, float Attack, float PitchDrop = 0f, float DropTime = 0.012f)
{
    /// <summary>How long the note rings before its longest partial has faded out.</summary>
    public float RingTime
    {
        get
        {
            float longest = Partials[0].Decay;
            foreach (Partial partial in Partials) longest = MathF.Max(longest, partial.Decay);
            return Attack + Struck.Ring * longest;
        }
    }

    /// <summary>Glockenspiel-like: the inharmonic modes of a free bar, the upper ones dying fast.</summary>
    public static readonly Timbre Chime = new(
        [new(1.0, 1f, 0.32f), new(2.756, 0.28f, 0.16f), new(5.404, 0.1f, 0.07f), new(8.933, 0.04f, 0.035f)], 0.002f);

    /// <summary>A brighter chime with its octave sounding: what bigger clears ring with.</summary>
    public static readonly Timbre RichChime = new(
        [new(1.0, 1f, 0.38f), new(2.0, 0.3f, 0.26f), new(2.756, 0.3f, 0.16f), new(5.404, 0.14f, 0.08f),
         new(8.933, 0.06f, 0.04f)], 0.002f);

    /// <summary>Kalimba-like: a round fundamental with a quiet, quickly fading overtone.</summary>
    public static readonly Timbre Pluck = new(
        [new(1.0, 1f, 0.42f), new(3.0, 0.12f, 0.08f), new(5.9, 0.05f, 0.03f)], 0.004f);

    /// <summary>A small wooden knock for the menu: short, with a bend at the strike.</summary>
    public static readonly Timbre Wood = new(
        [new(1.0, 1f, 0.022f), new(2.57, 0.45f, 0.012f), new(4.1, 0.15f, 0.006f)], 0.0008f, 0.18f);

    /// <summary>A tiny glint: a single short sine.</summary>
    public static readonly Timbre Glint = new([new(1.0, 1f, 0.05f)], 0.003f);
}

/// <summary>
/// Plays struck notes. Each partial is a decaying sine made by turning and shrinking a vector every
/// sample, so the decay costs nothing extra; all partials of a note run side by side in one pass.
/// </summary>
internal static class Struck
{
    /// <summary>How many decay times a partial rings for: past that it is below -60 dB and is dropped.</summary>
    public const float Ring = 7f;

    /// <summary>Partials above this are left out: they add only hiss on small speakers.</summary>
    private const double HighestPartial = 12000.0;

    /// <summary>Adds the note into <paramref name="into"/>; it rings until it fades or the span ends.</summary>
    public static void Play(Span<float> into, double hz, Timbre timbre, float gain) =>
        Play(into, hz, timbre, gain, inPairs: Vector128.IsHardwareAccelerated);

    /// <param name="inPairs">Whether the partials may turn two to a vector; the samples are the same either way.</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Play(Span<float> into, double hz, Timbre timbre, float gain, bool inPairs)
    {
        if (timbre.PitchDrop != 0f)
        {
            foreach (Partial partial in timbre.Partials) Bent(into, hz * partial.Ratio, timbre, partial.Decay, partial.Level * gain);
            return;
        }

        // Longest-ringing partials first, so that the loop can stop visiting each one once it has faded.
        Partial[] partials = timbre.Partials;
        Span<Partial> ringing = stackalloc Partial[partials.Length];
        int count = 0;
        foreach (int i in StableOrder.Descending(partials.Length, i => partials[i].Decay))
        {
            if (hz * partials[i].Ratio < HighestPartial) ringing[count++] = partials[i];
        }
        Span<double> re = stackalloc double[count], im = stackalloc double[count];
        Span<double> turnRe = stackalloc double[count], turnIm = stackalloc double[count];
        Span<int> ends = stackalloc int[count];
        for (int k = 0; k < count; k++)
        {
            double step = 2.0 * Math.PI * hz * ringing[k].Ratio / Track.Rate;
            double shrink = Math.Exp(-1.0 / (ringing[k].Decay * Track.Rate));
            turnRe[k] = shrink * Math.Cos(step);
            turnIm[k] = shrink * Math.Sin(step);
            re[k] = ringing[k].Level;
            im[k] = 0.0;
            ends[k] = Math.Min(into.Length, Track.Samples(timbre.Attack + Ring * ringing[k].Decay));
        }
        int attack = Math.Max(1, Track.Samples(timbre.Attack));
        if (inPairs && count <= 2 * Pairs) RingInPairs(into, re, im, turnRe, turnIm, ends, attack, gain);
        else RingOneByOne(into, re, im, turnRe, turnIm, ends, attack, gain);
    }

    private const int Pairs = 3;

    /// <summary>The partials turned one at a time, each sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RingOneByOne(Span<float> into, Span<double> re, Span<double> im, ReadOnlySpan<double> turnRe,
                                     ReadOnlySpan<double> turnIm, ReadOnlySpan<int> ends, int attack, float gain)
    {
        int count = ends.Length;
        for (int i = 0; count > 0 && i < ends[0]; i++)
        {
            while (ends[count - 1] <= i) count--;
            double sum = 0.0;
            for (int k = 0; k < count; k++)
            {
                sum += im[k];
                double r = re[k] * turnRe[k] - im[k] * turnIm[k];
                im[k] = re[k] * turnIm[k] + im[k] * turnRe[k];
                re[k] = r;
            }
            float rise = i < attack ? Envelope.Rise((float)i / attack) : 1f;
            into[i] += (float)sum * rise * gain;
        }
    }

    /// <summary>
    /// The same, with up to six partials held two to a vector so that they stay in registers from
    /// one sample to the next: each lane turns by the very products and sums the scalar loop uses,
    /// and the partials are still added up one by one in their order, so the samples come out the same.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RingInPairs(Span<float> into, Span<double> re, Span<double> im, ReadOnlySpan<double> turnRe,
                                    ReadOnlySpan<double> turnIm, ReadOnlySpan<int> ends, int attack, float gain)
    {
        Span<double> lanes = stackalloc double[2 * Pairs];
        Vector128<double> re0 = Pair(re, 0), re1 = Pair(re, 2), re2 = Pair(re, 4);
        Vector128<double> im0 = Pair(im, 0), im1 = Pair(im, 2), im2 = Pair(im, 4);
        Vector128<double> tr0 = Pair(turnRe, 0), tr1 = Pair(turnRe, 2), tr2 = Pair(turnRe, 4);
        Vector128<double> ti0 = Pair(turnIm, 0), ti1 = Pair(turnIm, 2), ti2 = Pair(turnIm, 4);
        int count = ends.Length;
        for (int i = 0; count > 0 && i < ends[0]; i++)
        {
            while (ends[count - 1] <= i) count--;
            im0.CopyTo(lanes);
            im1.CopyTo(lanes[2..]);
            im2.CopyTo(lanes[4..]);
            double sum = 0.0;
            for (int k = 0; k < count; k++) sum += lanes[k];
            (re0, im0) = (re0 * tr0 - im0 * ti0, re0 * ti0 + im0 * tr0);
            (re1, im1) = (re1 * tr1 - im1 * ti1, re1 * ti1 + im1 * tr1);
            (re2, im2) = (re2 * tr2 - im2 * ti2, re2 * ti2 + im2 * tr2);
            float rise = i < attack ? Envelope.Rise((float)i / attack) : 1f;
            into[i] += (float)sum * rise * gain;
        }
    }

    /// <summary>Values <paramref name="at"/> and the one after it, zeros past the end.</summary>
    private static Vector128<double> Pair(ReadOnlySpan<double> values, int at) =>
        Vector128.Create(at < values.Length ? values[at] : 0.0, at + 1 < values.Length ? values[at + 1] : 0.0);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Bent(Span<float> into, double hz, Timbre timbre, float decay, float level)
    {
        if (hz >= HighestPartial) return;
        var sweep = new Sweep();
        int end = Math.Min(into.Length, Track.Samples(timbre.Attack + Ring * decay));
        for (int i = 0; i < end; i++)
        {
            float t = (float)i / Track.Rate;
            double now = Sweep.Glide(hz * (1 + timbre.PitchDrop), hz, timbre.DropTime, t);
            into[i] += sweep.Next(now) * Envelope.Strike(t, timbre.Attack, decay) * level;
        }
    }
}
