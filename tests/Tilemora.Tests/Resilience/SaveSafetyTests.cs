/*
 * Runs the game inside the test process on save files that hold odd numbers, cannot be opened,
 * cannot be written or are damaged, and checks what it logs, shows and leaves on disk. The file or
 * folder is put in its odd state first, then frames are stepped, and a pause or quit notification
 * makes the game save. GameManager.instance is static, so the class shares a collection with the
 * other game tests, which keeps them from running side by side. The last test runs no game and
 * calls SaveFile directly.
 */
using Tilemora.Core;
using Tilemora.Core.SaveFormat;
using Tilemora.Diagnostics;
using Tilemora.Flow;
using Tilemora.Platform.Files;
using Tilemora.Platform.Services;
using Tilemora.Startup;
using Tilemora.Tests.Game;
using static Tilemora.Tests.Persistence.SavedGames;
using GameSave = Tilemora.Core.Save;

namespace Tilemora.Tests.Resilience;

/// <summary>Whatever the save file holds, or whatever stands in its place, the player's game and best are never lost to it.</summary>
[Collection(GameCollection.Name)]
public sealed class SaveSafetyTests
{
    /// <summary>
    /// Makes a new save on each call, so a row's change to it cannot leak into another row.
    /// Starting the game adds one to the launch count: 3 here becomes the 4 most rows expect, -3
    /// ends as 1, and int.MaxValue must stay put rather than wrap.
    /// </summary>
    private static GameSave Base() => new() { score = 300, best = 900, playedTime = 10f, launchCount = 3, playMusic = 1, playSFX = 1 };

    /// <summary>A number a game never holds (or holds at its very end), the score, best, launch count and played time "Main" goes on with, and whether that is a warning.</summary>
    public static TheoryData<string, Action<GameSave>, (int, int, int, float), bool> OddNumbers => new()
    {
        { "a score near the largest int", s => s.score = s.best = int.MaxValue - 5, (SaveBounds.MaxScore, SaveBounds.MaxScore, 4, 10f), true },
        { "a negative score", s => s.score = -40, (0, 900, 4, 10f), true },
        { "the smallest int as best", s => (s.score, s.best) = (0, int.MinValue), (0, 0, 4, 10f), true },
        { "a best below the score", s => s.best = 100, (300, 300, 4, 10f), true },
        { "a played time that is not a number", s => s.playedTime = float.NaN, (300, 900, 4, 0f), true },
        { "an endless played time", s => s.playedTime = float.PositiveInfinity, (300, 900, 4, 0f), true },
        { "a negative played time", s => s.playedTime = -5f, (300, 900, 4, 0f), true },
        { "the largest int as launch count", s => s.launchCount = int.MaxValue, (300, 900, int.MaxValue, 10f), false },
        { "a negative launch count", s => s.launchCount = -3, (300, 900, 1, 10f), true },
        { "a tutorial flag neither 0 nor 1", s => s.isTutorial = 7, (0, 900, 4, 10f), true },
    };

    [Theory]
    [MemberData(nameof(OddNumbers))]
    public void A_number_out_of_range_is_a_warning_and_a_safe_value_that_later_saves_and_dumps_carry(string what, Action<GameSave> odd, (int, int, int, float) expected, bool warned)
    {
        GameSave save = Base();
        // The change is made before the game starts, so the odd number arrives the way a player's
        // would, through the loaded file.
        odd(save);
        using GameHarness game = StartedOn(save);
        game.Step(5);

        GameManager manager = GameManager.instance!;
        Assert.Equal(expected, (game.Score._newScore, game.Score._newBest, manager.launchCount, manager.playedTime));
        // Compared both ways: a row that expects no warning fails if one is logged. The row's name
        // is the message, to tell which one failed.
        Assert.True(warned == game.Log.Lines.Any(l => l.Level == LogLevel.Warning && l.Message.StartsWith("The saved ", StringComparison.Ordinal)), what);

        game.Engine.NotifyQuit();
        // Read back from disk after the quit, to show that the corrected numbers were written and
        // not the odd ones.
        GameSave again = SaveFile.Read(SavePath(game));
        Assert.Equal((expected.Item1, expected.Item2), (again.score, again.best));
        Assert.True(float.IsFinite(again.playedTime) && again.playedTime >= 0, $"{what}: played time {again.playedTime}");
        string dump = Path.Combine(game.DataDir, "state.json");
        // JSON has no way to write NaN or infinity, so a played time left unrepaired could spoil
        // the dump as well as the save.
        StateDump.Write(game.Engine, dump);
        Assert.Contains("\"scene\"", File.ReadAllText(dump));
    }

    [Fact]
    public void A_save_that_cannot_be_opened_is_left_as_it_is_and_the_game_says_it_is_not_saving()
    {
        using GameHarness game = new(startRunning: false);
        // A link to itself: opening it fails the way a file without read permission does, even for root.
        string save = SavePath(game);
        // The target is the bare file name, which resolves in the link's own folder and so leads
        // back to the link. It must exist before the first step, which is why the harness was not
        // started running.
        File.CreateSymbolicLink(save, SaveFile.FileName);
        game.Step(5);

        // Only the two ends of the message are fixed here; the reason in the brackets is left
        // open.
        Assert.Contains(game.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("The save file cannot be read (", StringComparison.Ordinal)
                                                                       && l.Message.EndsWith("it is left as it is, and this game is not saved.", StringComparison.Ordinal));
        Assert.True(Notice(game).Showing, "the window shows nothing of it");
        game.Engine.NotifyQuit();
        Assert.True(GameManager.instance!.LastSaveFailed);
        // LinkTarget reads the link without following it, so this shows that neither the start nor
        // the quit replaced it with a real file.
        Assert.Equal(SaveFile.FileName, new FileInfo(save).LinkTarget);
        Assert.False(File.Exists(Path.Combine(game.DataDir, SaveFile.DamagedFileName)));
    }

    [Fact]
    public void A_save_that_fails_in_play_shows_a_notice_for_a_while_and_the_next_one_that_works_clears_the_failure()
    {
        using GameHarness game = Running();
        Directory.Delete(game.DataDir, recursive: true);
        // A file where the folder was: the folder cannot be made again, so the save cannot be written.
        File.WriteAllText(game.DataDir, "in the way");
        // A pause makes the game save at once, so the failure can be checked without stepping a
        // frame.
        game.Engine.NotifyPause(true);
        Assert.True(GameManager.instance!.LastSaveFailed);
        Assert.True(Notice(game).Showing);
        Assert.Equal(SaveFailedNotice.Message, game.Scene.Find(SaveFailedNotice.ObjectName)!.GetComponent<Tilemora.Platform.Drawing.TextLabel>()!.Text);
        // Counts 60 steps to a second: a notice of 4 seconds would take 245. The five extra cover
        // the fraction the cast drops and the frame in which the notice goes.
        game.Step((int)(SaveFailedNotice.ShownSeconds * 60) + 5);
        Assert.False(Notice(game).Showing);

        File.Delete(game.DataDir);
        // No frame is stepped between this and the checks, so coming back from the pause must
        // itself save, and make the folder again to do so.
        game.Engine.NotifyPause(false);
        Assert.False(GameManager.instance.LastSaveFailed);
        Assert.True(File.Exists(SavePath(game)), "the folder that had gone was not made again");
    }

    /// <summary>
    /// Looks the notice up by name on each call; if the object or its component is missing, the
    /// test fails with an exception.
    /// </summary>
    private static SaveFailedNotice Notice(GameHarness game) => game.Scene.Find(SaveFailedNotice.ObjectName)!.GetComponent<SaveFailedNotice>()!;

    [Fact]
    public void Damaged_saves_set_aside_keep_the_earlier_ones_up_to_a_few_and_drop_only_the_oldest()
    {
        using GameHarness game = new(startRunning: false);
        string save = SavePath(game), aside = Path.Combine(game.DataDir, SaveFile.DamagedFileName);
        // One round more than the number kept, so exactly one file has to be dropped.
        for (int n = 1; n <= SaveFile.DamagedFilesKept + 1; n++)
        {
            File.WriteAllText(save, $"damaged {n}");
            SaveFile.MoveAside(save);
        }
        // The newest file has the plain name and higher numbers are older. If three were kept,
        // four rounds would leave "damaged 4" in the plain file, "damaged 3" in .1 and "damaged 2"
        // in .2, with "damaged 1" gone.
        string[] kept = [aside, .. Enumerable.Range(1, SaveFile.DamagedFilesKept - 1).Select(n => $"{aside}.{n}")];
        Assert.Equal(kept.Select((_, i) => $"damaged {SaveFile.DamagedFilesKept + 1 - i}"), kept.Select(File.ReadAllText));
        Assert.False(File.Exists($"{aside}.{SaveFile.DamagedFilesKept}"));
        Assert.False(File.Exists(save));
    }
}
