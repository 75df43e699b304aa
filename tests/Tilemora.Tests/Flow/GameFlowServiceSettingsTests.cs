/*
 * Checks what ServiceSettings.Load makes of a JSON file and of environment values, which reach it
 * through a lookup function so that the process's real environment plays no part. Each case writes
 * its own temporary file, or none, loads it, and compares both the settings and the warnings
 * logged. The last test loads the file shipped beside the program instead.
 */
using Tilemora.Desktop.Services;
using Tilemora.Platform.Services;

namespace Tilemora.Tests.Flow;

/// <summary>The services' settings: the file shipped next to the program, and the environment over it.</summary>
public sealed class GameFlowServiceSettingsTests : IDisposable
{
    /// <summary>
    /// Only a name: the file is created by the tests that need one, so the row without a file finds
    /// none.
    /// </summary>
    private readonly string _path = Path.Combine(Path.GetTempPath(), "tilemora-services-" + Guid.NewGuid().ToString("N") + ".json");

    /// <summary>
    /// File.Delete does not throw when the file is absent, which the tests that write none rely on.
    /// </summary>
    public void Dispose() => File.Delete(_path);

    /// <summary>
    /// The two variables fall back differently. A bad identifier in the environment gives an empty
    /// one, not the file's 4242, while a bad test mode leaves the file's false in place.
    /// </summary>
    public static TheoryData<string, string?, string?, string, bool, string?> Cases => new()
    {
        // file (null: none), TILEMORA_AD_GAME_ID, TILEMORA_AD_TEST_MODE, game id, test mode, a warning that contains
        { "{\"ads\": {\"gameId\": \"4242\", \"testMode\": false}}", null, null, "4242", false, null },
        { "{}", null, null, "", true, null },
        { null!, null, null, "", true, "There is no service settings file" },
        { "{\"ads\": {\"gameId\": \"../../etc\"}}", null, null, "", true, "not a decimal number" },
        { "{\"ads\": {\"gameId\": 4242}}", null, null, "", true, "cannot be read" },
        { "{ broken", null, null, "", true, "cannot be read" },
        { "{\"ads\": {\"gameId\": \"4242\"}}", "777", "0", "777", false, null },
        { "{\"ads\": {\"gameId\": \"4242\"}}", "7a7", "yes", "", true, "TILEMORA_AD_GAME_ID is not a decimal number" },
        { "{\"ads\": {\"gameId\": \"4242\", \"testMode\": false}}", null, "maybe", "4242", false, "TILEMORA_AD_TEST_MODE is \"maybe\"" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_identifier_and_test_mode_come_from_the_file_then_the_environment_and_bad_values_fall_back_saying_so(
        string? file, string? id, string? mode, string gameId, bool testMode, string? warning)
    {
        if (file is not null) File.WriteAllText(_path, file);
        var log = new MemoryLog();
        // The indexer throws for a name not listed, so Load may ask for these two variables only;
        // a null value means the variable is not set.
        var environment = new Dictionary<string, string?> { [ServiceSettings.GameIdVariable] = id, [ServiceSettings.TestModeVariable] = mode };

        ServiceSettings settings = ServiceSettings.Load(_path, name => environment[name], log);

        Assert.Equal((gameId, testMode), (settings.AdGameId, settings.AdTestMode));
        if (warning is null) Assert.Empty(log.Lines);
        else Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(warning, StringComparison.Ordinal));
    }

    [Fact]
    public void The_review_rules_are_settings_too_and_a_bad_number_keeps_its_default()
    {
        File.WriteAllText(_path, "{\"review\": {\"minLaunches\": 5, \"minPlayHours\": -1, \"hoursBetween\": 24}}");
        var log = new MemoryLog();
        ReviewRules rules = ServiceSettings.Load(_path, _ => null, log).Review;
        // The -1 is replaced by the default of 2 hours, while the valid 5 and 24 beside it are
        // kept.
        Assert.Equal(new ReviewRules(5, 2, 24), rules);
        Assert.Single(log.Lines, l => l.Message.Contains("minPlayHours", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_file_turns_the_video_on_in_test_mode()
    {
        ServiceSettings shipped = ServiceSettings.Load(Path.Combine(AppContext.BaseDirectory, ServiceSettings.FileName), _ => null, new MemoryLog());
        // At least one digit is required, so the empty identifier that Load falls back to would
        // fail here.
        Assert.Matches("^[0-9]+$", shipped.AdGameId);
        Assert.True(shipped.AdTestMode);
        Assert.Equal(new ReviewRules(), shipped.Review);
    }
}
