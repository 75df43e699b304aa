using Tilemora.Platform.Files;
using System.Text.Json;
using Tilemora.Platform.Services;

namespace Tilemora.Desktop.Services;

/// <summary>
/// The settings of the advertising and review-prompt services: a file shipped next to the
/// program, the game identifier and test mode overridable from the environment. A value that
/// is missing or not of its kind is reported and falls back: no game identifier (no rewarded
/// video is offered), test mode on, the review prompt's default rules.
/// </summary>
internal sealed record ServiceSettings(string AdGameId, bool AdTestMode, ReviewRules Review)
{
    public const string FileName = "services.json";
    public const string GameIdVariable = "TILEMORA_AD_GAME_ID";
    public const string TestModeVariable = "TILEMORA_AD_TEST_MODE";

    private const int MaxBytes = 64 * 1024;

    public static ServiceSettings Default { get; } = new("", true, new ReviewRules());

    /// <summary>The shipped file next to the program, then the environment.</summary>
    public static ServiceSettings Load(ILog log) =>
        Load(Path.Combine(AppContext.BaseDirectory, FileName), Environment.GetEnvironmentVariable, log);

    public static ServiceSettings Load(string path, Func<string, string?> environment, ILog log)
    {
        ServiceSettings settings = ReadFile(path, log);
        if (environment(GameIdVariable) is { } id) settings = settings with { AdGameId = GameId(id, GameIdVariable, log) };
        if (environment(TestModeVariable) is { } mode)
        {
            if (TryFlag(mode, out bool testMode)) settings = settings with { AdTestMode = testMode };
            else log.Warning($"{TestModeVariable} is \"{mode}\", not true or false; test mode stays {(settings.AdTestMode ? "on" : "off")}.");
        }
        return settings;
    }

    private static ServiceSettings ReadFile(string path, ILog log)
    {
        try
        {
            if (!File.Exists(path))
            {
                log.Warning($"There is no service settings file at {path}; the rewarded video is off.");
                return Default;
            }
            using JsonDocument doc = JsonFile.Read(path, MaxBytes);
            JsonElement root = doc.RootElement;
            string gameId = "";
            bool testMode = true;
            var review = new ReviewRules();
            if (root.TryGetProperty("ads", out JsonElement ads))
            {
                if (ads.TryGetProperty("gameId", out JsonElement id)) gameId = GameId(id.GetString() ?? "", "The ads' gameId", log);
                if (ads.TryGetProperty("testMode", out JsonElement mode)) testMode = mode.GetBoolean();
            }
            if (root.TryGetProperty("review", out JsonElement r))
            {
                review = new ReviewRules(
                    (int)Number(r, "minLaunches", review.MinLaunches, log),
                    Number(r, "minPlayHours", review.MinPlayHours, log),
                    Number(r, "hoursBetween", review.HoursBetween, log));
            }
            return new ServiceSettings(gameId, testMode, review);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException
                                      or InvalidOperationException or FormatException)
        {
            log.Warning($"The service settings file {path} cannot be read ({e.Message}); the rewarded video is off.");
            return Default;
        }
    }

    /// <summary>A game identifier is a decimal string; anything else leaves the service off.</summary>
    private static string GameId(string value, string what, ILog log)
    {
        foreach (char c in value)
        {
            if (c is >= '0' and <= '9') continue;
            log.Warning($"{what} is not a decimal number; the rewarded video is off.");
            return "";
        }
        return value;
    }

    private static bool TryFlag(string text, out bool value)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "1" or "true" or "yes" or "on": value = true; return true;
            case "0" or "false" or "no" or "off": value = false; return true;
            default: value = true; return false;
        }
    }

    /// <summary>A review rule's number: 0 or more; anything else keeps the default, said so.</summary>
    private static double Number(JsonElement section, string name, double fallback, ILog log)
    {
        if (!section.TryGetProperty(name, out JsonElement v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double n) && n >= 0 && n <= int.MaxValue) return n;
        log.Warning($"The review rule {name} is {v.GetRawText()}, not a number of 0 or more; it stays {fallback}.");
        return fallback;
    }
}
