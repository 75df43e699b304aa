using System.Text.Json;

namespace Tilemora.Platform.Files;

/// <summary>The small JSON files beside a program, read the way every one of them must be.</summary>
public static class JsonFile
{
    /// <summary>
    /// The document in <paramref name="path"/>: only a regular file, never more than
    /// <paramref name="maxBytes"/> read whatever length the file system reports, and a leading
    /// UTF-8 byte order mark (which editors add) skipped.
    /// </summary>
    /// <exception cref="InvalidDataException">The file holds more than <paramref name="maxBytes"/>.</exception>
    public static JsonDocument Read(string path, int maxBytes, JsonDocumentOptions options = default)
    {
        byte[] bytes = FileStore.ReadAllBounded(path, maxBytes);
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
        return JsonDocument.Parse(json, options);
    }
}
