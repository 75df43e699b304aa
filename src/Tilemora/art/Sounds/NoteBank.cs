namespace Tilemora.Art.Sounds;

/// <summary>
/// Each pitch an instrument needs, rendered once (each pitch a job of its own) and then laid
/// down wherever the score plays it: a loop that plays A3 in seven bars renders A3 once.
/// </summary>
internal sealed class NoteBank
{
    private readonly int[] _pitches;
    private readonly float[][] _notes;

    /// <summary>Adds a job for each distinct pitch, after the jobs <paramref name="after"/> names for it.</summary>
    public NoteBank(JobList jobs, int[] pitches, Func<int, float[]> render, Func<int, JobList.Job[]>? after = null)
    {
        _pitches = Distinct(pitches);
        _notes = new float[_pitches.Length][];
        Jobs = new JobList.Job[_pitches.Length];
        for (int i = 0; i < _pitches.Length; i++)
        {
            int index = i;
            Jobs[i] = jobs.Add(() => _notes[index] = render(_pitches[index]), after?.Invoke(_pitches[i]) ?? []);
        }
    }

    public JobList.Job[] Jobs { get; }

    private static int[] Distinct(int[] pitches)
    {
        int[] sorted = (int[])pitches.Clone();
        Array.Sort(sorted);
        int count = 0;
        foreach (int pitch in sorted)
        {
            if (count == 0 || sorted[count - 1] != pitch) sorted[count++] = pitch;
        }
        return sorted[..count];
    }

    public JobList.Job JobOf(int pitch) => Jobs[IndexOf(pitch)];

    /// <summary>The rendered note, once its job has run.</summary>
    public ReadOnlySpan<float> this[int pitch] => _notes[IndexOf(pitch)];

    private int IndexOf(int pitch) =>
        Array.BinarySearch(_pitches, pitch) is var i and >= 0 ? i : throw new KeyNotFoundException($"The bank holds no note {pitch}.");
}
