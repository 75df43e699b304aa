using System.Globalization;
using System.Runtime.ExceptionServices;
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

    private static readonly ImmediateFileWrites InTheCall = new();

    /// <summary>Written beside the old file and moved over it, in the call, so a failed write never leaves half a record.</summary>
    public void Save(string path, ILog log) => Save(path, log, InTheCall);

    /// <summary>
    /// As <see cref="Save(string, ILog)"/>, through <paramref name="writes"/>: the record as it is now,
    /// written when they get to it, after what was asked of them before; a failure is told on the frame thread.
    /// </summary>
    public void Save(string path, ILog log, IFileWrites writes)
    {
        var taken = new MemoryStream();
        Write(taken);
        byte[] bytes = taken.ToArray();
        writes.Replace(path, file => file.Write(bytes), failure =>
        {
            if (failure is IOException or UnauthorizedAccessException) Unwritten(path, log, failure);
            else if (failure is not null) ExceptionDispatchInfo.Throw(failure);
        });
    }

    private void Write(Stream file)
    {
        using var json = new Utf8JsonWriter(file, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteNumber("launches", Launches);
        json.WriteNumber("playSeconds", PlaySeconds);
        if (LastShownUtc is DateTime last) json.WriteString("lastShownUtc", last.ToString("O", CultureInfo.InvariantCulture));
        json.WriteBoolean("rated", Rated);
        json.WriteEndObject();
    }

    private static void Unwritten(string path, ILog log, Exception e) =>
        log.Warning($"The review prompt's record {path} cannot be written: {e.Message}");
}
