using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Tilemora.Art.Sounds;

/// <summary>
/// The music's soft sustained chords. Each note is two slightly detuned copies of one mellow
/// waveform (a few harmonics rolling off), read from a table so that a many-harmonic voice costs
/// one lookup a sample; the detuning makes the slow beating that keeps a held chord alive.
/// </summary>
internal static class Pad
{
    private const int TableBits = 12;
    private const int FractionBits = 32 - TableBits;
    private static readonly float[] Table = BuildTable();
    private static readonly double[] DetuneCents = [-5.0, 4.0];

    // The second copy starts a little over a third of a cycle on, so the two never start in step.
    private const uint HighStart = 0x5E000000u;

    /// <summary>A held note: how far each of its two detuned copies steps through the waveform a sample.</summary>
    public readonly record struct Note(uint LowStep, uint HighStep);

    public static Note Of(int midi) => new(Step(midi, DetuneCents[0]), Step(midi, DetuneCents[1]));

    /// <summary>
    /// Adds samples <paramref name="first"/> onwards of the held note into <paramref name="into"/>
    /// (zeros), at full level and without its swell, which the chord's notes share and put on as
    /// they are mixed. Any stretch of the note can be rendered on its own: a copy's phase at a
    /// sample is its start plus that many steps, wrapping as it does sample by sample.
    /// </summary>
    public static void Render(Note note, Span<float> into, int first) => Render(note, into, first, Vector128.IsHardwareAccelerated);

    /// <param name="inVectors">Whether four samples may be made at a time; they are the same either way.</param>
    internal static void Render(Note note, Span<float> into, int first, bool inVectors)
    {
        const float eachCopy = 1f / 2;
        Voice(into, note.LowStep, (uint)first * note.LowStep, eachCopy, inVectors);
        Voice(into, note.HighStep, HighStart + (uint)first * note.HighStep, eachCopy, inVectors);
    }

    private static uint Step(int midi, double cents) =>
        (uint)Math.Round(Pitch.Detune(Pitch.Hz(midi), cents) / Track.Rate * 4294967296.0);

    /// <summary>
    /// One copy of the waveform, its phase a 32-bit fraction of a cycle that wraps by itself. Four
    /// samples at a time where the hardware has vectors: each lane does the very sums a sample does
    /// on its own, so the samples come out the same either way.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Voice(Span<float> into, uint step, uint phase, float gain, bool inVectors)
    {
        const float toFraction = 1f / (1 << FractionBits);
        const uint fractionMask = (1u << FractionBits) - 1;
        float[] table = Table;
        int i = 0;
        if (inVectors)
        {
            Vector128<uint> phases = Vector128.Create(phase) + Vector128.Create(0u, 1u, 2u, 3u) * step;
            Vector128<uint> advance = Vector128.Create(4u * step), mask = Vector128.Create(fractionMask);
            Vector128<float> fraction = Vector128.Create(toFraction), level = Vector128.Create(gain);
            for (; i <= into.Length - 4; i += 4)
            {
                Vector128<uint> at = Vector128.ShiftRightLogical(phases, FractionBits);
                uint a0 = at.GetElement(0), a1 = at.GetElement(1), a2 = at.GetElement(2), a3 = at.GetElement(3);
                var a = Vector128.Create(table[a0], table[a1], table[a2], table[a3]);
                var b = Vector128.Create(table[a0 + 1], table[a1 + 1], table[a2 + 1], table[a3 + 1]);
                Vector128<float> t = Vector128.ConvertToSingle((phases & mask).AsInt32()) * fraction;
                Span<float> four = into.Slice(i, 4);
                (Vector128.Create(four) + (a + (b - a) * t) * level).CopyTo(four);
                phases += advance;
            }
            phase += (uint)i * step;
        }
        for (; i < into.Length; i++)
        {
            int index = (int)(phase >> FractionBits);
            float a = table[index], b = table[index + 1];
            into[i] += (a + (b - a) * ((phase & fractionMask) * toFraction)) * gain;
            phase += step;
        }
    }

    /// <summary>One cycle, plus the first sample again at the end so interpolation never wraps.</summary>
    private static float[] BuildTable()
    {
        const int size = 1 << TableBits;
        var table = new float[size + 1];
        float[] levels = [1f, 0.42f, 0.2f, 0.1f, 0.05f, 0.025f];
        for (int i = 0; i <= size; i++)
        {
            double x = 2.0 * Math.PI * i / size;
            double sum = 0.0;
            for (int h = 0; h < levels.Length; h++) sum += levels[h] * Math.Sin((h + 1) * x);
            table[i] = (float)(sum / 1.6);
        }
        return table;
    }
}
