using Tilemora.Platform.Audio;

namespace Tilemora.Art.Sounds;

/// <summary>
/// A new best score: a bright rising run on the chimes' scale that lands on a held major chord
/// with a spray of glints, longer and fuller than any line clear, so it reads as its own moment.
/// </summary>
internal static class FanfareSounds
{
    /// <summary>D5 F#5 A5 D6, then the chord D6 F#6 A6.</summary>
    private static readonly int[] Run = [74, 78, 81, 86];
    private static readonly int[] Chord = [86, 90, 93];

    private const float RunGap = 0.08f;

    public static AudioClip NewBest()
    {
        var track = Track.Plain(1.6f);
        for (int i = 0; i < Run.Length; i++)
            Struck.Play(track.From(i * RunGap), Pitch.Hz(Run[i]), Timbre.Chime, 0.6f + 0.1f * i);
        float chordAt = Run.Length * RunGap;
        foreach (int note in Chord)
        {
            Struck.Play(track.From(chordAt), Pitch.Hz(note), Timbre.RichChime, 0.8f);
            Struck.Play(track.From(chordAt), Pitch.Detune(Pitch.Hz(note), 6.0), Timbre.Chime, 0.25f);
        }
        var random = new Noise(0xBE57u);
        for (int i = 0; i < 14; i++)
        {
            int note = Chord[(int)(random.NextUnit() * Chord.Length)] + 12;
            Struck.Play(track.From(chordAt + random.NextUnit() * 0.5f), Pitch.Hz(note), Timbre.Glint, 0.06f + 0.05f * random.NextUnit());
        }
        return track.ToClip(SoundNames.NewBest, 0.7f);
    }
}
