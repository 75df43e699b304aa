/*
 * Checks how settings are written to and read from a folder, and how the window's first size and
 * place follow from them. The file tests save or hand-write a settings file, load it, and look at
 * three things together: the values, the lines in a MemoryLog and what is left on disk. An
 * unreadable file is moved aside, while a file with some bad values stays where it is. The window
 * tests call WindowMemory with plain numbers and touch no file.
 */
using Tilemora.Core.Settings;
using Tilemora.Desktop.Window;
using Tilemora.Platform.Services;

namespace Tilemora.Tests.Settings;

/// <summary>settings.json: every setting and the window's place come back as written; a bad file or value is a warning and its default.</summary>
public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own folder, made in
    /// the constructor and removed in Dispose.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tilemora-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string FilePath => SettingsFile.PathIn(_folder);

    /// <summary>
    /// A row holds a name for the failure message, a setter and a reader. The setter must choose a
    /// value other than the default, as the test also checks that the value read back differs from
    /// a new PlayerSettings.
    /// </summary>
    public static TheoryData<string, Action<PlayerSettings>, Func<PlayerSettings, object?>> EachSetting => new()
    {
        { "musicVolume", s => s.musicVolume = 30, s => s.musicVolume },
        { "soundVolume", s => s.soundVolume = 70, s => s.soundVolume },
        { "animationSpeed calm", s => s.animationSpeed = AnimationSpeed.Calm, s => s.animationSpeed },
        { "animationSpeed fast", s => s.animationSpeed = AnimationSpeed.Fast, s => s.animationSpeed },
        { "reducedMotion", s => s.reducedMotion = true, s => s.reducedMotion },
        { "colourBlindAid", s => s.colourBlindAid = true, s => s.colourBlindAid },
        { "muteInBackground", s => s.muteInBackground = true, s => s.muteInBackground },
        { "fullScreen", s => s.fullScreen = true, s => s.fullScreen },
        { "window", s => s.window = new WindowPlace(-40, 25, 612, 1088), s => s.window },
    };

    [Theory]
    [MemberData(nameof(EachSetting))]
    public void Each_setting_round_trips_and_leaves_the_others_at_their_defaults(string name, Action<PlayerSettings> set, Func<PlayerSettings, object?> read)
    {
        var written = new PlayerSettings();
        set(written);
        var log = new MemoryLog();
        Assert.True(SettingsFile.Save(_folder, written, log), name);

        PlayerSettings back = SettingsFile.Load(_folder, log);

        Assert.Equal(read(written), read(back));
        // Without this, a setting that is neither written nor read would pass, because both sides
        // would hold the default.
        Assert.NotEqual(read(new PlayerSettings()), read(back));
        Assert.Empty(log.Lines);
        // Nothing else moved: the file written from what was read is the same file.
        string first = File.ReadAllText(FilePath);
        SettingsFile.Save(_folder, back, log);
        Assert.Equal(first, File.ReadAllText(FilePath));
        // One file in the folder means that two saves and a load left no temporary or set-aside
        // copy behind.
        Assert.Single(Directory.GetFiles(_folder));
    }

    [Fact]
    public void A_byte_order_mark_an_editor_left_is_no_fault()
    {
        // The three bytes are the UTF-8 byte order mark, put before valid JSON; the value must
        // load and the log must stay empty.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. "{\"soundVolume\": 60}"u8.ToArray()]);
        var log = new MemoryLog();
        Assert.Equal(60, SettingsFile.Load(_folder, log).soundVolume);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void No_file_is_the_defaults_without_a_word()
    {
        var log = new MemoryLog();
        PlayerSettings s = SettingsFile.Load(_folder, log);
        Assert.Equal((100, 100, AnimationSpeed.Normal, false, false, false, false, (WindowPlace?)null),
            (s.musicVolume, s.soundVolume, s.animationSpeed, s.reducedMotion, s.colourBlindAid, s.muteInBackground, s.fullScreen, s.window));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Pairs the file's contents with a part of the expected warning. The last row has MaxBytes
    /// digits, so with the key and braces around them it is certain to exceed the limit.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "{ broken", "cannot be read" },
        { "[1, 2]", "does not hold one object" },
        { "", "cannot be read" },
        { "{\"musicVolume\": " + new string('9', SettingsFile.MaxBytes) + "}", "above the limit" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_cannot_be_read_is_a_warning_the_defaults_and_kept_aside(string contents, string why)
    {
        File.WriteAllText(FilePath, contents);
        var log = new MemoryLog();

        PlayerSettings s = SettingsFile.Load(_folder, log);

        Assert.Equal(100, s.musicVolume);
        Assert.Null(s.window);
        var warning = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(why, warning.Message, StringComparison.Ordinal);
        Assert.Contains("the default settings are used", warning.Message, StringComparison.Ordinal);
        // The contents move to the name with BadSuffix, so the player's text can still be
        // recovered and the next save does not overwrite it.
        Assert.Equal(contents, File.ReadAllText(FilePath + SettingsFile.BadSuffix));
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void A_bad_value_costs_only_itself_and_the_warning_names_it()
    {
        File.WriteAllText(FilePath, """
            {"musicVolume": 35, "soundVolume": 40, "animationSpeed": "warp", "reducedMotion": "yes",
             "colourBlindAid": true, "window": {"x": 0, "y": 0, "width": 0, "height": 900}, "fullScreen": true,
             "fromANewerVersion": 1}
            """);
        var log = new MemoryLog();

        PlayerSettings s = SettingsFile.Load(_folder, log);

        // 35 is refused and falls back to 100, while 40 is kept; the unknown speed, the text in
        // place of a boolean and the window of zero width fall back too. The good values after
        // them in the file, such as fullScreen, still come through.
        Assert.Equal((100, 40, AnimationSpeed.Normal, false, true, true, (WindowPlace?)null),
            (s.musicVolume, s.soundVolume, s.animationSpeed, s.reducedMotion, s.colourBlindAid, s.fullScreen, s.window));
        var warning = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        // One warning lists all four refused names in a fixed order; the unknown key
        // fromANewerVersion is not among them.
        Assert.Contains("(musicVolume, animationSpeed, reducedMotion, window)", warning.Message, StringComparison.Ordinal);
        Assert.True(File.Exists(FilePath));
        // What a newer version wrote survives this one's rewrite.
        SettingsFile.Save(_folder, s, log);
        Assert.Contains("\"fromANewerVersion\": 1", File.ReadAllText(FilePath), StringComparison.Ordinal);
    }

    [Fact]
    public void A_write_that_fails_says_so_and_leaves_the_old_file_whole()
    {
        var log = new MemoryLog();
        SettingsFile.Save(_folder, new PlayerSettings { musicVolume = 20 }, log);
        string before = File.ReadAllText(FilePath);
        // A folder where the file should go cannot be replaced by a file.
        string blocked = Path.Combine(_folder, "blocked");
        // Makes a directory with the settings file's own name, which makes the write fail without
        // depending on permissions.
        Directory.CreateDirectory(Path.Combine(blocked, SettingsFile.FileName));

        Assert.False(SettingsFile.Save(blocked, new PlayerSettings(), log));

        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("cannot be written", StringComparison.Ordinal));
        Assert.Equal(before, File.ReadAllText(FilePath));
    }

    /// <summary>
    /// Height is 80 % of the display and width is 9/16 of that: 1080 gives 864, and 864 gives 486.
    /// On the 400 by 1600 display, 1280 high would need 720 across, so the width stops at 400 and
    /// the height becomes 400 × 16 / 9, about 711.
    /// </summary>
    public static TheoryData<int, int, int, int> FirstSizes => new()
    {
        // display, first window: about 80 % of the display's height, portrait, never beyond the display
        { 1920, 1080, 486, 864 },
        { 1280, 1200, 540, 960 },
        { 1440, 2560, 1152, 2048 },
        { 800, 600, 270, 480 },
        { 400, 1600, 400, 711 },
    };

    [Theory]
    [MemberData(nameof(FirstSizes))]
    public void The_first_window_is_a_portrait_four_fifths_of_the_display_high(int displayWidth, int displayHeight, int width, int height) =>
        Assert.Equal((width, height), WindowMemory.StartSize(new PlayerSettings(), displayWidth, displayHeight));

    [Fact]
    public void A_remembered_window_opens_at_its_size_and_place_within_the_display()
    {
        var s = new PlayerSettings { window = new WindowPlace(300, 40, 612, 1088) };
        Assert.Equal((612, 1088), WindowMemory.StartSize(s, 1920, 1200));
        Assert.Equal(new Microsoft.Xna.Framework.Point(300, 40), WindowMemory.StartPosition(s, 612, 1920, 1200));
        // Moved to a smaller display: shrunk to it and pulled back onto it.
        Assert.Equal((612, 700), WindowMemory.StartSize(s, 800, 700));
        s.window = new WindowPlace(5000, -90, 612, 1088);
        // X is held to the display's width less the window's, 800 - 612 = 188, and the negative Y
        // is raised to 0.
        Assert.Equal(new Microsoft.Xna.Framework.Point(800 - 612, 0), WindowMemory.StartPosition(s, 612, 800, 700));
    }
}
