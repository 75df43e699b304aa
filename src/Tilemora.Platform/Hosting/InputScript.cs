using System.Globalization;
using System.Numerics;

namespace Tilemora.Platform.Hosting;

public enum ScriptAction { Down, Move, Up, Key, Pause, Resume, Quit, Ad }

/// <summary>One line of a replay script: what happens at the start of which frame.</summary>
public readonly record struct ScriptEvent(long Frame, ScriptAction Action, Vector2 World = default, string? Argument = null);

/// <summary>
/// Input to replay, one event a line: <c>FRAME down X Y</c>, <c>FRAME move X Y</c>,
/// <c>FRAME up X Y</c> (world units), <c>FRAME key K</c>, <c>FRAME pause</c>,
/// <c>FRAME resume</c>, <c>FRAME quit</c>, <c>FRAME ad finished|skipped|failed</c>.
/// Blank lines and lines starting with # are ignored.
/// </summary>
public sealed class InputScript
{
    private readonly List<ScriptEvent> _events;

    private InputScript(List<ScriptEvent> events) => _events = events;

    public IReadOnlyList<ScriptEvent> Events => _events;

    public static InputScript Parse(string text)
    {
        var events = new List<ScriptEvent>();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            events.Add(ParseLine(line, i + 1));
        }
        // A stable sort keeps lines of the same frame in the order written.
        List<ScriptEvent> ordered = events.OrderBy(e => e.Frame).ToList();
        return new InputScript(ordered);
    }

    public static InputScript Load(string path) => Parse(File.ReadAllText(path));

    private static ScriptEvent ParseLine(string line, int number)
    {
        string[] parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frame))
            throw new FormatException($"Script line {number}: expected \"FRAME action ...\", found \"{line}\".");
        string action = parts[1].ToLowerInvariant();
        switch (action)
        {
            case "down":
            case "move":
            case "up":
                if (parts.Length != 4 || !TryFloat(parts[2], out float x) || !TryFloat(parts[3], out float y))
                    throw new FormatException($"Script line {number}: \"{action}\" needs two numbers, X and Y.");
                var kind = action == "down" ? ScriptAction.Down : action == "move" ? ScriptAction.Move : ScriptAction.Up;
                return new ScriptEvent(frame, kind, new Vector2(x, y));
            case "key":
                if (parts.Length != 3) throw new FormatException($"Script line {number}: \"key\" needs one key name.");
                return new ScriptEvent(frame, ScriptAction.Key, Argument: NormaliseKey(parts[2]));
            case "pause": return Bare(frame, ScriptAction.Pause, parts, number);
            case "resume": return Bare(frame, ScriptAction.Resume, parts, number);
            case "quit": return Bare(frame, ScriptAction.Quit, parts, number);
            case "ad":
                if (parts.Length != 3 || parts[2] is not ("finished" or "skipped" or "failed"))
                    throw new FormatException($"Script line {number}: \"ad\" needs finished, skipped or failed.");
                return new ScriptEvent(frame, ScriptAction.Ad, Argument: parts[2]);
            default:
                throw new FormatException($"Script line {number}: unknown action \"{parts[1]}\".");
        }
    }

    private static ScriptEvent Bare(long frame, ScriptAction action, string[] parts, int number) =>
        parts.Length == 2 ? new ScriptEvent(frame, action)
                          : throw new FormatException($"Script line {number}: \"{parts[1]}\" takes no arguments.");

    private static bool TryFloat(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    /// <summary>Letters and digits as the developer keys name them; named keys as written.</summary>
    public static string NormaliseKey(string key) =>
        key.Length == 1 ? key.ToLowerInvariant()
        : string.Equals(key, "escape", StringComparison.OrdinalIgnoreCase) ? "Escape"
        : string.Equals(key, "f11", StringComparison.OrdinalIgnoreCase) ? "F11"
        : key;
}
