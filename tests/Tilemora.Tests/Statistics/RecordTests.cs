/*
 * Tests how best games are ranked, stored and announced. The first three tests work on GameStats
 * and StatsFile alone, each in a temporary folder deleted in a finally block, so a failed
 * assertion leaves no files behind. They cover the order and limit of the table, a write handed
 * over to another writer compared with a direct one, and reading a file whose table is unsorted
 * and too long. The last test plays two lost games through GameHarness and compares the final
 * panel's text, sound and burst between them.
 */
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Stats;
using Tilemora.Tests.Flow;
using Tilemora.Tests.Game;

namespace Tilemora.Tests.Statistics;

/// <summary>The table of best games, the file's round trip, and the final panel's new best.</summary>
[Collection(GameCollection.Name)]
public sealed class RecordTests
{
    public static TheoryData<int[], int[]> Tables => new()
    {
        { [30, 10, 20], [30, 20, 10] },
        { [5, 5, 7], [7, 5, 5] },
        // Twelve games keep the ten best; a game below all ten of a full table is not kept.
        { [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12], [12, 11, 10, 9, 8, 7, 6, 5, 4, 3] },
        { [50, 50, 50, 50, 50, 50, 50, 50, 50, 50, 40], [50, 50, 50, 50, 50, 50, 50, 50, 50, 50] },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void The_top_ten_is_ordered_highest_first_bounded_and_survives_the_file(int[] scores, int[] kept)
    {
        var stats = new GameStats();
        // The index also sets the day and the line count, so end times rise in playing order and
        // the tie check below can tell equal scores apart. For 5, 5, 7 the two fives end on days 1
        // and 2 and must stay in that order behind the 7. The day is 1 + i in December, so a case
        // can hold at most 31 scores.
        for (int i = 0; i < scores.Length; i++)
            stats.Finish(new GameTally { placements = 1, lines = i }, scores[i], 0, new DateTime(2026, 12, 1 + i, 0, 0, 0, DateTimeKind.Utc));
        Assert.Equal(kept, stats.top.Select(g => g.Score));
        // Equal scores keep the order they were played in.
        for (int i = 1; i < stats.top.Count; i++)
            if (stats.top[i].Score == stats.top[i - 1].Score) Assert.True(stats.top[i].EndedUtc > stats.top[i - 1].EndedUtc);

        string folder = Directory.CreateTempSubdirectory("tilemora-stats").FullName;
        try
        {
            string path = StatsFile.PathIn(folder);
            StatsFile.Write(path, stats);
            GameStats read = StatsFile.Read(path, out string? problem);
            Assert.Null(problem);
            Assert.Equal(stats.top, read.top);
            Assert.Equal((stats.gamesPlayed, stats.totalScore), (read.gamesPlayed, read.totalScore));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>Every number of the record and of its parts set, each to a value of its own, so a part the copy leaves out shows.</summary>
    private static void SetEveryNumber(object record, ref int next)
    {
        // Only public instance fields of type int, long or double are filled; a number of another
        // type would keep its default and go unchecked.
        foreach (System.Reflection.FieldInfo field in record.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            if (field.IsInitOnly) continue;
            // The counter is passed by reference and goes on from one part to the next, so two
            // fields swapped in a copy show as well as one left out. Doubles get an extra half,
            // which a conversion to a whole number would lose.
            if (field.FieldType == typeof(int)) field.SetValue(record, next++);
            else if (field.FieldType == typeof(long)) field.SetValue(record, (long)next++);
            else if (field.FieldType == typeof(double)) field.SetValue(record, next++ + 0.5);
        }
    }

    [Fact]
    public void Statistics_written_off_the_frame_are_the_record_as_it_was_asked_for_whole()
    {
        var stats = new GameStats();
        int next = 1;
        foreach (object part in new object[] { stats, stats.daily, stats.current, stats.dailyCurrent }) SetEveryNumber(part, ref next);
        // Scores of 100, 99 and 98 are added highest first, and only the middle entry has its flag
        // set, so a flag that is dropped or moved to another entry changes the text.
        for (int i = 0; i < 3; i++) stats.AddToTop(new BestGame(new DateTime(2026, 12, 1 + i, 0, 0, 0, DateTimeKind.Utc), 100 - i, i, i == 1));
        string folder = Directory.CreateTempSubdirectory("tilemora-stats").FullName;
        try
        {
            string direct = Path.Combine(folder, "direct.json"), handed = StatsFile.PathIn(folder);
            var handOver = StatsFile.HandOver();
            var files = new Tilemora.Platform.Files.ImmediateFileWrites();
            var ended = new List<Exception?>();
            // Both kept records filled once, then the first again with a shorter table than it held.
            for (int round = 0; round < 3; round++)
            {
                // The table shrinks from three entries to none and nearly every number falls back
                // to its default, so anything left in a reused record would show in the handed
                // file.
                if (round == 2) stats = new GameStats { gamesPlayed = 9 };
                GameStats now = stats;
                // The copy method is bound to this round's record, and the handed file is read two
                // lines below, so the write has to be complete when Replace returns.
                handOver.Replace(files, handed, now.CopyTo, ended.Add);
                StatsFile.Write(direct, now);
                Assert.Equal(File.ReadAllText(direct), File.ReadAllText(handed));
                // Changed only after the comparison, so the second round must write a new value;
                // repeating the first round's content would fail.
                stats.current.hints++;
            }
            // One entry per round, each null: the callback ran exactly once for each write and
            // carried no exception.
            Assert.Equal([null, null, null], ended);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void A_hand_edited_file_cannot_unorder_or_overfill_the_table()
    {
        string folder = Directory.CreateTempSubdirectory("tilemora-stats").FullName;
        try
        {
            string path = StatsFile.PathIn(folder);
            // Multiplying by 7 modulo 15 shuffles the scores without repeats: 7, 14, 6, 13, 5 and
            // so on, covering 1 to 14. The file is therefore both out of order and longer than the
            // table allows.
            string games = string.Join(",", Enumerable.Range(1, 14).Select(i => $"{{\"date\":\"2026-12-{i:00}T10:00:00Z\",\"score\":{i * 7 % 15},\"lines\":1}}"));
            // Written as an editor saves it, with a byte order mark in front.
            File.WriteAllText(path, "{\"top\":[" + games + "]}", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
            GameStats read = StatsFile.Read(path, out string? problem);
            Assert.Null(problem);
            Assert.Equal(GameStats.TopCount, read.top.Count);
            Assert.Equal(read.top.Select(g => g.Score).OrderByDescending(s => s), read.top.Select(g => g.Score));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void A_game_that_ends_above_the_best_is_celebrated_and_one_that_only_equals_it_is_not()
    {
        using var game = new GameHarness();
        // Both rounds end on 40 points: the first beats an empty record, the second only equals
        // it.
        for (int round = 0; round < 2; round++)
        {
            // Counted before the loss, because the list of started sounds keeps the first round's
            // entry.
            int sounds = game.Audio.Started.Count(s => s == "NewBest");
            game.Lose();
            game.UntilShown(nameof(GameOver));
            game.Step(45);
            bool celebrated = round == 0;
            Assert.Equal(celebrated, game.Named(ObjectNames.NewBestText) is not null);
            Assert.Equal(celebrated ? 1 : 0, game.Audio.Started.Count(s => s == "NewBest") - sounds);
            Assert.Equal(celebrated ? NewBestBurst.Pieces : 0, game.Scene.Objects.Count(o => o.Name == "Burst" && o.IsAlive));
            // The panel's own count-up and best are as they always are.
            Assert.Equal("40", game.Named(ObjectNames.ScoreText)!.GetComponent<Tilemora.Platform.Drawing.TextLabel>()!.Text);
            // The panel is clicked away and the board reset so that the second game can be lost
            // from the same start and reach the same score.
            game.Click(nameof(GameOver));
            game.Step(60);
            game.Board.ResetBoard();
            game.Step();
        }
    }
}
