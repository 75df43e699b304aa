using System.Diagnostics;
using Tilemora.Core.SaveFormat;
using Tilemora.Tests.SaveFormat;
using Tilemora.Tests.Window;

namespace Tilemora.Tests.Persistence;

/// <summary>The program killed outright while it saves on every frame: the save on disk is always a whole one.</summary>
public sealed class KilledSaveTests : IDisposable
{
    private const int Kills = 12;
    private const int SavingFrames = 100_000;
    private const int Seed = 1103;

    // Twelve starts and kills take some ten seconds; a run past this has hung.
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_save_killed_at_any_moment_leaves_a_readable_save_and_the_next_start_no_temporary_file()
    {
        string dir = FinishedTutorial.Folder(_temp.File("data"));
        // A pause notification on every frame: a save on every frame once "Main" has started.
        string script = _temp.File("saves.txt");
        File.WriteAllLines(script, Enumerable.Range(1, SavingFrames).Select(f => $"{f} pause"));
        var random = new Random(Seed);
        string[] left = [];
        using var deadline = TestDeadline.Start(Limit, $"{Kills} kills (seed {Seed})");

        for (int kill = 0; kill < Kills; kill++)
        {
            using (Process game = GameProgram.Start(dir, ["--frames", SavingFrames.ToString(), "--script", script], out List<string> lines))
            {
                try
                {
                    WaitForSaves(game, lines, random.Next(1, 40));
                    // This start has cleared away what the last kill left.
                    Assert.All(left, file => Assert.False(File.Exists(file), $"{file} is still there"));
                }
                finally
                {
                    game.Kill();
                    game.WaitForExit();
                }
            }

            // Whatever moment the kill hit, the file is a complete save that both readers take.
            Assert.Equal(0, SaveFile.Read(SaveFile.PathIn(dir)).isTutorial);
            Assert.Equal(0, StandardSerializer.Deserialize(File.ReadAllBytes(SaveFile.PathIn(dir))).isTutorial);
            left = Temporaries(dir);
            Assert.InRange(left.Length, 0, 1);
        }

        GameRun next = GameProgram.Run(dir, 60);

        Assert.Empty(Temporaries(dir));
        Assert.Equal(["Startup", "Main"], next.ScenesLoaded);
        Assert.DoesNotContain(next.Log, l => l.StartsWith("[Warning]", StringComparison.Ordinal) || l.StartsWith("[Error]", StringComparison.Ordinal));
        Assert.Equal(left.Length > 0, next.Log.Contains("Removed temporary save files left by interrupted saves: 1."));
    }

    private static string[] Temporaries(string dir) => Directory.GetFiles(dir, "tilemora.save~*");

    /// <summary>Waits until the program has logged <paramref name="saves"/> saves, so the kill lands among them.</summary>
    private static void WaitForSaves(Process game, List<string> lines, int saves)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (true)
        {
            lock (lines)
                if (lines.Count(l => l == "Game Saved!") >= saves) return;
            Assert.False(game.HasExited, "The program stopped before it was killed.");
            Assert.True(DateTime.UtcNow < deadline, "The program did not save in time.");
            TestDeadline.Check();
            Thread.Sleep(1);
        }
    }
}
