namespace Tilemora.Core.SaveFormat;

/// <summary>
/// The bytes are not a save this game can read: damaged, cut short, too large, or another
/// kind of file. The only failure the save reader lets out, so the caller can fall back to a
/// fresh record and keep the bad file aside.
/// </summary>
public sealed class SaveFormatException : Exception
{
    public SaveFormatException(string message) : base(message) { }

    public SaveFormatException(string message, Exception innerException) : base(message, innerException) { }

    internal static SaveFormatException Truncated(int offset) =>
        new($"The save file is truncated at offset {offset}.");
}
