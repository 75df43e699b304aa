/*
 * Checks how bad input is answered at two levels: the command-line and script parsers called
 * directly, and the whole program run as a process without a display. The direct tests expect a
 * FormatException and look at its message. The process tests read the exit code, the error text
 * and the output lines from a ProbeResult. Scripts, data folders and dumps go under a temporary
 * folder owned by the test instance; xUnit makes a new instance for each case and disposes of it
 * afterwards, so cases do not see each other's files.
 */
using System.Numerics;
using System.Text.Json;
using Tilemora.Desktop;
using Tilemora.Platform.Hosting;
using Tilemora.Tests.Window;

namespace Tilemora.Tests.CommandLine;

/// <summary>Bad command lines and scripts get a clear answer and a safe exit, never an unhandled exception.</summary>
public sealed class BadInputTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Each row gives the arguments and the complete message, so rewording a message in the parser
    /// means changing its row too. The long seed is 2^64, one more than a ulong can hold. Rows that
    /// combine options put --headless before or after the other one, so the check cannot depend on
    /// their order.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a value, not an empty one.")]
    [InlineData(new[] { "--script", "" }, "--script needs a value, not an empty one.")]
    [InlineData(new[] { "--dump-state", " " }, "--dump-state needs a value, not an empty one.")]
    [InlineData(new[] { "--screenshot", "" }, "--screenshot needs a value, not an empty one.")]
    [InlineData(new[] { "--record", "" }, "--record needs a value, not an empty one.")]
    [InlineData(new[] { "--art-sheet", "" }, "--art-sheet needs a value, not an empty one.")]
    [InlineData(new[] { "--art-sounds", "" }, "--art-sounds needs a value, not an empty one.")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot needs the window; it cannot be used with --headless.")]
    [InlineData(new[] { "--record", "a.txt", "--headless" }, "--record records a player at the window; it cannot be used with --headless.")]
    [InlineData(new[] { "--headless", "--frame-log", "f.txt" }, "--frame-log times the window's frames; it cannot be used with --headless.")]
    [InlineData(new[] { "--frame-log", "" }, "--frame-log needs a value, not an empty one.")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed needs a whole number, not \"1.5\".")]
    [InlineData(new[] { "--seed", "18446744073709551616" }, "--seed needs a whole number, not \"18446744073709551616\".")]
    [InlineData(new[] { "--frames", "-1" }, "--frames needs a number of frames, 0 or more.")]
    [InlineData(new[] { "--dump-state" }, "--dump-state needs a value.")]
    [InlineData(new[] { "--bot", "10" }, "--bot plays without a window; add --headless.")]
    [InlineData(new[] { "--headless", "--bot", "0" }, "--bot needs a number of games, 1 or more.")]
    [InlineData(new[] { "--headless", "--bot", "many" }, "--bot needs a whole number, not \"many\".")]
    [InlineData(new[] { "--crash-test", "frame:0" }, "--crash-test needs frame:N (N 1 or more), audio or art, not \"frame:0\".")]
    [InlineData(new[] { "--crash-test", "disk" }, "--crash-test needs frame:N (N 1 or more), audio or art, not \"disk\".")]
    [InlineData(new[] { "--headless", "--crash-test", "audio" }, "--crash-test audio needs the window's sound; it cannot be used with --headless.")]
    [InlineData(new[] { "--art-icons", "" }, "--art-icons needs a value, not an empty one.")]
    [InlineData(new[] { "--headless", "--bot", "3", "--frames", "100" }, "--bot plays its own input until its games are played; it cannot be used with --script, --frames or --dump-state.")]
    public void A_bad_command_line_is_a_usage_error_that_says_what_is_wrong(string[] args, string message)
    {
        // The Desktop prefix is needed: inside this namespace the bare name CommandLine means the
        // namespace Tilemora.Tests.CommandLine, not the parser. Assert.Throws also wants exactly
        // FormatException; a derived type would fail.
        var e = Assert.Throws<FormatException>(() => Desktop.CommandLine.Parse(args));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// A negative seed keeps its two's complement bits. -1 has all 64 bits set, which read unsigned
    /// is 2^64 - 1; -2^63 has only the top bit set, which reads as 2^63.
    /// </summary>
    [Theory]
    [InlineData("0", 0ul)]
    [InlineData("18446744073709551615", ulong.MaxValue)]
    [InlineData("-1", ulong.MaxValue)]
    [InlineData("-9223372036854775808", 9223372036854775808ul)]
    public void Any_64_bit_whole_number_is_a_seed_negative_ones_standing_for_the_same_bits(string text, ulong seed)
    {
        Assert.Equal(seed, Desktop.CommandLine.Parse(new[] { "--seed", text }).Seed);
    }

    /// <summary>
    /// 1e39 is a written number but lies beyond the largest float, about 3.4e38. 1000001 is finite
    /// yet one past the accepted range of a million either way, and it is refused with the same
    /// words.
    /// </summary>
    [Theory]
    [InlineData("3 down NaN 0", "finite coordinates")]
    [InlineData("3 move 0 Infinity", "finite coordinates")]
    [InlineData("3 up -Infinity 0", "finite coordinates")]
    [InlineData("3 down 1e39 0", "finite coordinates")]
    [InlineData("3 down 0 1000001", "finite coordinates")]
    [InlineData("3 key Banana", "unknown key \"Banana\"")]
    [InlineData("3 key F12", "unknown key \"F12\"")]
    public void A_script_line_the_game_cannot_take_is_refused_with_its_number(string line, string says)
    {
        // The bad line comes after a good event and a comment, so the expected number 3 also shows
        // that comment lines are counted.
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("1 key a\n# fine so far\n" + line + "\n"));
        Assert.StartsWith("Script line 3: ", e.Message);
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void Comments_may_follow_events_and_the_edge_of_the_coordinate_range_still_counts()
    {
        // Four things are accepted here: exponent notation, coordinates exactly on the limit, a #
        // with no space before it, and key names in any case. Key names come out in one spelling,
        // so "left" gives "Left" and "ENTER" gives "Enter".
        InputScript script = InputScript.Parse("2 down -1000000 1e6 # at the far corner\n4 key left#no space\n5 key ENTER\n6 quit # done\n");
        Assert.Equal(new[]
        {
            new ScriptEvent(2, ScriptAction.Down, new Vector2(-1e6f, 1e6f)),
            new ScriptEvent(4, ScriptAction.Key, Argument: "Left"),
            new ScriptEvent(5, ScriptAction.Key, Argument: "Enter"),
            new ScriptEvent(6, ScriptAction.Quit),
        }, script.Events);
    }

    [Fact]
    public void A_huge_bad_line_is_quoted_short()
    {
        // Five million characters must shrink to a message of at most 160. The lower bound of 20
        // keeps an empty or nearly empty message from passing.
        string line = "7 " + new string('x', 5_000_000);
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(line));
        Assert.InRange(e.Message.Length, 20, 160);
    }

    [Fact]
    public void A_script_past_its_size_bound_is_refused_before_it_is_read()
    {
        string path = _temp.File("huge.txt");
        // SetLength makes the file one byte too long without writing any content. The using closes
        // it before Load opens the same path; File.Create does not share the file while it is
        // open.
        using (FileStream f = File.Create(path)) f.SetLength(InputScript.MaxBytes + 1);
        var e = Assert.Throws<FormatException>(() => InputScript.Load(path));
        Assert.Contains("16 MiB", e.Message);
    }

    /// <summary>
    /// Blocks until the program has ended. The process object is disposed of on return, so callers
    /// work from the result alone.
    /// </summary>
    private ProbeResult Run(params string[] args)
    {
        using ProbeProcess run = ProbeProcess.StartWithoutDisplay(args);
        return run.WaitForExit();
    }

    /// <summary>
    /// Exit code 2 stands for a refused command line or script, 1 for a run whose output could not
    /// be written. The first column is a label that the test turns into arguments, and the last is
    /// only a fragment of the expected error text.
    /// </summary>
    public static TheoryData<string, int, string> ProgramRuns => new()
    {
        { "empty data folder", 2, "--data-dir needs a value, not an empty one." },
        { "screenshot headless", 2, "--screenshot needs the window" },
        { "NaN drag", 2, "Script line 1: \"down\" needs finite coordinates" },
        { "unknown key", 2, "Script line 2: unknown key \"Hyper\"" },
        { "dump under /proc", 1, "cannot be written" },
    };

    [Theory]
    [MemberData(nameof(ProgramRuns))]
    public void The_program_answers_bad_input_on_stderr_with_a_nonzero_exit(string row, int exit, string says)
    {
        string script = _temp.File("bad.txt");
        File.WriteAllText(script, row == "NaN drag" ? "1 down NaN 0\n" : "1 key a\n2 key Hyper\n");
        string data = _temp.File("data");
        // The last arm serves both script rows, "NaN drag" and "unknown key". A new row whose
        // label has no arm of its own would also run the script. The /proc path cannot be created
        // because Linux lets no one make folders there.
        string[] args = row switch
        {
            "empty data folder" => new[] { "--headless", "--data-dir", "" },
            "screenshot headless" => new[] { "--headless", "--screenshot", _temp.File("a.png") },
            "dump under /proc" => new[] { "--headless", "--frames", "5", "--data-dir", data, "--dump-state", "/proc/tilemora/state.json" },
            _ => new[] { "--headless", "--frames", "5", "--data-dir", data, "--script", script },
        };
        ProbeResult result = Run(args);
        Assert.Equal(exit, result.ExitCode);
        Assert.Contains(says, result.Errors);
        Assert.DoesNotContain("Unhandled exception", result.Errors);
        // A .NET stack trace prints its frames as "   at " and the method's full name, so this
        // finds a trace on either stream, even one that the program caught and printed itself.
        Assert.DoesNotContain("   at Tilemora.", result.Errors + string.Join("\n", result.Lines));
    }

    [Fact]
    public void Outputs_get_their_missing_folders_and_the_art_commands_say_what_they_wrote()
    {
        string state = _temp.File("a/b/state.json");
        ProbeResult run = Run("--headless", "--frames", "3", "--data-dir", _temp.File("data"), "--dump-state", state);
        Assert.True(run.ExitCode == 0, run.ToString());
        // A first start opens on the start-up scene, which the dump names.
        Assert.Equal("Startup", JsonDocument.Parse(File.ReadAllText(state)).RootElement.GetProperty("scene").GetString());

        string sheet = _temp.File("art/sheet.png"), sounds = _temp.File("art/sounds");
        // Both art options go into one run. It has no --headless and no display, so exit code 0
        // shows that these commands do their work without a window.
        ProbeResult art = Run("--art-sheet", sheet, "--art-sounds", sounds);
        Assert.True(art.ExitCode == 0, art.ToString());
        Assert.Contains(art.Lines, l => l.StartsWith("Art sheet of ", StringComparison.Ordinal) && l.EndsWith($"written to {sheet}.", StringComparison.Ordinal));
        Assert.Contains(art.Lines, l => l.Contains($"written to {sounds}", StringComparison.Ordinal));
        Assert.True(new FileInfo(sheet).Length > 0);
        // The count is fixed, so adding or removing an exported sound means changing it here.
        Assert.Equal(11, Directory.GetFiles(sounds, "*.wav").Length);
    }

    [Fact]
    public void A_log_file_on_a_full_disk_gives_one_warning_and_the_game_goes_on()
    {
        string data = _temp.File("full");
        Directory.CreateDirectory(data);
        // On Linux every write to /dev/full fails with "no space left on device". The link has to
        // stand under the log's own name in the data folder before the program starts.
        File.CreateSymbolicLink(Path.Combine(data, "tilemora.log"), "/dev/full");
        string state = _temp.File("full.json");
        ProbeResult run = Run("--headless", "--frames", "30", "--data-dir", data, "--dump-state", state);

        Assert.True(run.ExitCode == 0, run.ToString());
        // Single fails on two matches as well as on none, so a warning repeated for each failed
        // write in the 30 frames would be caught.
        Assert.Single(run.Lines, l => l.StartsWith("[Warning] The log file ", StringComparison.Ordinal));
        Assert.True(File.Exists(state));
    }
}
