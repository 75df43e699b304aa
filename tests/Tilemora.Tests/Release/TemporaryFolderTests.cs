/*
 * Runs the program as a separate process and judges it by its output, its exit code and what it
 * leaves on disk. The folder test sets up a home with a saved game in it, starts a run that names
 * no data folder, finds the folder the run reports, and checks that this one is gone and the home
 * unchanged. A second test covers the version option.
 */
using System.Text.RegularExpressions;
using Tilemora.Desktop;
using Tilemora.Tests.Window;

namespace Tilemora.Tests.Release;

/// <summary>A replay, a headless run or a bot run without --data-dir plays on a fresh folder of its own, never on the player's game.</summary>
public sealed partial class TemporaryFolderTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// The bot run announces its folder in a line of its own form, hence a pattern for each row;
    /// the seed 4 in them comes from the --seed added to the arguments below.
    /// </summary>
    [Theory]
    [InlineData("--headless --frames 30", "^Tilemora .*; data folder: (?<folder>.+) \\(a fresh temporary folder, removed at the end\\); random seed: 4\\.$")]
    [InlineData("--headless --script {script}", "^Tilemora .*; data folder: (?<folder>.+) \\(a fresh temporary folder, removed at the end\\); random seed: 4\\.$")]
    [InlineData("--headless --bot 1", "^bot: 1 games, seed 4, data folder (?<folder>.+) \\(a fresh temporary folder, removed at the end\\)$")]
    public void A_run_that_names_no_data_folder_leaves_the_players_folders_alone_and_removes_its_own(string args, string folderLine)
    {
        string home = _temp.File("home");
        string player = Path.Combine(home, ".local", "share", "tilemora");
        Directory.CreateDirectory(player);
        // Not a real save, just bytes that would show any rewriting.
        byte[] save = [1, 2, 3];
        File.WriteAllBytes(Path.Combine(player, "tilemora.save"), save);
        string script = _temp.File("quit.txt");
        File.WriteAllText(script, "20 quit\n");
        // By the XDG convention these variables win over the defaults under HOME, so a value from
        // the machine running the tests must not lead the program away from the home made here.
        var environment = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null, ["XDG_STATE_HOME"] = null, ["XDG_CONFIG_HOME"] = null };

        using ProbeProcess game = ProbeProcess.StartWithoutDisplay(environment,
            [.. args.Replace("{script}", script).Split(' '), "--seed", "4"]);
        ProbeResult run = game.WaitForExit();

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{string.Join('\n', run.Lines)}\n{run.Errors}");
        Match named = run.Lines.Select(l => Regex.Match(l, folderLine)).FirstOrDefault(m => m.Success)
                      ?? throw new Xunit.Sdk.XunitException($"No line names the folder:\n{string.Join('\n', run.Lines)}");
        string folder = named.Groups["folder"].Value;
        // The folder has to lie under the system's temporary path, so a run that merely reports
        // the player's folder fails here.
        Assert.StartsWith(Path.GetTempPath(), folder);
        Assert.False(Directory.Exists(folder), $"{folder} is still there");
        // The player's folders: the save as it was, and nothing else made.
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(player, "tilemora.save")));
        // Searches the whole home, so a log or settings file written anywhere in it fails the test
        // as well.
        Assert.Equal([Path.Combine(player, "tilemora.save")], Directory.GetFiles(home, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void The_version_option_prints_the_version_the_build_set()
    {
        using ProbeProcess game = ProbeProcess.StartWithoutDisplay("--version");
        ProbeResult run = game.WaitForExit();
        Assert.Equal(0, run.ExitCode);
        Assert.Equal([AppVersion.Line], run.Lines);
        // Checked apart from the output, since a wrong version would match itself above; the
        // commit is optional.
        Assert.Matches("^Tilemora 1\\.0\\.0( \\(commit [0-9a-f]+\\))?$", AppVersion.Line);
    }
}
