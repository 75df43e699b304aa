using System.Runtime.CompilerServices;
using Tilemora.Platform.Audio;

namespace Tilemora.Art.Sounds;

/// <summary>
/// Renders <see cref="MusicScore"/> as a seamless loop. Every pitch is rendered once into a bank;
/// then each bar lays its notes straight into the loop with their full tails (pads releasing,
/// plucks and their echoes ringing). The bars are laid in order, so every sample sums its notes
/// in the same order on every run. The loop is mixed a stretch at a time, side by side: a
/// stretch takes from each note only the samples that fall in it, still bar by bar, so the
/// sums come out the same as mixing the whole loop at once. The last bar's tails run into the
/// loop's spare room and are folded back onto the first bar.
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

    private readonly Track _track = Track.Loop(MusicScore.LoopSamples, 2 * MusicScore.SamplesPerBar);
    private readonly List<Part> _parts = [];
    private float[] _chordSwell = [], _rootSwell = [];

    /// <summary>One note as laid into the loop: where, which rendered note, under which swell, how loud.</summary>
    private readonly record struct Part(int At, NoteBank Bank, int Pitch, bool Root, bool Shaped, float Gain);

    /// <summary>Adds the jobs that render the loop: the banks and the swells, a mixing job a bar-long stretch, then the clip.</summary>
    public MusicLoop(JobList jobs)
    {
        float barSeconds = (float)MusicScore.SamplesPerBar / Track.Rate;
        int padLength = Track.Samples(barSeconds + PadRelease);
        int[] tunePitches = MusicScore.Tune.SelectMany(bar => bar).Where(p => p != 0).ToArray();

        var plucks = new NoteBank(jobs, tunePitches.Concat(MusicScore.Roots), Pluck);
        var pads = new NoteBank(jobs, MusicScore.Chords.SelectMany(c => c).Concat(MusicScore.Roots), p => Pad.Note(p, padLength));
        var echoes = new NoteBank(jobs, tunePitches, p => Soften(plucks[p]), p => [plucks.JobOf(p)]);
        JobList.Job swells = jobs.Add(() =>
        {
            _chordSwell = Swell(padLength, PadAttack, barSeconds);
            _rootSwell = Swell(padLength, RootAttack, barSeconds);
        });
        Lay(pads, plucks, echoes);

        JobList.Job[] banks = [.. plucks.Jobs, .. pads.Jobs, .. echoes.Jobs, swells];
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

    /// <summary>Renders the loop on the calling thread.</summary>
    public static AudioClip Render()
    {
        var jobs = new JobList();
        var music = new MusicLoop(jobs);
        jobs.Run(1);
        return music.Clip;
    }

    /// <summary>Every note of the loop in the order it is mixed: bar by bar, the chord, the root, then the tune with its echoes.</summary>
    private void Lay(NoteBank pads, NoteBank plucks, NoteBank echoes)
    {
        int echo = (int)(EchoBeats * MusicScore.SamplesPerBeat);
        for (int bar = 0; bar < MusicScore.Bars; bar++)
        {
            int start = bar * MusicScore.SamplesPerBar;
            foreach (int note in MusicScore.Chords[bar]) _parts.Add(new(start, pads, note, Root: false, Shaped: true, ChordLevel));
            int root = MusicScore.Roots[bar];
            _parts.Add(new(start, pads, root, Root: true, Shaped: true, RootLevel));
            _parts.Add(new(start, plucks, root, Root: true, Shaped: false, RootPluckLevel));
            int[] tune = MusicScore.Tune[bar];
            for (int slot = 0; slot < tune.Length; slot++)
            {
                int pitch = tune[slot];
                if (pitch == 0) continue;
                float level = slot % 4 == 0 ? 0.26f : 0.22f;
                int at = start + slot * MusicScore.SamplesPerBeat / 2;
                _parts.Add(new(at, plucks, pitch, Root: false, Shaped: false, level));
                for (int k = 0; k < EchoLevels.Length; k++)
                    _parts.Add(new(at + (k + 1) * echo, echoes, pitch, Root: false, Shaped: false, EchoLevels[k] * level));
            }
        }
    }

    /// <summary>Mixes into samples <paramref name="start"/> to <paramref name="end"/> the part of each note that falls there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Mix(int start, int end)
    {
        Span<float> track = _track.All;
        foreach (Part part in _parts)
        {
            ReadOnlySpan<float> sound = part.Bank[part.Pitch];
            int from = Math.Max(start, part.At), to = Math.Min(end, part.At + sound.Length);
            if (from >= to) continue;
            Span<float> into = track[from..to];
            ReadOnlySpan<float> notePart = sound[(from - part.At)..(to - part.At)];
            if (part.Shaped)
            {
                ReadOnlySpan<float> swell = (part.Root ? _rootSwell : _chordSwell).AsSpan()[(from - part.At)..];
                Mixing.AddShaped(into, notePart, swell, part.Gain);
            }
            else
            {
                Mixing.Add(into, notePart, part.Gain);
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
