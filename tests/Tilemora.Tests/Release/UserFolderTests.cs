/*
 * Checks which folders UserFolders picks for each system, and what FormerFolderMove.Run does with
 * a folder left by earlier versions. The folder rules run on plain strings, with the system,
 * variables and home all passed in, so one machine can test every system's row. The move tests use
 * real files: Former fills a source folder, Target names the two destinations, and both lie under
 * one temporary folder. What Run returns tells which folders the game is to use, and the MemoryLog
 * shows what it reported.
 */
using Tilemora.Platform.Files;
using Tilemora.Platform.Services;
using Tilemora.Tests.Window;

namespace Tilemora.Tests.Release;

/// <summary>Where a player's things go on each system, and the one-time move out of the folder earlier versions used.</summary>
public sealed class UserFolderTests : IDisposable
{
    /// <summary>
    /// The expected paths in the rows below spell this value out, so the two must change together.
    /// The Windows rows use it too, when APPDATA is not given.
    /// </summary>
    private const string Home = "/home/ada";
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Theory]
    // Linux: the base directory variables, their defaults, and values the rules say to ignore.
    [InlineData(DesktopSystem.Linux, "", "/home/ada/.local/share/tilemora", "/home/ada/.local/state/tilemora")]
    [InlineData(DesktopSystem.Linux, "XDG_DATA_HOME=/data", "/data/tilemora", "/home/ada/.local/state/tilemora")]
    [InlineData(DesktopSystem.Linux, "XDG_STATE_HOME=/state", "/home/ada/.local/share/tilemora", "/state/tilemora")]
    [InlineData(DesktopSystem.Linux, "XDG_DATA_HOME=/d XDG_STATE_HOME=/s", "/d/tilemora", "/s/tilemora")]
    [InlineData(DesktopSystem.Linux, "XDG_DATA_HOME=relative/data XDG_STATE_HOME=", "/home/ada/.local/share/tilemora", "/home/ada/.local/state/tilemora")]
    [InlineData(DesktopSystem.Linux, "XDG_CONFIG_HOME=/config APPDATA=/roaming", "/home/ada/.local/share/tilemora", "/home/ada/.local/state/tilemora")]
    // Windows and macOS: one folder, by the system's own variable or place; Linux's variables mean nothing there.
    [InlineData(DesktopSystem.Windows, "APPDATA=C:/Users/ada/AppData/Roaming XDG_DATA_HOME=/data", "C:/Users/ada/AppData/Roaming/Tilemora", "C:/Users/ada/AppData/Roaming/Tilemora")]
    [InlineData(DesktopSystem.Windows, "", "/home/ada/AppData/Roaming/Tilemora", "/home/ada/AppData/Roaming/Tilemora")]
    [InlineData(DesktopSystem.MacOS, "XDG_DATA_HOME=/data XDG_STATE_HOME=/state", "/home/ada/Library/Application Support/Tilemora", "/home/ada/Library/Application Support/Tilemora")]
    public void Each_system_puts_the_save_and_the_log_where_its_rules_say(DesktopSystem system, string variables, string data, string state)
    {
        UserFolders folders = UserFolders.For(system, Environment(variables), Home, "Tilemora");
        // Normal makes the separators alike first, so the rows can be written with forward slashes
        // whatever machine runs them.
        Assert.Equal((data, state), (Normal(folders.Data), Normal(folders.State)));
    }

    [Theory]
    [InlineData(DesktopSystem.Linux, "", "/home/ada/.config/Tilemora")]
    [InlineData(DesktopSystem.Linux, "XDG_CONFIG_HOME=/config", "/config/Tilemora")]
    [InlineData(DesktopSystem.Linux, "XDG_CONFIG_HOME=not/absolute", "/home/ada/.config/Tilemora")]
    [InlineData(DesktopSystem.Windows, "", null)]
    [InlineData(DesktopSystem.MacOS, "", null)]
    public void The_former_folder_is_where_earlier_versions_kept_everything(DesktopSystem system, string variables, string? former)
    {
        // Null means there is no former folder to look for on that system. Normal cannot take a
        // null, so only a real path goes through it.
        Assert.Equal(former, UserFolders.Former(system, Environment(variables), Home, "Tilemora") is string f ? Normal(f) : null);
    }

    [Fact]
    public void A_former_folder_moves_once_save_and_settings_to_the_data_folder_and_the_log_to_the_state_folder()
    {
        // Two of these belong to the data folder and one, by IsState, to the state folder, so a
        // move that ignored the split would fail below.
        string former = Former(("tilemora.save", "save"), ("review.json", "{}"), ("tilemora.log", "old log"));
        UserFolders target = Target();
        var log = new MemoryLog();

        UserFolders used = FormerFolderMove.Run(former, target, "tilemora.save", IsState, log);

        Assert.Equal(target, used);
        Assert.False(Directory.Exists(former));
        Assert.Equal("save", File.ReadAllText(Path.Combine(target.Data, "tilemora.save")));
        Assert.Equal("{}", File.ReadAllText(Path.Combine(target.Data, "review.json")));
        Assert.Equal("old log", File.ReadAllText(Path.Combine(target.State, "tilemora.log")));
        // The count takes in every kind of file: save, settings and log make 3. The whole list is
        // compared, so a second line would fail as well.
        Assert.Equal([(LogLevel.Info, $"Moved 3 files from the former data folder {former} to {target.Data} and {target.State}.")], log.Lines);

        // Once moved, a later start finds the save in place and has nothing to do.
        Directory.CreateDirectory(former);
        // The text differs from the moved save's, so a second move that overwrote it would show in
        // the next read.
        File.WriteAllText(Path.Combine(former, "tilemora.save"), "stale");
        Assert.Equal(target, FormerFolderMove.Run(former, target, "tilemora.save", IsState, log));
        Assert.Equal("save", File.ReadAllText(Path.Combine(target.Data, "tilemora.save")));
        // Still the line from the first run: the second start logged nothing.
        Assert.Single(log.Lines);
    }

    [Theory]
    [InlineData("data folder is a file")]
    [InlineData("a name is taken")]
    [InlineData("the disk fills while copying")]
    public void A_move_that_fails_leaves_the_former_folder_whole_and_the_run_uses_it(string fault)
    {
        string former = Former(("tilemora.save", "save"), ("review.json", "{}"), ("tilemora.log", "old log"));
        UserFolders target = Target();
        if (fault == "data folder is a file")
        {
            // The parent has to exist before a file can be written at the data folder's own path.
            // That file then stops a folder from being made there.
            Directory.CreateDirectory(Path.GetDirectoryName(target.Data)!);
            File.WriteAllText(target.Data, "not a folder");
        }
        else if (fault == "a name is taken")
        {
            // A folder holds the settings file's name, so that file cannot be put in place. The
            // save's name is still free, so the move is tried and not taken as done.
            Directory.CreateDirectory(Path.Combine(target.Data, "review.json"));
        }
        else
        {
            // The log's copy lands on a full device, after the others may have been copied: those go again.
            Directory.CreateDirectory(target.State);
            // The link's name must match the one the move copies under. If that suffix changed
            // only there, nothing would fail and the assertion on the returned folders would
            // break. Opening /dev/full works, but each write to it reports a full disk.
            File.CreateSymbolicLink(Path.Combine(target.State, "tilemora.log.moving"), "/dev/full");
        }
        var log = new MemoryLog();

        UserFolders used = FormerFolderMove.Run(former, target, "tilemora.save", IsState, log);

        // After a failure Run answers with the former folder for both data and state, so the game
        // keeps using the files that are still whole.
        Assert.Equal(UserFolders.Single(former), used);
        // All three sources must remain, so none may be deleted before every copy has succeeded.
        // The names are sorted because GetFiles promises no order.
        Assert.Equal(["review.json", "tilemora.log", "tilemora.save"], Directory.GetFiles(former).Select(Path.GetFileName).Order());
        Assert.Equal("save", File.ReadAllText(Path.Combine(former, "tilemora.save")));
        // A save left here would make the next start take the move as done, as the test above
        // shows, and the other files would stay behind.
        Assert.False(File.Exists(Path.Combine(target.Data, "tilemora.save")));
        Assert.False(File.Exists(Path.Combine(target.State, "tilemora.log")));
        // GetFiles throws on a path that is not a folder, and in the first case the data path is a
        // file, so only existing folders are searched for leftover copies.
        Assert.Empty(new[] { target.Data, target.State }.Where(Directory.Exists).SelectMany(d => Directory.GetFiles(d, "*.moving")));
        (LogLevel level, string message) = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, level);
        // Only the start and the end are fixed; the part in brackets depends on the fault.
        Assert.StartsWith($"The saved game in {former} could not be moved to {target.Data} (", message);
        Assert.EndsWith($"); the game goes on using {former}.", message);
    }

    [Fact]
    public void Without_a_former_folder_nothing_moves_and_nothing_is_logged()
    {
        var log = new MemoryLog();
        UserFolders target = Target();
        Assert.Equal(target, FormerFolderMove.Run(_temp.File("never-made"), target, "tilemora.save", IsState, log));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Run uses this to split the files. It matches by prefix and case: "tilemora.log" and longer
    /// names beginning with it are state, "tilemora.save" and "review.json" are data.
    /// </summary>
    private static bool IsState(string name) => name.StartsWith("tilemora.log", StringComparison.Ordinal);

    private string Former(params (string Name, string Text)[] files)
    {
        string former = _temp.File("config/Tilemora");
        Directory.CreateDirectory(former);
        foreach ((string name, string text) in files) File.WriteAllText(Path.Combine(former, name), text);
        return former;
    }

    /// <summary>
    /// Names the two folders without making them, which leaves that to the move or to a test that
    /// wants something in its way.
    /// </summary>
    private UserFolders Target() => new(_temp.File("share/tilemora"), _temp.File("state/tilemora"));

    private static Func<string, string?> Environment(string variables)
    {
        // Splits at spaces, then at the first equals sign: "XDG_DATA_HOME=/d XDG_STATE_HOME=/s"
        // gives two entries. "XDG_STATE_HOME=" gives an empty string, while a name not listed
        // gives null, so rows can test both. A value cannot contain a space, and an entry without
        // an equals sign or a repeated name throws.
        var values = variables.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=', 2)).ToDictionary(v => v[0], v => v[1]);
        return name => values.GetValueOrDefault(name);
    }

    private static string Normal(string path) => path.Replace('\\', '/');
}
