using Tilemora.Ads;
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Services;
using Tilemora.Stats;
using Tilemora.Tests.Flow;
using Tilemora.Tests.Game;
using static Tilemora.Tests.Statistics.StatsPlay;

namespace Tilemora.Tests.Statistics;

/// <summary>The statistics through whole games: counted once when a game ends, whatever happens on the way.</summary>
[Collection(GameCollection.Name)]
public sealed class StatisticsTests
{
    [Fact]
    public void Statistics_after_a_continue_a_restart_and_a_quit_mid_game_equal_the_games_played()
    {
        // Game 1: a last move, a continue, another loss, the final panel.
        var game = new GameHarness(adGameId: GameFlow.GameId);
        game.Step(2);
        game.Lose();
        game.UntilShown(nameof(GameOverReward));
        game.Step(40);
        game.Click(ObjectNames.ContinueText);
        game.UntilShown(nameof(GameOver));
        game.Step(2);
        // The final panel stands while the video plays: the game is not over yet.
        Assert.Equal(0, Kept.gamesPlayed);
        game.Ads().End(AdResult.Finished);
        game.Step(2);
        Assert.Equal(StateNames.Play, game.State());
        game.Board.ResetBoard();
        game.Step();
        game.Lose();
        game.UntilShown(nameof(GameOver));
        game.Step(60);
        game.Click(nameof(GameOver));
        game.Step(40);
        Assert.Equal(1, Kept.gamesPlayed);

        // Game 2: two placements, a quit, a start on the same files, one more placement, a restart from the menu.
        game.PlaceOne(3, 3);
        game.PlaceOne(4, 4);
        game = game.QuitAndStartAgain(adGameId: GameFlow.GameId);
        Assert.Equal(20, game.Score._newScore);
        Assert.Equal(1, Kept.gamesPlayed);
        game.PlaceOne(5, 5);
        game.RestartFromMenu();

        // Game 3: an empty restart is no game; one placement and a quit during game over ends it.
        game.RestartFromMenu();
        game.PlaceOne(0, 6);
        game.Key("g");
        game.Step(5);
        game = game.QuitAndStartAgain();
        using (game)
        {
            GameStats s = Kept;
            Assert.Equal(3, s.gamesPlayed);
            Assert.Equal(2 + 3 + 1, s.placements);
            Assert.Equal(1, s.continues);
            Assert.Equal(new[] { 80, 30, 10 }, s.top.Select(g => g.Score));
            Assert.Equal(120, s.totalScore);
            Assert.Equal(80, s.bestScore);
            Assert.Equal(0, s.linesCleared);
            Assert.True(s.playSeconds > 0);
            // The open game is the fresh one after the quit: nothing in it yet.
            Assert.True(s.current.IsEmpty);
            Assert.Equal(3, OnDisk(game).gamesPlayed);
        }
    }

    [Fact]
    public void Lines_and_the_most_lines_of_one_placement_are_counted()
    {
        using var game = new GameHarness();
        // Row 0 full but for column 6, and column 6 full but for row 0: one block completes both.
        var cells = new List<(int, int)>();
        for (int c = 0; c < 6; c++) cells.Add((c, 0));
        for (int r = 1; r < 7; r++) cells.Add((6, r));
        game.Fill(cells);
        game.PlaceOne(6, 0);
        game.PlaceOne(3, 3);
        GameTally open = StatsKeeper.Current!.Game;
        Assert.Equal((2, 2, 2), (open.placements, open.lines, open.mostLines));
    }

    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "not JSON", "{ this is not json"u8.ToArray() },
        { "a list", "[1, 2, 3]"u8.ToArray() },
        { "a negative count", """{"gamesPlayed": -4}"""u8.ToArray() },
        { "a count as text", """{"gamesPlayed": "many"}"""u8.ToArray() },
        { "a date that is none", """{"top": [{"date": "yesterday", "score": 5, "lines": 1}]}"""u8.ToArray() },
        { "a day that is none", """{"daily": {"lastDay": 20261341}}"""u8.ToArray() },
        { "too large", new byte[StatsFile.MaxBytes + 1] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_stats_file_is_a_warning_a_fresh_record_kept_aside_and_never_the_saves_concern(string what, byte[] contents)
    {
        using var game = new GameHarness(startRunning: false);
        string path = StatsFile.PathIn(game.DataDir);
        File.WriteAllBytes(path, contents);
        game.Step(3);
        Assert.Equal(StateNames.Play, game.State());
        Assert.Single(game.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("The statistics cannot be read (", StringComparison.Ordinal));
        Assert.Equal(0, Kept.gamesPlayed);
        Assert.Equal(contents, File.ReadAllBytes(Path.Combine(game.DataDir, StatsFile.DamagedFileName)));
        // The next game's end writes a good file in its place.
        game.PlaceOne(3, 3);
        game.RestartFromMenu();
        Assert.Equal(1, OnDisk(game).gamesPlayed);
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void Reset_statistics_asks_first_and_then_empties_every_total()
    {
        using var game = new GameHarness();
        game.PlaceOne(3, 3);
        game.RestartFromMenu();
        game.Key("Escape");
        game.Step(40);
        game.Click(ObjectNames.StatisticsButton);
        game.Step(2);
        Assert.Equal("1", game.Named("Value Games played")!.GetComponent<Tilemora.Platform.Drawing.TextLabel>()!.Text);
        game.Click(Tilemora.Scenes.StatsScreenTemplate.ResetButton);
        // Asked, not done.
        Assert.Equal(1, Kept.gamesPlayed);
        Assert.True(game.Named(Tilemora.Scenes.StatsScreenTemplate.Name)!.GetComponent<StatsScreen>()!.asking);
        game.Click(Tilemora.Scenes.StatsScreenTemplate.ResetButton);
        Assert.Equal(0, Kept.gamesPlayed);
        Assert.Empty(Kept.top);
        Assert.Equal(0, OnDisk(game).gamesPlayed);
        Assert.Equal("0", game.Named("Value Games played")!.GetComponent<Tilemora.Platform.Drawing.TextLabel>()!.Text);
        // Escape closes the screen, and only the screen: the menu stays.
        game.Key("Escape");
        game.Step(2);
        Assert.Null(game.Named(Tilemora.Scenes.StatsScreenTemplate.Name));
        Assert.Equal(StateNames.Paused, game.State());
    }

    [Fact]
    public void A_shape_picked_up_beside_the_statistics_takes_them_away_with_the_menu()
    {
        using var game = new GameHarness();
        game.Offer(2, Tilemora.Board.ShapeTypes.Shape_I);
        game.Key(StatisticsButton.Key);
        game.Step(40);
        Assert.NotNull(game.Named(Tilemora.Scenes.StatsScreenTemplate.Name));
        // The long shape's right end sticks out beyond the screen's panel.
        game.Down(new System.Numerics.Vector2(3.1f, -5f));
        game.Step(3);
        Assert.Equal(StateNames.Play, game.State());
        Assert.Null(game.Named(Tilemora.Scenes.StatsScreenTemplate.Name));
    }
}
