/*
 * Runs the program once per speed on a fresh folder with a finished tutorial, feeding it the same
 * key script, and compares the final board, shapes, score, best and game as raw JSON. Outcome
 * writes the settings before the run, since the program takes them from that folder, and deletes
 * the folder even when an assertion throws.
 */
using System.Text.Json;
using Tilemora.Core.Settings;
using Tilemora.Platform.Services;
using Tilemora.Tests.Persistence;

namespace Tilemora.Tests.Settings;

/// <summary>The real program replaying one script headless, its settings.json asking for each animation speed: the rules end the same.</summary>
public sealed class ReplayedSpeedTests
{
    private static (string Compared, int Score) Outcome(AnimationSpeed speed, bool reducedMotion)
    {
        string data = FinishedTutorial.Folder(Path.Combine(Path.GetTempPath(), "tilemora-speed-" + Guid.NewGuid().ToString("N")));
        try
        {
            SettingsFile.Save(data, new PlayerSettings { animationSpeed = speed, reducedMotion = reducedMotion }, new MemoryLog());
            (string[] script, int end) = KeyGame.Script(firstFrame: 150);
            GameRun run = GameProgram.Run(data, end + 10, script);
            // Proves that the run took up the requested settings; if it had ignored them, all
            // outcomes would match and the comparison would mean nothing.
            Assert.Contains(run.Log, l => l.Contains($"animation {speed.Word()}, reduced motion {(reducedMotion ? "on" : "off")}", StringComparison.Ordinal));
            JsonElement state = run.State;
            string[] keep = { "tiles", "shapes", "score", "best", "game" };
            return (string.Join("\n", keep.Select(k => $"{k}: {state.GetProperty(k).GetRawText()}")), state.GetProperty("score").GetInt32());
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void One_script_replayed_at_every_speed_ends_on_the_same_board_shapes_and_score()
    {
        var normal = Outcome(AnimationSpeed.Normal, reducedMotion: false);
        // Equal results from a script that hardly scored would prove little, so the baseline must
        // pass 100 first.
        Assert.True(normal.Score > 100, $"The script scored {normal.Score}: too little play to compare.");
        Assert.Equal(normal.Compared, Outcome(AnimationSpeed.Calm, reducedMotion: false).Compared);
        Assert.Equal(normal.Compared, Outcome(AnimationSpeed.Fast, reducedMotion: true).Compared);
    }
}
