using Tilemora.Desktop;
using Tilemora.Tests.Window;

namespace Tilemora.Tests.Release;

/// <summary>
/// An exception nobody handles, thrown on purpose on each of the program's threads, ends the
/// run with exit 70 and a crash report that says where and why and replays the session.
/// </summary>
public sealed class CrashReportTests : IDisposable
{
    internal const int CrashExit = 70;
    internal const string Seed = "3";

    // Both tutorial scenes and one placement in "Main", then a press after the crash that must not be in the report.
    private static readonly string[] Session =
    [
        "80 down 0 -5.3", "82 move 0 -1", "120 up 0 -1",
        "300 down 2.5 -5.55", "302 move 2.5 -3.5", "340 up 2.5 -3.5",
        "480 down -2.5 -5", "482 move 0 -1", "520 up 0 -1",
        "600 down 0 -5",
    ];

    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_crash_on_the_frame_thread_saves_the_game_and_its_report_replays_to_the_same_crash()
    {
        string script = _temp.File("session.txt");
        File.WriteAllLines(script, Session);
        string first = _temp.File("first");

        ProbeResult crashed = Headless(first, "--script", script, "--crash-test", "frame:560");

        string report = Report(crashed, first);
        string[] lines = File.ReadAllLines(report);
        Assert.Equal($"# {AppVersion.Line} crashed", lines[0]);
        Assert.Contains("# where: the frame thread, at frame 560", lines);
        Assert.Contains($"# seed: {Seed}", lines);
        Assert.Contains($"# save: saved to {Path.Combine(first, "tilemora.save")}", lines);
        Assert.Contains("#   System.InvalidOperationException: A crash test before frame 560.", lines);
        Assert.Contains(lines, l => l.StartsWith("# system: ", StringComparison.Ordinal));
        Assert.Contains("# graphics: none (headless)", lines);
        // The log's lines up to the crash, its first naming the version.
        Assert.Contains(lines, l => l.StartsWith($"#   {AppVersion.Line}; data folder: {first}", StringComparison.Ordinal));
        Assert.Contains("#   Scene \"Main\" loaded.", lines);
        Assert.Equal(Session[..^1], Events(lines));

        // The report is a script: played again with the seed it names, the same game crashes at the same frame with the same save.
        string again = _temp.File("again");
        ProbeResult replayed = Headless(again, "--script", report, "--crash-test", "frame:560");
        Assert.Equal(Events(lines), Events(File.ReadAllLines(Report(replayed, again))));
        Assert.Equal(File.ReadAllBytes(Path.Combine(first, "tilemora.save")), File.ReadAllBytes(Path.Combine(again, "tilemora.save")));
    }

    [Fact]
    public void A_crash_in_the_art_jobs_is_reported_as_theirs()
    {
        string data = _temp.File("art");

        ProbeResult crashed = Headless(data, "--crash-test", "art", "--frames", "100");

        string[] lines = File.ReadAllLines(Report(crashed, data));
        Assert.Contains("# where: the art jobs, at frame 0", lines);
        Assert.Contains("#   System.InvalidOperationException: A crash test in the art jobs.", lines);
        Assert.Contains("[Error] The program failed in the art jobs: InvalidOperationException: A crash test in the art jobs.", crashed.Lines);
        Assert.False(File.Exists(Path.Combine(data, "tilemora.save")));
    }

    private static ProbeResult Headless(string data, params string[] args)
    {
        using ProbeProcess game = ProbeProcess.StartWithoutDisplay(new[] { "--headless", "--seed", Seed, "--data-dir", data }.Concat(args).ToArray());
        return game.WaitForExit();
    }

    /// <summary>The one report the crash left, checked against what the program said of it.</summary>
    internal static string Report(ProbeResult crashed, string folder)
    {
        Assert.True(crashed.ExitCode == CrashExit, $"exit {crashed.ExitCode}\n{string.Join('\n', crashed.Lines)}\n{crashed.Errors}");
        string report = Assert.Single(Directory.GetFiles(folder, "crash-*.txt"));
        Assert.Contains($"A report is in {report}; sending it helps to mend it.", crashed.Errors);
        return report;
    }

    private static string[] Events(IEnumerable<string> lines) => lines.Where(l => !l.StartsWith('#')).ToArray();
}
