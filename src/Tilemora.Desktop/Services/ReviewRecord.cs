using System.Globalization;
using System.Text.Json;
using Tilemora.Platform.Files;
using Tilemora.Platform.Services;

namespace Tilemora.Desktop.Services;

/// <summary>
/// What the review prompt remembers between runs, in a small file of its own in the data
/// folder: launches, seconds of play, when it last asked, and whether the player chose to rate.
/// A file that cannot be read is reported and the prompt starts from nothing.
/// </summary>
internal sealed class ReviewRecord
{
    public const string FileName = "review.json";

    // Far more than the record ever takes: anything larger is not this file.
    private const int MaxBytes = 16 * 1024;

    public int Launches { get; set; }
    public double PlaySeconds { get; set; }
    public DateTime? LastShownUtc { get; set; }
    public bool Rated { get; set; }

    public static ReviewRecord Load(string path, ILog log)
    {
        var record = new ReviewRecord();
        if (!File.Exists(path)) return record;
        try
        {
            using JsonDocument doc = JsonFile.Read(path, MaxBytes);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("it does not hold an object");
            if (root.TryGetProperty("launches", out JsonElement launches)) record.Launches = Math.Max(0, launches.GetInt32());
            if (root.TryGetProperty("playSeconds", out JsonElement play)) record.PlaySeconds = Math.Max(0.0, play.GetDouble());
            if (root.TryGetProperty("lastShownUtc", out JsonElement last) && last.ValueKind == JsonValueKind.String)
                record.LastShownUtc = DateTime.Parse(last.GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind).ToUniversalTime();
            if (root.TryGetProperty("rated", out JsonElement rated)) record.Rated = rated.GetBoolean();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException
                                      or InvalidOperationException or FormatException)
        {
            log.Warning($"The review prompt's record {path} cannot be read ({e.Message}); it starts afresh.");
            return new ReviewRecord();
        }
        return record;
    }

    /// <summary>Written beside the old file and moved over it, so a failed write never leaves half a record.</summary>
    public void Save(string path, ILog log)
    {
        try
        {
            FileStore.ReplaceAtomically(path, file =>
            {
                using var json = new Utf8JsonWriter(file, new JsonWriterOptions { Indented = true });
                json.WriteStartObject();
                json.WriteNumber("launches", Launches);
                json.WriteNumber("playSeconds", PlaySeconds);
                if (LastShownUtc is DateTime last) json.WriteString("lastShownUtc", last.ToString("O", CultureInfo.InvariantCulture));
                json.WriteBoolean("rated", Rated);
                json.WriteEndObject();
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The review prompt's record {path} cannot be written: {e.Message}");
        }
    }
}
