using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Core.SaveFormat;
using Tilemora.Flow;
using Tilemora.Startup;
using Tilemora.Stats;
using Tilemora.Tests.Flow;
using Tilemora.Tests.Game;
using static Tilemora.Tests.Statistics.StatsPlay;

namespace Tilemora.Tests.Statistics;

/// <summary>The daily game: one deal a day for everyone, its own save beside the main one, its own record.</summary>
[Collection(GameCollection.Name)]
public sealed class DailyTests
{
    /// <summary>The offered shapes and the bag as a new game deals them, read once they are dealt.</summary>
    private static string Deal(ulong seed, PlayMode? mode)
    {
        using var game = new GameHarness(seed, mode: mode);
        game.Step(2);
        IEnumerable<string> offered = game.Shapes.shapeHolders.Select(h => h.GetChild(0).Owner.GetComponent<ShapeController>()!)
            .Select(s => $"{s.shapeType}/{s.shapeRotation}");
        return string.Join(" ", offered) + " | " + string.Join(" ", game.Shapes.shapeBag.Select(t => t.Name));
    }

    [Fact]
    public void Two_daily_games_of_one_date_deal_the_same_shapes_as_the_dates_seed_does()
    {
        string first = Deal(5, Daily(2026, 12, 26));
        Assert.Equal(first, Deal(987654321, Daily(2026, 12, 26)));
        // A replay of the day with --seed yyyyMMdd deals it too, in the main game.
        Assert.Equal(first, Deal(20261226, null));
        Assert.NotEqual(first, Deal(5, Daily(2026, 12, 27)));
    }

    [Fact]
    public void The_daily_game_keeps_its_own_save_and_the_main_save_is_unchanged_after_it()
    {
        var game = new GameHarness();
        game.PlaceOne(3, 3);
        game = game.QuitAndStartAgain(Daily(2026, 12, 26));
        byte[] main = File.ReadAllBytes(SaveFile.PathIn(game.DataDir));
        Assert.True(GameManager.instance!.daily);
        // A fresh daily game, not the main game's board.
        Assert.Equal(0, game.Score._newScore);
        Assert.Equal(0, game.Occupied);
        game.PlaceOne(1, 1);
        game.PlaceOne(2, 2);

        game = game.QuitAndStartAgain(Daily(2026, 12, 26));
        Assert.Equal(main, File.ReadAllBytes(SaveFile.PathIn(game.DataDir)));
        Assert.True(File.Exists(DailySave.PathIn(game.DataDir)));
        // Resumed after the quit, with its tally.
        Assert.Equal(20, game.Score._newScore);
        Assert.Equal(2, Kept.dailyCurrent.placements);

        // The main game is where it was.
        game = game.QuitAndStartAgain();
        using (game)
        {
            Assert.False(GameManager.instance!.daily);
            Assert.Equal(10, game.Score._newScore);
            Assert.Equal(1, Kept.current.placements);
        }
    }

    [Fact]
    public void Yesterdays_daily_game_is_not_taken_up_today()
    {
        var game = new GameHarness(mode: Daily(2026, 12, 26));
        game.PlaceOne(1, 1);
        game = game.QuitAndStartAgain(Daily(2026, 12, 27));
        using (game)
        {
            Assert.Equal(0, game.Score._newScore);
            Assert.Equal(0, game.Occupied);
            Assert.Equal(20261227, Kept.dailyCurrent.day);
        }
    }

    [Fact]
    public void The_menu_switches_to_the_day_and_back_and_a_finished_day_shows_its_score_until_the_next()
    {
        PlayMode mode = Daily(2026, 12, 26);
        mode.Daily = false;
        using var game = new GameHarness(mode: mode);
        game.PlaceOne(3, 3);
        game.Key("Escape");
        game.Step(40);
        game.Click(ObjectNames.DailyButton);
        game.Until(() => GameManager.instance.IsAlive() && GameManager.instance.daily, "the daily game");
        game.Step(3);
        Assert.Equal(10, SaveFile.Read(SaveFile.PathIn(game.DataDir)).score);
        Assert.Equal(0, game.Score._newScore);

        // The day's game to its end: the final panel goes back to the main game.
        game.SetUpLastMove();
        game.PlayLastMove();
        game.UntilShown(nameof(GameOver));
        game.Step(60);
        game.Click(nameof(GameOver));
        game.Until(() => GameManager.instance.IsAlive() && !GameManager.instance.daily, "the main game again");
        game.Step(3);
        Assert.Equal(10, game.Score._newScore);
        Assert.Equal((20261226, 40, 1), (Kept.daily.lastDay, Kept.daily.lastScore, Kept.daily.StreakOn(20261226)));

        // The day is done: its button now tells the score instead of dealing it again.
        game.Key("Escape");
        game.Step(40);
        game.Click(ObjectNames.DailyButton);
        game.Step(2);
        NoticeScreen notice = game.Named(nameof(NoticeScreen))!.GetComponent<NoticeScreen>()!;
        Assert.Equal("Score: 40", notice.lines[1].Text);
        Assert.False(GameManager.instance!.daily);
        game.Key("Enter");
        game.Step(2);
        Assert.Null(game.Named(nameof(NoticeScreen)));
        Assert.Equal(StateNames.Paused, game.State());
    }

    public static TheoryData<int[], int, int> Streaks => new()
    {
        // Days finished, the day asked about, the days in a row shown then.
        { [20261224, 20261225, 20261226], 20261226, 3 },
        { [20261224, 20261225, 20261226], 20261227, 3 },
        { [20261224, 20261226], 20261226, 1 },
        { [20261224, 20261225], 20261227, 0 },
        // Across a month's and a year's end.
        { [20261130, 20261201, 20261231, 20270101], 20270101, 2 },
        { [20261231, 20270101], 20270101, 2 },
    };

    [Theory]
    [MemberData(nameof(Streaks))]
    public void Days_in_a_row_count_consecutive_days_and_break_on_a_missed_one(int[] days, int asked, int streak)
    {
        var stats = new GameStats();
        foreach (int day in days) stats.Finish(new GameTally { day = day, placements = 1 }, 100, 100, DateTime.UnixEpoch);
        Assert.Equal(streak, stats.daily.StreakOn(asked));
    }
}
