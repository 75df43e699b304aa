using Tilemora.Core;
using Tilemora.Core.SaveFormat;
using Tilemora.Platform.Files;
using Tilemora.Platform.Services;

namespace Tilemora.Desktop;

/// <summary>
/// The folders a run keeps its things in: the one named on the command line; a fresh temporary
/// one for a run that replays or tests (removed when it ends); or the player's own, by the
/// system's rules, with what an earlier version kept in its one folder moved over first.
/// </summary>
internal sealed class RunFolders : IDisposable
{
    private RunFolders(UserFolders folders, bool temporary)
    {
        Folders = folders;
        Temporary = temporary;
    }

    public UserFolders Folders { get; }
    public string Data => Folders.Data;
    public string State => Folders.State;

    /// <summary>The folder is the run's own and goes when it ends.</summary>
    public bool Temporary { get; }

    /// <summary>
    /// The folders for <paramref name="options"/>, made if missing. A move of an earlier version's
    /// folder is logged into <paramref name="moveLog"/>, as the run's own log is not open yet.
    /// </summary>
    /// <exception cref="IOException">A folder cannot be made.</exception>
    /// <exception cref="UnauthorizedAccessException">A folder cannot be made.</exception>
    public static RunFolders Choose(CommandLine options, ILog moveLog)
    {
        RunFolders chosen;
        if (options.DataDir is string named) chosen = new RunFolders(UserFolders.Single(named), false);
        else if (options.OwnsTemporaryFolder) chosen = new RunFolders(UserFolders.Single(Directory.CreateTempSubdirectory("tilemora-run-").FullName), true);
        else
        {
            DesktopSystem system = UserFolders.CurrentSystem;
            string home = HomeFolder();
            UserFolders own = UserFolders.For(system, Environment.GetEnvironmentVariable, home, DataFolder.Name);
            UserFolders used = UserFolders.Former(system, Environment.GetEnvironmentVariable, home, DataFolder.Name) is string former
                ? FormerFolderMove.Run(former, own, SaveFile.FileName, IsStateFile, moveLog)
                : own;
            chosen = new RunFolders(used, false);
        }
        Directory.CreateDirectory(chosen.Data);
        Directory.CreateDirectory(chosen.State);
        return chosen;
    }

    /// <summary>
    /// The user's home, as it is named: the system's lookup answers "" for a home that does not
    /// exist, and a relative folder would put the player's game wherever the program was started.
    /// </summary>
    /// <exception cref="IOException">No absolute home folder is named.</exception>
    private static string HomeFolder()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (!Path.IsPathFullyQualified(home)) throw new IOException($"no home folder is set (HOME is \"{home}\")");
        return home;
    }

    /// <summary>The log (and its earlier file) and crash reports explain runs; everything else is the player's.</summary>
    public static bool IsStateFile(string name) =>
        name.StartsWith(DataFolder.LogFile, StringComparison.Ordinal) || name.StartsWith(Crashes.CrashReport.Prefix, StringComparison.Ordinal);

    /// <summary>What the run's first log line says about the folders.</summary>
    public string Describe() =>
        Temporary ? $"data folder: {Data} (a fresh temporary folder, removed at the end)"
        : Data == State ? $"data folder: {Data}"
        : $"data folder: {Data}; log and crash reports: {State}";

    /// <summary>Removes a temporary folder; everything in it was the run's own.</summary>
    public void Dispose()
    {
        if (!Temporary) return;
        try { Directory.Delete(Data, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The temporary data folder {Data} could not be removed: {e.Message}");
        }
    }
}
