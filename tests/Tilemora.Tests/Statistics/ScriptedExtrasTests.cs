using Tilemora.Tests.Persistence;

namespace Tilemora.Tests.Statistics;

/// <summary>The new keys and buttons come through the same input as every other, so a script (and so a recording) drives them.</summary>
public sealed class ScriptedExtrasTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("tilemora-extras-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void A_script_asks_for_a_hint_opens_the_statistics_and_presses_the_daily_button()
    {
        FinishedTutorial.Folder(_data);
        // The daily button: the row's second plate, right of the bar's middle; the bar stands left of the view of 540 × 960.
        const string daily = "-4.32 -4.15";
        GameRun run = GameProgram.Run(_data, 400,
            "120 key h", "160 key t", "200 key Escape", "240 key Escape", "280 key Escape", $"330 down {daily}", $"332 up {daily}");
        Assert.Single(run.Log, l => l.StartsWith("Hint: ", StringComparison.Ordinal));
        Assert.Single(run.Log, l => l == "Statistics shown: 0 games played, best 0, 0 in the table.");
        Assert.Single(run.Log, l => l == "Starting the daily game.");
        Assert.Equal(2, run.Log.Count(l => l == "Scene \"Main\" loaded."));
    }
}
