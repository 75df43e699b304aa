using System.Globalization;
using System.Text;

namespace Tilemora.Desktop.Crashes;

/// <summary>
/// What a crash leaves for the player to send: a text file that is itself a replay script. Every
/// line that describes the crash is a comment; the lines after them are the input of the session
/// up to the crash, so <c>--seed N --script crash-DATE.txt</c> plays the session to the same point.
/// </summary>
internal sealed class CrashReport
{
    public required Exception Exception { get; init; }
    public required string Where { get; init; }
    public required ulong Seed { get; init; }
    /// <summary>The frame that was running or about to run, as a script numbers it.</summary>
    public long Frame { get; init; }
    public string? Graphics { get; init; }
    public bool Headless { get; init; }
    public IReadOnlyList<string> RecentLog { get; init; } = [];
    public string Saved { get; set; } = "not tried";
    public IReadOnlyList<string> Session { get; init; } = [];

    public const string Prefix = "crash-";

    /// <summary>Writes the report into <paramref name="folder"/> under a name of its own; its path.</summary>
    /// <exception cref="IOException">It cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">It cannot be written.</exception>
    public string Write(string folder, DateTime utc)
    {
        Directory.CreateDirectory(folder);
        string stamp = utc.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, $"{Prefix}{stamp}.txt");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{Prefix}{stamp}-{n}.txt");
        File.WriteAllText(path, Text(Path.GetFileName(path), utc));
        return path;
    }

    public string Text(string fileName, DateTime utc)
    {
        var text = new StringBuilder();
        void Comment(string line) => text.Append("# ").Append(line).Append('\n');
        void Indented(string block)
        {
            foreach (string line in block.Split('\n')) Comment("  " + line.TrimEnd('\r'));
        }

        Comment($"{AppVersion.Line} crashed");
        Comment($"time: {utc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC");
        Comment($"system: {AppVersion.System}");
        Comment($"graphics: {Graphics ?? (Headless ? "none (headless)" : "not known yet")}");
        Comment($"where: the {Where}, at frame {Frame}");
        Comment($"seed: {Seed}");
        Comment($"save: {Saved}");
        Comment("exception:");
        Indented(Exception.ToString());
        Comment($"the last {RecentLog.Count} log lines:");
        foreach (string line in RecentLog) Indented(line);
        Comment($"replay: --headless --seed {Seed} --script {fileName}");
        Comment("the session's input up to the crash:");
        foreach (string line in Session) text.Append(line).Append('\n');
        return text.ToString();
    }
}
