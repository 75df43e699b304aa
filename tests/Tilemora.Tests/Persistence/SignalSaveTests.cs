using Tilemora.Core.SaveFormat;
using Tilemora.Tests.SaveFormat;
using Tilemora.Tests.Window;
using ReferenceSave = global::Save;

namespace Tilemora.Tests.Persistence;

/// <summary>A player's session ended from outside (logout, kill, Ctrl+C) still leaves the game saved as it stood.</summary>
public sealed class SignalSaveTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private static ReferenceSave Saved(string dir) => StandardSerializer.Deserialize(File.ReadAllBytes(SaveFile.PathIn(dir)));

    [Theory]
    [InlineData(15)]
    [InlineData(2)]
    [InlineData(1)]
    public void A_quit_signal_during_play_saves_the_game(int signal)
    {
        string dir = FinishedTutorial.Folder(_temp.File("data"));
        string script = _temp.File("play.txt");
        // One placement in "Main" (it opens about frame 50), then a pause, whose save tells the test that play is under way.
        File.WriteAllLines(script, ["110 down -2.5 -5", "112 move 0 -1", "150 up 0 -1", "300 pause"]);
        using ProbeProcess run = ProbeProcess.StartWithoutDisplay("--headless", "--seed", "1", "--data-dir", dir, "--script", script);
        run.WaitForLine("Game Saved!");
        ReferenceSave paused = Saved(dir);
        Assert.True(paused.score > 0);
        // The run goes on without a frame limit; let it play on a little before the signal.
        Thread.Sleep(500);

        run.Signal(signal);
        Assert.True(run.Ended(TimeSpan.FromSeconds(10)), "the run did not end within 10 s of the signal");
        ProbeResult result = run.WaitForExit();
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Equal(2, result.Count("Game Saved!"));
        ReferenceSave quit = Saved(dir);
        Assert.Equal(paused.score, quit.score);
        Assert.Equal(paused.boardState!, quit.boardState!);
        Assert.True(quit.playedTime > paused.playedTime, $"played {quit.playedTime} s at the signal, {paused.playedTime} s at the pause");
    }
}
