using Tilemora.Platform.Files;

namespace Tilemora.Core.SaveFormat;

/// <summary>The save on disk: written whole or not at all, read with a size limit.</summary>
public static class SaveFile
{
    public const string FileName = "tilemora.save";

    /// <summary>Where a save that cannot be read is kept, beside the save itself.</summary>
    public const string DamagedFileName = "tilemora.save.bad";

    /// <summary>Damaged files kept: the latest as <see cref="DamagedFileName"/>, older ones numbered after it.</summary>
    public const int DamagedFilesKept = 4;

    /// <summary>The save file in a data folder.</summary>
    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>
    /// Replaces the file at <paramref name="path"/>; a failure (an <see cref="IOException"/> or an
    /// <see cref="UnauthorizedAccessException"/>) leaves the previous save in place and is rethrown.
    /// </summary>
    public static void Write(string path, Save save) =>
        FileStore.ReplaceAtomically(path, stream => SaveWriter.Write(save, stream));

    /// <summary>
    /// Saves written by an <see cref="IFileWrites"/>, perhaps on another thread, each from a record
    /// filled when it is asked for: two records kept, their lists made for <paramref name="entries"/>
    /// each, so that not even a record's first fill asks for memory.
    /// </summary>
    public static RecordHandOver<Save> HandOver(int entries) =>
        new(() => new Save { boardState = new(entries), shapeState = new(entries), shapeRotationState = new(entries) },
            static (save, stream) => SaveWriter.Write(save, stream));

    /// <summary>
    /// The save at <paramref name="path"/>: <see cref="SaveFormatException"/> when its content is
    /// not a readable save; an <see cref="IOException"/> (a missing file among them, and anything
    /// that is not a regular file) or an <see cref="UnauthorizedAccessException"/> when the file
    /// cannot be read.
    /// </summary>
    public static Save Read(string path)
    {
        byte[] data;
        try
        {
            data = FileStore.ReadAllBounded(path, SaveReader.MaxInputBytes);
        }
        catch (InvalidDataException tooLarge)
        {
            throw new SaveFormatException($"The save file is too large: {tooLarge.Message}", tooLarge);
        }
        return SaveReader.Read(data);
    }

    /// <summary>
    /// The save at <paramref name="path"/> without exceptions: missing, read, damaged, or out of
    /// reach (permissions, a failing disk, not a regular file) with the reason. Nothing on disk changes.
    /// </summary>
    public static SaveLoad Load(string path)
    {
        try
        {
            return new SaveLoad(SaveLoadStatus.Loaded, Read(path), null);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new SaveLoad(SaveLoadStatus.Missing, null, null);
        }
        // A pipe or a device there holds no game of the player's; setting it aside lets the game save again.
        catch (Exception e) when (e is SaveFormatException or NotRegularFileException)
        {
            return new SaveLoad(SaveLoadStatus.Unreadable, null, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new SaveLoad(SaveLoadStatus.Unreachable, null, e.Message);
        }
    }

    /// <summary>
    /// Moves an unreadable save aside as <see cref="DamagedFileName"/>, so the next save does not
    /// overwrite it; earlier damaged files move on to ".bad.1" and after, the oldest dropped.
    /// </summary>
    public static string MoveAside(string path)
    {
        string aside = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, DamagedFileName);
        FileStore.MoveAside(path, aside, DamagedFilesKept);
        return aside;
    }

    /// <summary>Removes what saves that were killed halfway left beside <paramref name="path"/>; see <see cref="FileStore.RemoveTemporaries"/>.</summary>
    public static int RemoveTemporaries(string path, Action<string, Exception> failed) =>
        FileStore.RemoveTemporaries(path, failed);
}

public enum SaveLoadStatus
{
    /// <summary>There is no save file: a first start.</summary>
    Missing,
    Loaded,
    /// <summary>A file is there but holds no readable save: damaged, it is set aside.</summary>
    Unreadable,
    /// <summary>A file is there but cannot be read (permissions, the disk, not a regular file): it is left alone.</summary>
    Unreachable,
}

/// <summary>What reading the save file found; <see cref="Save"/> is set when it was read, <see cref="Problem"/> when it was not.</summary>
public readonly record struct SaveLoad(SaveLoadStatus Status, Save? Save, string? Problem);
