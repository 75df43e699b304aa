using System.Globalization;
using System.Numerics;
using Tilemora.Platform.Files;
using Tilemora.Platform.Input;

namespace Tilemora.Platform.Hosting;

public enum ScriptAction { Down, Move, Up, Key, Pause, Resume, Quit, CoverEnd }

/// <summary>One line of a replay script: what happens at the start of which frame.</summary>
public readonly record struct ScriptEvent(long Frame, ScriptAction Action, Vector2 World = default, string? Argument = null);

/// <summary>
/// Input to replay, one event a line: <c>FRAME down X Y</c>, <c>FRAME move X Y</c>,
/// <c>FRAME up X Y</c> (world units), <c>FRAME key K</c>, <c>FRAME pause</c>,
/// <c>FRAME resume</c>, <c>FRAME quit</c>, <c>FRAME ad finished|skipped|failed</c> (how the
/// screen's cover, a video in the recorded window, ended; see <see cref="IScriptedCover"/>).
/// <c>#</c> starts a comment, on a line of its own or after an event; blank lines are ignored.
/// </summary>
public sealed class InputScript
{
    /// <summary>The largest script read: about a million events, hours of play, and a bound on the memory a bad file can take.</summary>
    public const long MaxBytes = 16L << 20;

    /// <summary>Beyond any place on a screen, however far a camera has moved: a coordinate past this is a broken script.</summary>
    public const float MaxCoordinate = 1e6f;

    private readonly List<ScriptEvent> _events;

    private InputScript(List<ScriptEvent> events) => _events = events;

    public IReadOnlyList<ScriptEvent> Events => _events;

    /// <exception cref="FormatException">A line is malformed; the message names it.</exception>
    public static InputScript Parse(string text) => Parse(new StringReader(text));

    /// <exception cref="FormatException">A line is malformed, or the file is larger than <see cref="MaxBytes"/>.</exception>
    /// <exception cref="IOException">The file cannot be read, or is not a regular file (a pipe would hold the start).</exception>
    public static InputScript Load(string path)
    {
        byte[] contents;
        try { contents = FileStore.ReadAllBounded(path, (int)MaxBytes); }
        catch (InvalidDataException) { throw TooLarge(); }
        using var reader = new StreamReader(new MemoryStream(contents));
        return Parse(reader);
    }

    private static FormatException TooLarge() =>
        new($"The script is larger than {MaxBytes >> 20} MiB, the most a script may hold.");

    private static InputScript Parse(TextReader reader)
    {
        var events = new List<ScriptEvent>();
        int number = 0;
        while (reader.ReadLine() is string raw)
        {
            number++;
            ReadOnlySpan<char> line = raw;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            events.Add(ParseLine(line.ToString(), number));
        }
        // A stable sort keeps lines of the same frame in the order written.
        List<ScriptEvent> ordered = events.OrderBy(e => e.Frame).ToList();
        return new InputScript(ordered);
    }

    private static ScriptEvent ParseLine(string line, int number)
    {
        string[] parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frame))
            throw Bad(number, $"expected \"FRAME action ...\", found \"{Quote.Short(line)}\".");
        string action = parts[1].ToLowerInvariant();
        switch (action)
        {
            case "down":
            case "move":
            case "up":
                if (parts.Length != 4 || !TryFloat(parts[2], out float x) || !TryFloat(parts[3], out float y))
                    throw Bad(number, $"\"{action}\" needs two numbers, X and Y.");
                if (!Usable(x) || !Usable(y))
                    throw Bad(number, $"\"{action}\" needs finite coordinates within ±{MaxCoordinate:0e0} world units, not \"{Quote.Short(parts[2] + " " + parts[3])}\".");
                var kind = action == "down" ? ScriptAction.Down : action == "move" ? ScriptAction.Move : ScriptAction.Up;
                return new ScriptEvent(frame, kind, new Vector2(x, y));
            case "key":
                if (parts.Length != 3) throw Bad(number, "\"key\" needs one key name.");
                string key = KeyName.Find(parts[2])
                    ?? throw Bad(number, $"unknown key \"{Quote.Short(parts[2])}\"; the keys are {KeyName.Known}.");
                return new ScriptEvent(frame, ScriptAction.Key, Argument: key);
            case "pause": return Bare(frame, ScriptAction.Pause, parts, number);
            case "resume": return Bare(frame, ScriptAction.Resume, parts, number);
            case "quit": return Bare(frame, ScriptAction.Quit, parts, number);
            case "ad":
                if (parts.Length != 3 || parts[2] is not ("finished" or "skipped" or "failed"))
                    throw Bad(number, "\"ad\" needs finished, skipped or failed.");
                return new ScriptEvent(frame, ScriptAction.CoverEnd, Argument: string.Intern(parts[2]));
            default:
                throw Bad(number, $"unknown action \"{Quote.Short(parts[1])}\".");
        }
    }

    private static FormatException Bad(int number, string what) => new($"Script line {number}: {what}");

    private static ScriptEvent Bare(long frame, ScriptAction action, string[] parts, int number) =>
        parts.Length == 2 ? new ScriptEvent(frame, action)
                          : throw Bad(number, $"\"{Quote.Short(parts[1])}\" takes no arguments.");

    private static bool TryFloat(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    private static bool Usable(float v) => float.IsFinite(v) && MathF.Abs(v) <= MaxCoordinate;
}
