using Tilemora.Core;
using Tilemora.Core.SaveFormat;
using Tilemora.Desktop.Services;
using Tilemora.Platform.Files;
using Tilemora.Platform.Services;

namespace Tilemora.Desktop;

/// <summary>
/// The files a run is asked to leave behind, checked before it starts: their folders are made,
/// and a place no file can be written to is refused at once rather than after a whole session.
/// </summary>
internal static class OutputFiles
{
    /// <summary>Makes the folder of <paramref name="path"/> and tries the file; the reason it cannot be written, or none.</summary>
    public static string? Prepare(string path, bool isFolder = false)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = isFolder ? full : Path.GetDirectoryName(full);
            if (folder is not null) Directory.CreateDirectory(folder);
            if (isFolder) return null;
            // Opening a pipe to write waits for a reader, and a device takes whatever it is given.
            FileStore.RefuseNonRegular(full);
            bool existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// The game's own file that <paramref name="output"/> would overwrite (the save, what saving
    /// leaves beside it, the log, the lock, a settings file), or none.
    /// </summary>
    public static string? GameFileAt(string output, string dataDir)
    {
        string[] own =
        {
            SaveFile.PathIn(dataDir), Path.Combine(dataDir, DataFolder.LogFile),
            ConsoleFileLog.PreviousFile(Path.Combine(dataDir, DataFolder.LogFile)), Path.Combine(dataDir, DataFolder.LockFile),
            Path.Combine(dataDir, ReviewRecord.FileName), Path.Combine(AppContext.BaseDirectory, ServiceSettings.FileName),
        };
        try
        {
            foreach (string file in own)
                if (FileStore.SameFile(output, file)) return file;
            // The damaged saves kept aside and the temporaries of a save all start with the save's name.
            string save = SaveFile.PathIn(dataDir);
            if (FileStore.SameFile(Path.GetDirectoryName(Path.GetFullPath(output))!, dataDir)
                && Path.GetFileName(output).StartsWith(SaveFile.FileName, StringComparison.Ordinal)) return save;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // A path whose links cannot be followed is no game file; writing it fails, and says so, later.
        }
        return null;
    }
}
