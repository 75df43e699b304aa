using System.Runtime.CompilerServices;
using Tilemora.Platform.Audio;

namespace Tilemora.Art.Sounds;

/// <summary>
/// Renders <see cref="MusicScore"/> as a seamless loop. Every plucked pitch is rendered once into
/// a bank; the pads, cheap to make from their wave table, are made as they are mixed. Each bar
/// lays its notes straight into the loop with their full tails (pads releasing, plucks and their
/// echoes ringing). The bars are laid in order, so every sample sums its notes in the same order
/// on every run. The loop is mixed a stretch at a time, side by side: a stretch takes from each
/// note only the samples that fall in it, still bar by bar, so the sums come out the same as
/// mixing the whole loop at once. The last bar's tails run into the loop's spare room and are
/// folded back onto the first bar.
/// </summary>
internal sealed class MusicLoop
{
    private const float PadAttack = 1.1f;
    private const float RootAttack = 0.25f;
    private const float PadRelease = 1.6f;
    private const float EchoBeats = 0.75f;
    private const float ChordLevel = 0.16f;
    private const float RootLevel = 0.18f;
    private const float RootPluckLevel = 0.5f;
    private static readonly float[] EchoLevels = [0.3f, 0.11f];

    // The stretch of a pad rendered at a time, on the stack, before it goes under its swell.
    private const int PadChunk = 1024;

    private readonly Track _track = Track.Loop(MusicScore.LoopSamples, 2 * MusicScore.SamplesPerBar);
    private readonly List<Part> _parts = [];
    private readonly int _padLength;
    private float[] _chordSwell = [], _rootSwell = [];

    /// <summary>
    /// One note as laid into the loop: where, how loud, and either a rendered note from a bank or
    /// a pad (under the root's swell or the chord's).
    /// </summary>
    private readonly record struct Part(int At, float Gain, NoteBank? Bank = null, int Pitch = 0, Pad.Note Pad = default, bool Root = false);

    /// <summary>Adds the jobs that render the loop: the banks and the swells, a mixing job a bar-long stretch, then the clip.</summary>
    public MusicLoop(JobList jobs)
    {
        float barSeconds = (float)MusicScore.SamplesPerBar / Track.Rate;
        _padLength = Track.Samples(barSeconds + PadRelease);
        var tunePitches = new List<int>();
        foreach (int[] bar in MusicScore.Tune)
        {
            foreach (int pitch in bar)
            {
                if (pitch != 0) tunePitches.Add(pitch);
            }
        }

        var plucks = new NoteBank(jobs, [.. tunePitches, .. MusicScore.Roots], Pluck);
        var echoes = new NoteBank(jobs, [.. tunePitches], p => Soften(plucks[p]), p => [plucks.JobOf(p)]);
        JobList.Job swells = jobs.Add(() =>
        {
            _chordSwell = Swell(_padLength, PadAttack, barSeconds);
            _rootSwell = Swell(_padLength, RootAttack, barSeconds);
        });
        Lay(plucks, echoes);

        JobList.Job[] banks = [.. plucks.Jobs, .. echoes.Jobs, swells];
        int room = _track.All.Length;
        var stretches = new List<JobList.Job>();
        for (int from = 0; from < room; from += MusicScore.SamplesPerBar)
        {
            int start = from, end = Math.Min(room, from + MusicScore.SamplesPerBar);
            stretches.Add(jobs.Add(() => Mix(start, end), banks));
        }
        jobs.Add(() => Clip = _track.ToClip(SoundNames.Music, 0.5f), [.. stretches]);
    }

    /// <summary>The loop, once every job has run.</summary>
    public AudioClip Clip { get; private set; } = null!;

    /// <summary>Every note of the loop in the order it is mixed: bar by bar, the chord, the root, then the tune with its echoes.</summary>
    private void Lay(NoteBank plucks, NoteBank echoes)
    {
        int echo = (int)(EchoBeats * MusicScore.SamplesPerBeat);
        for (int bar = 0; bar < MusicScore.Bars; bar++)
        {
            int start = bar * MusicScore.SamplesPerBar;
            foreach (int note in MusicScore.Chords[bar]) _parts.Add(new(start, ChordLevel, Pad: Pad.Of(note)));
            int root = MusicScore.Roots[bar];
            _parts.Add(new(start, RootLevel, Pad: Pad.Of(root), Root: true));
            _parts.Add(new(start, RootPluckLevel, plucks, root));
            int[] tune = MusicScore.Tune[bar];
            for (int slot = 0; slot < tune.Length; slot++)
            {
                int pitch = tune[slot];
                if (pitch == 0) continue;
                float level = slot % 4 == 0 ? 0.26f : 0.22f;
                int at = start + slot * MusicScore.SamplesPerBeat / 2;
                _parts.Add(new(at, level, plucks, pitch));
                for (int k = 0; k < EchoLevels.Length; k++) _parts.Add(new(at + (k + 1) * echo, EchoLevels[k] * level, echoes, pitch));
            }
        }
    }

    /// <summary>Mixes into samples <paramref name="start"/> to <paramref name="end"/> the part of each note that falls there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Mix(int start, int end)
    {
        Span<float> track = _track.All;
        Span<float> chunk = stackalloc float[PadChunk];
        foreach (Part part in _parts)
        {
            int length = part.Bank is { } bank ? bank[part.Pitch].Length : _padLength;
            int from = Math.Max(start, part.At), to = Math.Min(end, part.At + length);
            if (from >= to) continue;
            if (part.Bank is not null)
            {
                Mixing.Add(track[from..to], part.Bank[part.Pitch][(from - part.At)..(to - part.At)], part.Gain);
                continue;
            }
            ReadOnlySpan<float> swell = part.Root ? _rootSwell : _chordSwell;
            for (int at = from; at < to; at += PadChunk)
            {
                Span<float> pad = chunk[..Math.Min(PadChunk, to - at)];
                pad.Clear();
                Pad.Render(part.Pad, pad, at - part.At);
                Mixing.AddShaped(track.Slice(at, pad.Length), pad, swell[(at - part.At)..], part.Gain);
            }
        }
    }

    private static float[] Pluck(int pitch)
    {
        float[] samples = Scratch.Fresh(Track.Samples(Timbre.Pluck.RingTime));
        Struck.Play(samples, Pitch.Hz(pitch), Timbre.Pluck, 1f);
        return samples;
    }

    /// <summary>The echoes come back duller than the note, as from a soft room.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Soften(ReadOnlySpan<float> note)
    {
        float[] sound = note.ToArray();
        var filter = new LowPass(1800f);
        for (int i = 0; i < sound.Length; i++) sound[i] = filter.Next(sound[i]);
        return sound;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Swell(int length, float attack, float hold)
    {
        var shape = new float[length];
        float release = length / (float)Track.Rate - hold;
        for (int i = 0; i < length; i++) shape[i] = Envelope.Swell((float)i / Track.Rate, attack, hold, release);
        return shape;
    }
}
