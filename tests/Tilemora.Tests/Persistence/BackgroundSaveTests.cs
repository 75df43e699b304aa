/*
 * Checks saves that a `BackgroundFileWrites` worker writes while the game goes on. Pause and quit
 * notices to the engine trigger the saves, and the file on disk is compared with bytes built by
 * `FreshRecordBytes` from the live game. `files.Finish()` has to come before a test reads the file
 * or the log, except after a quit, which must do that waiting itself. In each test `files` is
 * declared before `game`, so the game is disposed first and the writer outlives it.
 */
using Tilemora.Board;
using Tilemora.Core.SaveFormat;
using Tilemora.Flow;
using Tilemora.Startup;
using Tilemora.Platform.Files;
using Tilemora.Platform.Services;
using Tilemora.Tests.Game;
using GameSave = Tilemora.Core.Save;

namespace Tilemora.Tests.Persistence;

/// <summary>The game saving as the window does: the record taken in the frame, the file written off it.</summary>
[Collection(GameCollection.Name)]
public sealed class BackgroundSaveTests
{
    [Fact]
    public void A_quit_returns_with_the_last_save_on_disk_and_its_line_logged()
    {
        using var files = new BackgroundFileWrites();
        using var game = new GameHarness(files: files);
        game.Step(30);
        game.Score.SetScoreHard(321, 0);
        // Pausing and resuming each ask for a save, and the quit asks for a third, hence the upper
        // bound of 3 below.
        game.Engine.NotifyPause(true);
        game.Engine.NotifyPause(false);
        game.Score.SetScoreHard(654, 0);
        game.Engine.NotifyQuit();

        // Read with no `Finish` call: the quit itself must not return before score 654 is on disk.
        Assert.Equal(654, StandardSerializer.Deserialize(File.ReadAllBytes(SaveFile.PathIn(game.DataDir))).score);
        // Writes not yet started give way to the newer ones, so the line comes once at least, once for each written.
        Assert.InRange(game.Log.Count("Game Saved!"), 1, 3);
    }

    [Fact]
    public void A_save_that_fails_off_the_frame_is_logged_as_a_failure_on_the_frame_thread()
    {
        using var files = new BackgroundFileWrites();
        using var game = new GameHarness(files: files);
        game.Step(30);
        // A file where the data folder was: the folder cannot be made again.
        Directory.Delete(game.DataDir, recursive: true);
        // A plain file now holds the folder's path, so creating the folder there fails.
        File.WriteAllText(game.DataDir, "not a folder");
        game.Engine.NotifyPause(true);
        // The failure happens on the worker, so its log line can be counted only after this wait.
        files.Finish();

        Assert.Single(game.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("The game could not be saved: ", StringComparison.Ordinal));
        Assert.Equal(0, game.Log.Count("Game Saved!"));
        File.Delete(game.DataDir);
    }

    /// <summary>The bytes a record made afresh from the game as it stands gives: what the kept record must write too.</summary>
    private static byte[] FreshRecordBytes(GameHarness game)
    {
        // Call it right after the save it is checked against, before a frame or a change, because
        // score, played time and board are read live. Switches are stored as 1 or 0.
        GameManager manager = GameManager.instance!;
        var save = new GameSave
        {
            score = game.Score._newScore,
            best = game.Score._newBest,
            playMusic = AudioManager.instance!.playMusic ? 1 : 0,
            playSFX = AudioManager.instance.playSFX ? 1 : 0,
            playedTime = manager.playedTime,
            launchCount = manager.launchCount,
            rewardPlayed = manager.rewardPlayed ? 1 : 0,
        };
        // Fills the record's three lists in place, so it has to run before the record is written.
        BoardSnapshot.Take(game.Board.boardHolder!, save.boardState, save.shapeState, save.shapeRotationState, game.Log);
        return SaveWriter.Write(save);
    }

    [Fact]
    public void Two_saves_in_a_row_with_a_change_between_them_each_write_the_game_as_it_was()
    {
        using var files = new BackgroundFileWrites();
        using var game = new GameHarness(files: files);
        string path = SaveFile.PathIn(game.DataDir);
        game.Step(30);
        game.PutBlock(0, 0, BlockTypes.Block_L);
        game.Score.SetScoreHard(321, 0);
        game.Engine.NotifyPause(true);
        // Taken before the wait and before the next change, so it describes the game as the save
        // saw it.
        byte[] firstExpected = FreshRecordBytes(game);
        files.Finish();
        byte[] first = File.ReadAllBytes(path);

        // The second save fills the other kept record; the third the first one again, whose lists were longer.
        game.Fill([(1, 1), (2, 2), (3, 3)]);
        game.Score.SetScoreHard(654, 0);
        game.Engine.NotifyPause(false);
        byte[] secondExpected = FreshRecordBytes(game);
        files.Finish();
        byte[] second = File.ReadAllBytes(path);
        game.Tile(1, 1).GetChild(0).Owner.Destroy();
        game.Step();
        game.Engine.NotifyPause(true);
        byte[] thirdExpected = FreshRecordBytes(game);
        files.Finish();

        Assert.Equal(firstExpected, first);
        Assert.Equal(secondExpected, second);
        Assert.Equal(thirdExpected, File.ReadAllBytes(path));
        // Guards the comparisons above: a save that kept writing the old record would show here.
        Assert.NotEqual(first, second);
        Assert.Equal(654, StandardSerializer.Deserialize(File.ReadAllBytes(path)).score);
        // Waiting after each save leaves none to be replaced, so all three are logged.
        Assert.Equal(3, game.Log.Count("Game Saved!"));
    }

    [Fact]
    public void A_save_replaced_before_it_started_goes_with_its_line_and_the_newer_one_is_written()
    {
        using var files = new BackgroundFileWrites();
        using var game = new GameHarness(files: files);
        string path = SaveFile.PathIn(game.DataDir);
        game.Step(30);
        // `started` tells the test that the worker is busy, and `release` lets it go on. The
        // ten-second limits keep a failure from hanging the run.
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // Another file's write holds the worker, so the game's first save waits behind it.
        files.Replace(Path.Combine(game.DataDir, "held"), _ => { started.Set(); release.Wait(TimeSpan.FromSeconds(10)); }, _ => { });
        // Only once the worker is inside the held write is it certain that the next save has to
        // queue.
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));
        game.Score.SetScoreHard(321, 0);
        game.Engine.NotifyPause(true);
        game.PutBlock(4, 4, BlockTypes.Block_T);
        game.Score.SetScoreHard(654, 0);
        // This save has the same path as the one still queued with 321, so it takes its place.
        game.Engine.NotifyPause(false);
        byte[] expected = FreshRecordBytes(game);
        release.Set();
        files.Finish();

        Assert.Equal(expected, File.ReadAllBytes(path));
        // One line, not two: the replaced save loses its completion callback along with its write.
        Assert.Equal(1, game.Log.Count("Game Saved!"));
    }

    [Fact]
    public void After_a_failed_save_the_next_one_writes_the_game_whole()
    {
        using var files = new BackgroundFileWrites();
        using var game = new GameHarness(files: files);
        string path = SaveFile.PathIn(game.DataDir);
        game.Step(30);
        game.PutBlock(2, 3, BlockTypes.Block_I);
        game.Score.SetScoreHard(321, 0);
        Directory.Delete(game.DataDir, recursive: true);
        File.WriteAllText(game.DataDir, "not a folder");
        game.Engine.NotifyPause(true);
        // The failing write must be over before the obstacle is removed, or it could find a usable
        // folder and succeed.
        files.Finish();
        File.Delete(game.DataDir);
        Directory.CreateDirectory(game.DataDir);
        game.Score.SetScoreHard(654, 0);
        game.Engine.NotifyPause(false);
        byte[] expected = FreshRecordBytes(game);
        files.Finish();

        Assert.Equal(expected, File.ReadAllBytes(path));
        // The single error comes from the first save, and the single "Game Saved!" from the
        // second.
        Assert.Single(game.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("The game could not be saved: ", StringComparison.Ordinal));
        Assert.Equal(1, game.Log.Count("Game Saved!"));
        // A successful save clears the flag that the failed one before it concerns.
        Assert.False(GameManager.instance!.LastSaveFailed);
    }
}
