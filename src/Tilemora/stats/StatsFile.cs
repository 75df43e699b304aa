using System.Globalization;
using System.Text.Json;
using Tilemora.Platform.Files;

namespace Tilemora.Stats;

/// <summary>
/// The statistics on disk, stats.json beside the save: written whole or not at all, read with a
/// size limit and every number checked. A file that cannot be read is set aside as
/// stats.json.bad and the statistics start afresh; the save file is never touched.
/// </summary>
public static class StatsFile
{
    public const string FileName = "stats.json";
    public const string DamagedFileName = "stats.json.bad";

    /// <summary>Far above what ten best games and the totals take; a larger file is not ours.</summary>
    public const int MaxBytes = 64 * 1024;

    private const string DateFormat = "yyyy-MM-ddTHH:mm:ssZ";

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <exception cref="IOException">The file cannot be written; the previous one is still whole.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file may not be written.</exception>
    public static void Write(string path, GameStats stats) =>
        FileStore.ReplaceAtomically(path, stream => Write(stream, stats));

    /// <summary>
    /// Statistics written by an <see cref="IFileWrites"/>, perhaps on another thread, each from a
    /// copy taken when it is asked for into one of two kept records.
    /// </summary>
    public static RecordHandOver<GameStats> HandOver() => new(static () => new GameStats(), static (stats, stream) => Write(stream, stats));

    private static void Write(Stream stream, GameStats stats)
    {
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        WriteStats(json, stats);
    }

    /// <summary>
    /// The statistics at <paramref name="path"/>; a fresh record when there is no file. A file that
    /// is there but unreadable gives a fresh record too, and <paramref name="problem"/> says why.
    /// </summary>
    public static GameStats Read(string path, out string? problem)
    {
        problem = null;
        try
        {
            using JsonDocument doc = JsonFile.Read(path, MaxBytes, new JsonDocumentOptions { MaxDepth = 8 });
            return ReadStats(doc.RootElement);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new GameStats();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException
                                      or InvalidDataException or InvalidOperationException or FormatException)
        {
            problem = e.Message;
            return new GameStats();
        }
    }

    /// <summary>Keeps an unreadable file for a look, so the next write does not overwrite it.</summary>
    public static string MoveAside(string path)
    {
        string aside = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, DamagedFileName);
        FileStore.MoveAside(path, aside);
        return aside;
    }

    private static void WriteStats(Utf8JsonWriter json, GameStats s)
    {
        json.WriteStartObject();
        json.WriteNumber("gamesPlayed", s.gamesPlayed);
        json.WriteNumber("totalScore", s.totalScore);
        json.WriteNumber("bestScore", s.bestScore);
        json.WriteNumber("linesCleared", s.linesCleared);
        json.WriteNumber("mostLines", s.mostLines);
        json.WriteNumber("placements", s.placements);
        json.WriteNumber("continues", s.continues);
        json.WriteNumber("hints", s.hints);
        json.WriteNumber("playSeconds", Math.Round(s.playSeconds, 3));
        json.WriteStartArray("top");
        foreach (BestGame g in s.top)
        {
            json.WriteStartObject();
            json.WriteString("date", g.EndedUtc.ToString(DateFormat, CultureInfo.InvariantCulture));
            json.WriteNumber("score", g.Score);
            json.WriteNumber("lines", g.Lines);
            if (g.Daily) json.WriteBoolean("daily", true);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteStartObject("daily");
        json.WriteNumber("lastDay", s.daily.lastDay);
        json.WriteNumber("lastScore", s.daily.lastScore);
        json.WriteNumber("bestScore", s.daily.bestScore);
        json.WriteNumber("streak", s.daily.streak);
        json.WriteEndObject();
        WriteTally(json, "current", s.current);
        WriteTally(json, "dailyCurrent", s.dailyCurrent);
        json.WriteEndObject();
    }

    private static void WriteTally(Utf8JsonWriter json, string name, GameTally t)
    {
        json.WriteStartObject(name);
        json.WriteNumber("placements", t.placements);
        json.WriteNumber("lines", t.lines);
        json.WriteNumber("mostLines", t.mostLines);
        json.WriteNumber("continues", t.continues);
        json.WriteNumber("hints", t.hints);
        json.WriteNumber("seconds", Math.Round(t.seconds, 3));
        json.WriteNumber("bestBefore", t.bestBefore);
        json.WriteNumber("day", t.day);
        json.WriteEndObject();
    }

    private static GameStats ReadStats(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("it does not hold an object");
        var s = new GameStats
        {
            gamesPlayed = Int(root, "gamesPlayed"),
            totalScore = Long(root, "totalScore"),
            bestScore = Int(root, "bestScore"),
            linesCleared = Long(root, "linesCleared"),
            mostLines = Int(root, "mostLines"),
            placements = Long(root, "placements"),
            continues = Int(root, "continues"),
            hints = Int(root, "hints"),
            playSeconds = Seconds(root, "playSeconds"),
        };
        if (root.TryGetProperty("top", out JsonElement top))
        {
            if (top.ValueKind != JsonValueKind.Array) throw new InvalidDataException("\"top\" is not a list");
            foreach (JsonElement g in top.EnumerateArray())
            {
                if (g.ValueKind != JsonValueKind.Object) throw new InvalidDataException("an entry of \"top\" is not an object");
                string date = g.TryGetProperty("date", out JsonElement d) ? d.GetString() ?? "" : "";
                if (!DateTime.TryParseExact(date, DateFormat, CultureInfo.InvariantCulture,
                        DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out DateTime ended))
                    throw new InvalidDataException($"\"{Quote(date)}\" in \"top\" is not a date");
                bool daily = g.TryGetProperty("daily", out JsonElement dv) && dv.GetBoolean();
                // The table is rebuilt through its own rule, so a hand-edited file cannot unorder or overfill it.
                s.AddToTop(new BestGame(ended, Int(g, "score"), Int(g, "lines"), daily));
            }
        }
        if (root.TryGetProperty("daily", out JsonElement dr))
        {
            s.daily.lastDay = Day(dr, "lastDay");
            s.daily.lastScore = Int(dr, "lastScore");
            s.daily.bestScore = Int(dr, "bestScore");
            s.daily.streak = Int(dr, "streak");
        }
        ReadTally(root, "current", s.current);
        ReadTally(root, "dailyCurrent", s.dailyCurrent);
        return s;
    }

    private static void ReadTally(JsonElement root, string name, GameTally t)
    {
        if (!root.TryGetProperty(name, out JsonElement o)) return;
        t.placements = Int(o, "placements");
        t.lines = Int(o, "lines");
        t.mostLines = Int(o, "mostLines");
        t.continues = Int(o, "continues");
        t.hints = Int(o, "hints");
        t.seconds = Seconds(o, "seconds");
        t.bestBefore = Int(o, "bestBefore");
        t.day = Day(o, "day");
    }

    private static int Int(JsonElement o, string name) => (int)Math.Min(Long(o, name), int.MaxValue);

    /// <summary>A count: a whole number, 0 or more; absent reads as 0.</summary>
    private static long Long(JsonElement o, string name)
    {
        if (o.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"the section holding \"{name}\" is not an object");
        if (!o.TryGetProperty(name, out JsonElement v)) return 0;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out long n) || n < 0)
            throw new InvalidDataException($"\"{name}\" is not a whole number of 0 or more");
        return n;
    }

    private static double Seconds(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out JsonElement v)) return 0;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double x) || !double.IsFinite(x) || x < 0)
            throw new InvalidDataException($"\"{name}\" is not a number of seconds");
        return x;
    }

    private static int Day(JsonElement o, string name)
    {
        int day = Int(o, name);
        if (day != 0 && !DailyDate.TryDate(day, out _)) throw new InvalidDataException($"\"{name}\" is not a day written yyyyMMdd");
        return day;
    }

    private static string Quote(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
