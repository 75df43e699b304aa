using Tilemora.Core;
using Tilemora.Platform.Files;

namespace Tilemora.Desktop;

/// <summary>
/// One copy of the game per data folder: two would each save over the other's game, and the
/// last to save would win. A second start is refused before it reads or writes anything.
/// </summary>
internal static class DataFolderLock
{
    /// <summary>The exit code of a start refused because the folder is in use.</summary>
    public const int InUse = 1;

    /// <summary>The lock, or null with <paramref name="refused"/> set to the exit code to end with.</summary>
    public static FolderLock? Take(string dataDir, out int? refused)
    {
        refused = null;
        try
        {
            if (FolderLock.TryTake(Path.Combine(dataDir, DataFolder.LockFile)) is FolderLock held) return held;
            Console.Error.WriteLine(InUseLine(dataDir));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The data folder {dataDir} cannot be locked for this copy of the game: {e.Message}");
        }
        refused = InUse;
        return null;
    }

    /// <summary>As <see cref="Take"/> for a folder that was named; none is taken, nor refused, for none.</summary>
    public static FolderLock? TakeIfGiven(string? dataDir, out int? refused)
    {
        refused = null;
        if (dataDir is null) return null;
        try { Directory.CreateDirectory(dataDir); }
        // The run that uses the folder says why it cannot, in its own words.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        return Take(dataDir, out refused);
    }

    public static string InUseLine(string dataDir) => $"another Tilemora is using {dataDir}";
}
