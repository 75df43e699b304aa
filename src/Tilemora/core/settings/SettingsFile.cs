/*
 * Turns the player's settings into JSON text and back, holding no state of its own between calls.
 * Load parses the document and passes its root object to Read, which starts from default settings
 * and overwrites one field for each member that passes its check. Save hands Write to the file
 * store, which supplies the stream to fill. Read and Write share the member names, so a name
 * changed in one must change in the other, or the value is taken for an unknown member.
 */
using System.Text.Json;
using Tilemora.Platform.Files;

namespace Tilemora.Core.Settings;

/// <summary>
/// settings.json in the data folder: read once at start, written whole through a temporary file
/// whenever a setting changes and when the window closes. A file that cannot be read is kept
/// beside as settings.json.bad and the defaults are used; a single bad value costs only itself.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";
    public const string BadSuffix = ".bad";

    /// <summary>Far more than the few values need; a larger file is not ours.</summary>
    public const int MaxBytes = 16 * 1024;

    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    /// <summary>The settings kept in <paramref name="folder"/>; the defaults when there are none or they cannot be read.</summary>
    public static PlayerSettings Load(string folder, ILog log)
    {
        string path = PathIn(folder);
        // A missing file is an ordinary first start: defaults, with nothing logged and nothing
        // moved.
        if (!File.Exists(path)) return new PlayerSettings();
        try
        {
            using JsonDocument json = JsonFile.Read(path, MaxBytes, new JsonDocumentOptions { MaxDepth = 4 });
            // Valid JSON such as [] or 5 parses, so it is refused here and takes the same path as
            // broken text.
            if (json.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("it does not hold one object");
            return Read(json.RootElement, path, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            log.Warning($"The settings file {path} cannot be read ({e.Message}); the default settings are used.");
            // Moved away because the next Save replaces whatever stands at this path.
            KeepAside(path, log);
            return new PlayerSettings();
        }
    }

    /// <summary>Writes the settings whole; false, with the reason logged, when they could not be written.</summary>
    public static bool Save(string folder, PlayerSettings settings, ILog log)
    {
        string path = PathIn(folder);
        try
        {
            FileStore.ReplaceAtomically(path, stream => Write(stream, settings));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The settings cannot be written to {path}: {e.Message}");
            return false;
        }
    }

    private static void KeepAside(string path, ILog log)
    {
        // A failed move is only logged, so Load still returns the defaults.
        try { FileStore.MoveAside(path, path + BadSuffix); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The unreadable settings file {path} cannot be moved aside: {e.Message}");
        }
    }

    private static PlayerSettings Read(JsonElement root, string path, ILog log)
    {
        var s = new PlayerSettings();
        var bad = new List<string>();
        // Members come in file order; when a known name is repeated, the last usable value stands.
        foreach (JsonProperty p in root.EnumerateObject())
        {
            bool ok = p.Name switch
            {
                "musicVolume" => Volume(p.Value, ref s.musicVolume),
                "soundVolume" => Volume(p.Value, ref s.soundVolume),
                "animationSpeed" => Speed(p.Value, ref s.animationSpeed),
                "reducedMotion" => Flag(p.Value, ref s.reducedMotion),
                "colourBlindAid" => Flag(p.Value, ref s.colourBlindAid),
                "muteInBackground" => Flag(p.Value, ref s.muteInBackground),
                "fullScreen" => Flag(p.Value, ref s.fullScreen),
                "window" => Window(p.Value, ref s.window),
                // A newer version's settings are no fault of this one, and they are kept for it.
                _ => Keep(s, p),
            };
            if (!ok) bad.Add(p.Name);
        }
        if (bad.Count > 0)
            log.Warning($"The settings file {path} has values that cannot be used ({string.Join(", ", bad)}); those settings are the defaults.");
        return s;
    }

    private static bool Keep(PlayerSettings s, JsonProperty p)
    {
        // The raw text is a string of its own, so it outlives the JsonDocument that Load disposes.
        s.unknown.Add((p.Name, p.Value.GetRawText()));
        return true;
    }

    /// <summary>
    /// Like the other readers, assigns only after the checks pass, so a refused value leaves the
    /// field as it was. 70 is taken; 0, 75, 70.5 and "70" are not.
    /// </summary>
    private static bool Volume(JsonElement e, ref int volume)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v) || !PlayerSettings.IsLevel(v)) return false;
        volume = v;
        return true;
    }

    private static bool Speed(JsonElement e, ref AnimationSpeed speed)
    {
        // The word must match exactly: "fast" is taken, "Fast" is not.
        if (e.ValueKind != JsonValueKind.String || AnimationSpeeds.FromWord(e.GetString()) is not AnimationSpeed s) return false;
        speed = s;
        return true;
    }

    private static bool Flag(JsonElement e, ref bool flag)
    {
        // GetBoolean throws InvalidOperationException on other kinds, which Load does not catch,
        // so the kind is tested first.
        if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
        flag = e.GetBoolean();
        return true;
    }

    private static bool Window(JsonElement e, ref WindowPlace? window)
    {
        if (e.ValueKind != JsonValueKind.Object) return false;
        // All four numbers are needed; a place is never pieced together from some of them. Other
        // members inside the window object are ignored and not written back.
        if (!Int(e, "x", out int x) || !Int(e, "y", out int y) || !Int(e, "width", out int w) || !Int(e, "height", out int h)) return false;
        var place = new WindowPlace(x, y, w, h);
        if (!place.IsSound) return false;
        window = place;
        return true;
    }

    private static bool Int(JsonElement o, string name, out int value)
    {
        // Set first because the chain below can stop before TryGetInt32 assigns it.
        value = 0;
        return o.TryGetProperty(name, out JsonElement e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    private static void Write(Stream stream, PlayerSettings s)
    {
        // Disposing the writer flushes its buffer into the stream before this method returns to
        // the file store.
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteNumber("musicVolume", s.musicVolume);
        json.WriteNumber("soundVolume", s.soundVolume);
        json.WriteString("animationSpeed", s.animationSpeed.Word());
        json.WriteBoolean("reducedMotion", s.reducedMotion);
        json.WriteBoolean("colourBlindAid", s.colourBlindAid);
        json.WriteBoolean("muteInBackground", s.muteInBackground);
        json.WriteBoolean("fullScreen", s.fullScreen);
        // With no window known the member is left out, and Read then leaves it null.
        if (s.window is WindowPlace w)
        {
            json.WriteStartObject("window");
            json.WriteNumber("x", w.X);
            json.WriteNumber("y", w.Y);
            json.WriteNumber("width", w.Width);
            json.WriteNumber("height", w.Height);
            json.WriteEndObject();
        }
        // Written back after the known members, in the order they were read.
        foreach ((string name, string raw) in s.unknown)
        {
            json.WritePropertyName(name);
            json.WriteRawValue(raw);
        }
        json.WriteEndObject();
    }
}
