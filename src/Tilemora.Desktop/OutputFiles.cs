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
}
