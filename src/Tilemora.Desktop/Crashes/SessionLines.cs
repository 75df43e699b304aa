using System.Globalization;

namespace Tilemora.Desktop.Crashes;

/// <summary>
/// The input a run has had up to a frame, as script lines: the replayed script's and the window's
/// recorded ones, in frame order (a frame's script events came first, as the hosts apply them).
/// </summary>
internal static class SessionLines
{
    /// <exception cref="IOException">A file the input was in cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">A file the input was in cannot be read.</exception>
    public static IReadOnlyList<string> Upto(long frame, string? scriptPath, string? recordPath, StringWriter? kept)
    {
        var events = new List<(long Frame, string Line)>();
        if (scriptPath is not null) Add(events, File.ReadLines(scriptPath), frame);
        if (recordPath is not null) Add(events, File.ReadLines(recordPath), frame);
        if (kept is not null) Add(events, kept.ToString().Split('\n'), frame);
        // A stable sort: List.Sort is not.
        var ordered = new List<string>(events.Count);
        foreach ((_, string line) in events.OrderBy(e => e.Frame)) ordered.Add(line);
        return ordered;
    }

    private static void Add(List<(long, string)> events, IEnumerable<string> lines, long upto)
    {
        foreach (string raw in lines)
        {
            string line = raw.Trim();
            int space = line.IndexOf(' ');
            if (space <= 0 || !long.TryParse(line.AsSpan(0, space), NumberStyles.None, CultureInfo.InvariantCulture, out long frame)) continue;
            if (frame <= upto) events.Add((frame, line));
        }
    }
}
