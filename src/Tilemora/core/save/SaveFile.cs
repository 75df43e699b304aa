using Tilemora.Platform.Files;

namespace Tilemora.Core.SaveFormat;

/// <summary>The save on disk: written whole or not at all, read with a size limit.</summary>
public static class SaveFile
{
    public const string FileName = "tilemora.save";

    /// <summary>Where a save that cannot be read is kept, beside the save itself.</summary>
    public const string DamagedFileName = "tilemora.save.bad";

    /// <summary>
    /// Replaces the file at <paramref name="path"/>; a failure (an <see cref="IOException"/> or an
    /// <see cref="UnauthorizedAccessException"/>) leaves the previous save in place and is rethrown.
    /// </summary>
    public static void Write(string path, Save save) =>
        FileStore.ReplaceAtomically(path, SaveWriter.Write(save));

    /// <summary>
    /// The save at <paramref name="path"/>: <see cref="SaveFormatException"/> when its content is
    /// not a readable save; an <see cref="IOException"/> (a missing file among them) or an
    /// <see cref="UnauthorizedAccessException"/> when the file cannot be read.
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
}
