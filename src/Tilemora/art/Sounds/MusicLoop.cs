using Tilemora.Platform.Audio;

namespace Tilemora.Art.Sounds;

/// <summary>
/// Renders <see cref="MusicScore"/> as a seamless loop. Every pitch is rendered once into a bank;
/// then each bar lays its notes straight into the loop with their full tails (pads releasing,
/// plucks and their echoes ringing). The bars are laid one at a time: a pluck's ring with its
/// echoes can reach past the bar after next, so bars mixed side by side would add into the same
/// samples in a different order from run to run. The last bar's tails run into the loop's spare
/// room and are folded back onto the first bar.
/// </summary>
internal static class MusicLoop
{
    private const float PadAttack = 1.1f;
    private const float RootAttack = 0.25f;
    private const float PadRelease = 1.6f;
    private const float EchoBeats = 0.75f;
    private static readonly float[] EchoLevels = [0.3f, 0.11f];

    public static AudioClip Render()
    {
        float barSeconds = (float)MusicScore.SamplesPerBar / Track.Rate;
        int padLength = Track.Samples(barSeconds + PadRelease);
        float[] chordSwell = Swell(padLength, PadAttack, barSeconds), rootSwell = Swell(padLength, RootAttack, barSeconds);

        NoteBank pads = null!, plucks = null!, echoes = null!;
        int[] tunePitches = MusicScore.Tune.SelectMany(bar => bar).Where(p => p != 0).ToArray();
        Parallel.Invoke(
            () => pads = NoteBank.Render(MusicScore.Chords.SelectMany(c => c).Concat(MusicScore.Roots), p => Pad.Note(p, padLength)),
            () => plucks = NoteBank.Render(tunePitches.Concat(MusicScore.Roots), Pluck),
            () => echoes = NoteBank.Render(tunePitches, p => Soften(Pluck(p))));

        var track = Track.Loop(MusicScore.LoopSamples, 2 * MusicScore.SamplesPerBar);
        for (int bar = 0; bar < MusicScore.Bars; bar++)
        {
            int start = bar * MusicScore.SamplesPerBar;
            foreach (int note in MusicScore.Chords[bar]) Mixing.AddShaped(track.From(start), pads[note], chordSwell, 0.16f);
            int root = MusicScore.Roots[bar];
            Mixing.AddShaped(track.From(start), pads[root], rootSwell, 0.18f);
            track.Mix(start, plucks[root], 0.5f);
            PlayTune(track, bar, start, plucks, echoes);
        }
        return track.ToClip(SoundNames.Music, 0.5f);
    }

    private static void PlayTune(Track track, int bar, int start, NoteBank plucks, NoteBank echoes)
    {
        int echo = (int)(EchoBeats * MusicScore.SamplesPerBeat);
        int[] tune = MusicScore.Tune[bar];
        for (int slot = 0; slot < tune.Length; slot++)
        {
            int pitch = tune[slot];
            if (pitch == 0) continue;
            float level = slot % 4 == 0 ? 0.26f : 0.22f;
            int at = start + slot * MusicScore.SamplesPerBeat / 2;
            track.Mix(at, plucks[pitch], level);
            for (int k = 0; k < EchoLevels.Length; k++) track.Mix(at + (k + 1) * echo, echoes[pitch], EchoLevels[k] * level);
        }
    }

    private static float[] Pluck(int pitch)
    {
        var samples = new float[Track.Samples(Timbre.Pluck.RingTime)];
        Struck.Play(samples, Pitch.Hz(pitch), Timbre.Pluck, 1f);
        return samples;
    }

    /// <summary>The echoes come back duller than the note, as from a soft room.</summary>
    private static float[] Soften(float[] sound)
    {
        var filter = new LowPass(1800f);
        for (int i = 0; i < sound.Length; i++) sound[i] = filter.Next(sound[i]);
        return sound;
    }

    private static float[] Swell(int length, float attack, float hold)
    {
        var shape = new float[length];
        float release = length / (float)Track.Rate - hold;
        for (int i = 0; i < length; i++) shape[i] = Envelope.Swell((float)i / Track.Rate, attack, hold, release);
        return shape;
    }
}
