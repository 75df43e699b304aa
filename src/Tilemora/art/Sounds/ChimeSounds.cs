using Tilemora.Platform.Audio;

namespace Tilemora.Art.Sounds;

/// <summary>
/// Clearing lines: chimes on the D major pentatonic. One line is a single chime; each further line
/// starts a step higher and adds a note to the arpeggio. Three lines bring a richer bell and a
/// shimmer of glints, four a slightly detuned second bell that makes the chord beat, five a
/// doubling an octave up.
/// </summary>
internal static class ChimeSounds
{
    /// <summary>D5 E5 F#5 A5 B5 D6 E6 F#6 A6 B6 D7 E7 F#7.</summary>
    private static readonly int[] Scale = [74, 76, 78, 81, 83, 86, 88, 90, 93, 95, 98, 100, 102];

    private const float NoteGap = 0.055f;

    public static AudioClip LineClear(int lines)
    {
        if (lines is < 1 or > SoundNames.MaxLineClear)
            throw new ArgumentOutOfRangeException(nameof(lines), lines, $"Line clears have sounds for 1 to {SoundNames.MaxLineClear} lines.");
        var track = Track.Plain(0.75f + 0.14f * lines);
        Timbre bell = lines >= 3 ? Timbre.RichChime : Timbre.Chime;
        for (int i = 0; i < lines; i++)
        {
            double hz = Pitch.Hz(Scale[lines - 1 + 2 * i]);
            float at = i * NoteGap;
            float level = 0.75f + 0.25f * i / Math.Max(1, lines - 1);
            Struck.Play(track.From(at), hz, bell, level);
            if (lines >= 4) Struck.Play(track.From(at), Pitch.Detune(hz, 7.0), bell, 0.35f * level);
            if (lines == 5) Struck.Play(track.From(at + 0.02f), hz * 2.0, Timbre.Chime, 0.25f * level);
        }
        if (lines >= 3) Shimmer(track, (lines - 2) * 8, (uint)lines);
        return track.ToClip(SoundNames.LineClear(lines), 0.7f);
    }

    /// <summary>Short high glints scattered over the first half of the sound, from a fixed seed.</summary>
    private static void Shimmer(Track track, int count, uint seed)
    {
        var random = new Noise(0x5EED0000u + seed);
        for (int i = 0; i < count; i++)
        {
            int note = Scale[6 + (int)(random.NextUnit() * (Scale.Length - 6))] + 12;
            float at = 0.04f + random.NextUnit() * 0.5f;
            Struck.Play(track.From(at), Pitch.Hz(note), Timbre.Glint, 0.07f + 0.05f * random.NextUnit());
        }
    }
}
