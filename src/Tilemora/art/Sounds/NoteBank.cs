namespace Tilemora.Art.Sounds;

/// <summary>
/// Each pitch an instrument needs, rendered once (side by side) and then laid down wherever the
/// score plays it: a loop that plays A3 in seven bars renders A3 once.
/// </summary>
internal sealed class NoteBank
{
    private readonly Dictionary<int, float[]> _notes;

    private NoteBank(Dictionary<int, float[]> notes) => _notes = notes;

    public static NoteBank Render(IEnumerable<int> pitches, Func<int, float[]> render)
    {
        int[] distinct = pitches.Distinct().Order().ToArray();
        var rendered = new float[distinct.Length][];
        Parallel.For(0, distinct.Length, i => rendered[i] = render(distinct[i]));
        return new NoteBank(distinct.Select((pitch, i) => (pitch, i)).ToDictionary(x => x.pitch, x => rendered[x.i]));
    }

    public ReadOnlySpan<float> this[int pitch] => _notes[pitch];
}
