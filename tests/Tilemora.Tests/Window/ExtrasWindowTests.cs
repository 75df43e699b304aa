using System.Numerics;
using System.Text.Json;
using Tilemora.Core.SaveFormat;
using Tilemora.Platform.Mathematics;
using Tilemora.Stats;

namespace Tilemora.Tests.Window;

/// <summary>
/// The statistics, the daily game and the hint in the real window, through the X pointer and
/// keys: two games played and then counted on the statistics screen opened from the pause menu,
/// the day's game started from the menu and taken up again after a quit, a hint's glow on the board.
/// </summary>
[Trait("Needs", "Display")]
public sealed class ExtrasWindowTests : WindowTest
{
    private static readonly Color TileColor = Color.FromHex("#2A3350");
    private static readonly Color PanelColor = Color.FromHex("#24304D");
    private static readonly Vector2 FirstHolder = new(-2.5f, -5f);
    private static readonly Vector2 OverTheMiddle = new(0f, -1f);
    private const float MenuX = -2f;

    public ExtrasWindowTests(XvfbDisplay display) : base(display) { }

    /// <summary>Where a button of the row under the menu bar stands, by its place in the row (two to a line).</summary>
    private static Vector2 RowButton(GameAtWindow game, int index)
    {
        (_, _, int w, int h) = game.Geometry();
        float size = MathF.Max(3.75f / ((float)w / h), 6.75f);
        float bar = -(1f + size * w / h);
        return new Vector2(bar + (index % 2 - 0.5f) * 0.95f, -4.15f - index / 2 * 0.95f);
    }

    private static void PlaceFirstShape(GameAtWindow game, WindowShots shots)
    {
        game.Drag(game.OnScreen(FirstHolder), game.OnScreen(new Vector2(-1.5f, -3.5f)), game.OnScreen(OverTheMiddle));
        shots.Watch(game, null);
    }

    private static void OpenMenu(GameAtWindow game, WindowShots shots)
    {
        game.Keys("Escape");
        shots.Watch(game, null, MenuX);
    }

    [Fact]
    public void The_statistics_opened_from_the_pause_menu_after_two_games_show_them()
    {
        string name = "stats";
        using var game = GameAtWindow.Start(Display, Temp, NoSound, name, "--dev-keys");
        var shots = new WindowShots(name, Temp.Path);
        for (int round = 0; round < 2; round++)
        {
            PlaceFirstShape(game, shots);
            // The developer key ends the game; the offer of a video is declined, and the final panel starts the next.
            game.Keys("g");
            shots.Settled(game, $"offer-{round}", s => Assert.True(s.Green(new Vector2(0f, 0.15f), new Vector2(2.4f, 0.3f)) > 500));
            game.Click(new Vector2(0f, -1.3f));
            shots.Settled(game, $"final-{round}", s => Assert.True(s.Green(new Vector2(0f, -1.95f), new Vector2(2.4f, 0.3f)) > 500));
            game.Click(new Vector2(0f, 0.5f));
            shots.Settled(game, $"next-{round}", s => Assert.True(s.Count(TileColor, Vector2.Zero, new Vector2(3f, 3f)) > 2000));
        }

        OpenMenu(game, shots);
        game.Click(RowButton(game, 0), MenuX);
        // The screen covers the middle of the view with its panel.
        shots.Settled(game, "statistics", s => Assert.True(s.Count(PanelColor, new Vector2(MenuX, -3.5f), new Vector2(2f, 1f)) > 2000), MenuX);
        string data = Path.GetDirectoryName(game.StatePath)! + "/" + name + "-data";
        game.Close();
        ProbeResult run = game.Process.WaitForExit();

        string shown = Assert.Single(run.Lines, l => l.StartsWith("Statistics shown: ", StringComparison.Ordinal));
        Assert.StartsWith("Statistics shown: 2 games played", shown);
        Assert.EndsWith(", 2 in the table.", shown);
        GameStats stats = StatsFile.Read(StatsFile.PathIn(data), out string? problem);
        Assert.Null(problem);
        Assert.Equal(2, stats.gamesPlayed);
        Assert.Equal(2, stats.placements);
        Assert.Equal(stats.bestScore, stats.top[0].Score);
        Assert.Contains($"best {stats.bestScore},", shown);
    }

    [Fact]
    public void A_daily_game_started_from_the_menu_is_taken_up_again_after_a_quit()
    {
        string name = "daily";
        using var game = GameAtWindow.Start(Display, Temp, NoSound, name);
        var shots = new WindowShots(name, Temp.Path);
        string data = Path.GetDirectoryName(game.StatePath)! + "/" + name + "-data";
        OpenMenu(game, shots);
        game.Click(RowButton(game, 1), MenuX);
        game.Process.WaitForLine("Starting the daily game.");
        game.Process.WaitForLine("Scene \"Main\" loaded.", times: 2);
        shots.Watch(game, null);
        byte[] main = File.ReadAllBytes(SaveFile.PathIn(data));
        PlaceFirstShape(game, shots);
        JsonElement first = game.Close();
        Assert.True(first.GetProperty("score").GetInt32() > 0);
        Assert.True(File.Exists(DailySave.PathIn(data)));

        // A new start with --daily takes the day's game up where it was; the main save is as the switch left it.
        string again = Temp.File(name + "-again.json");
        using var second = ProbeProcess.StartProgram("Tilemora.Desktop.dll", Display, NoSound, "--daily", "--data-dir", data, "--dump-state", again);
        string window = second.WaitForWindow(Display);
        second.WaitForLine("Scene \"Main\" loaded.");
        Thread.Sleep(1500);
        X11.RequestClose(Display, window);
        ProbeResult run = second.WaitForExit();
        Assert.True(run.ExitCode == 0, run.ToString());
        JsonElement resumed = GameAtWindow.ReadState(again);
        Assert.Equal(first.GetProperty("score").GetInt32(), resumed.GetProperty("score").GetInt32());
        Assert.Equal(GameAtWindow.Tiles(first), GameAtWindow.Tiles(resumed));
        Assert.Equal(main, File.ReadAllBytes(SaveFile.PathIn(data)));
        Assert.Contains(run.Lines, l => l.Contains($"random seed: {DailyDate.Of(DateTime.UtcNow)}", StringComparison.Ordinal));
    }

    [Fact]
    public void The_hint_key_makes_the_board_glow_where_a_shape_fits_for_about_two_seconds()
    {
        string name = "hint";
        using var game = GameAtWindow.Start(Display, Temp, NoSound, name);
        var shots = new WindowShots(name, Temp.Path);
        var board = new Vector2(3.2f, 3.2f);
        int plain = shots.Settled(game, "before", _ => { }).Count(TileColor, Vector2.Zero, board);
        game.Keys("h");
        // Some tiles lose their plain look while the hint shows; then all of them have it again.
        shots.When(game, "glow", s => Assert.True(s.Count(TileColor, Vector2.Zero, board) < plain - 500));
        shots.Settled(game, "after", s => Assert.True(s.Count(TileColor, Vector2.Zero, board) > plain - 50));
        game.Close();
        ProbeResult run = game.Process.WaitForExit();
        Assert.Single(run.Lines, l => l.StartsWith("Hint: ", StringComparison.Ordinal) && l.Contains(" fits on (", StringComparison.Ordinal));
    }
}
