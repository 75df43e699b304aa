namespace Tilemora.Art.Sounds;

/// <summary>
/// What the music plays: eight bars of slow 4/4 in D major, one chord a bar, a low root under each,
/// and a sparse plucked tune in eighth notes. Notes are MIDI numbers; 0 in the tune is a rest.
/// </summary>
internal static class MusicScore
{
    public const int BeatsPerMinute = 70;
    public const int BeatsPerBar = 4;
    public const int Bars = 8;

    /// <summary>44100 · 60 / 70 = 37800 exactly, so every bar and the whole loop fall on whole samples.</summary>
    public const int SamplesPerBeat = Track.Rate * 60 / BeatsPerMinute;

    public const int SamplesPerBar = SamplesPerBeat * BeatsPerBar;
    public const int LoopSamples = SamplesPerBar * Bars;

    /// <summary>Dmaj9, Bm9, Gmaj9, Aadd9, Dmaj9, F#m7, Gmaj7, A7sus4.</summary>
    public static readonly int[][] Chords =
    [
        [50, 57, 61, 64, 66], [50, 54, 57, 61, 66], [50, 54, 57, 59, 62], [52, 57, 59, 61, 64],
        [54, 57, 61, 64, 69], [52, 54, 57, 61, 64], [50, 54, 55, 59, 62], [50, 55, 57, 62, 64],
    ];

    public static readonly int[] Roots = [38, 35, 43, 45, 38, 42, 43, 45];

    /// <summary>Eight eighth-note slots a bar.</summary>
    public static readonly int[][] Tune =
    [
        [69, 0, 74, 0, 76, 0, 78, 0], [0, 78, 0, 76, 74, 0, 71, 0],
        [74, 0, 71, 0, 69, 0, 71, 74], [76, 0, 0, 0, 73, 0, 69, 0],
        [78, 0, 81, 0, 83, 0, 81, 0], [0, 76, 0, 73, 0, 69, 0, 76],
        [74, 0, 71, 0, 78, 0, 76, 0], [76, 0, 0, 74, 0, 73, 0, 0],
    ];
}
