using Tilemora.Core.SaveFormat;
using Tilemora.Platform.Files;
using Tilemora.Platform.Services;
using Tilemora.Tests.Game;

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
        game.Engine.NotifyPause(true);
        game.Engine.NotifyPause(false);
        game.Score.SetScoreHard(654, 0);
        game.Engine.NotifyQuit();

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
        File.WriteAllText(game.DataDir, "not a folder");
        game.Engine.NotifyPause(true);
        files.Finish();

        Assert.Single(game.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("The game could not be saved: ", StringComparison.Ordinal));
        Assert.Equal(0, game.Log.Count("Game Saved!"));
        File.Delete(game.DataDir);
    }
}
