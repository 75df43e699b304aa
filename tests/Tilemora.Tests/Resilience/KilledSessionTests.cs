using System.Diagnostics;
using Tilemora.Core.SaveFormat;
using Tilemora.Tests.Persistence;
using Tilemora.Tests.SaveFormat;
using Tilemora.Tests.Window;
using GameSave = Tilemora.Core.Save;

namespace Tilemora.Tests.Resilience;

/// <summary>
/// Whole sessions killed outright at random moments: the start-up, the tutorial, games with the
/// pause menu and the game-over panels, videos watched, quits and starts again, all played by
/// the bot through the pointer. Whenever the kill lands, the save that is left is whole and its
/// best is never lower than any best saved before it.
/// </summary>
public sealed class KilledSessionTests : IDisposable
{
    private const int Seed = 1919;
    private const int Kills = 12;
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(150);
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>The save as it stands; every version the game writes is whole, so a read never meets half of one.</summary>
    private static GameSave? Whole(string dir)
    {
        byte[] file;
        try { file = File.ReadAllBytes(SaveFile.PathIn(dir)); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return null; }
        return SaveReader.Read(file);
    }

    [Fact]
    public void A_session_killed_at_any_moment_never_loses_the_best_score()
    {
        var random = new Random(Seed);
        var clock = Stopwatch.StartNew();
        string dir = _temp.File("data");
        int best = 0, tutorials = 0;

        for (int kill = 0; kill < Kills; kill++)
        {
            Assert.True(clock.Elapsed < Deadline, $"the kills took longer than {Deadline.TotalSeconds} s");
            if (kill % 4 == 3)
            {
                // Back to the tutorial with the best so far: its saves must carry that best along.
                File.WriteAllBytes(SaveFile.PathIn(dir), SaveWriter.Write(new GameSave { isTutorial = 1, best = best, playMusic = 1, playSFX = 1 }));
                tutorials++;
            }
            int seed = random.Next();
            using (ProbeProcess bot = ProbeProcess.StartWithoutDisplay("--headless", "--bot", "60", "--seed", seed.ToString(), "--data-dir", dir))
            {
                // Until the kill, every save the session writes is looked at as it lands: none may hold a lower best.
                var session = Stopwatch.StartNew();
                int until = random.Next(150, 2500);
                while (session.ElapsedMilliseconds < until)
                {
                    if (Whole(dir) is GameSave now) Assert.True(now.best >= best, $"kill {kill} (bot seed {seed}): a save holds the best {now.best}, below {best}");
                    Thread.Sleep(10);
                }
                // A fast session may have played all its games first; its exit code is judged below.
                bot.SignalUnlessEnded(9);
                Assert.True(bot.Ended(TimeSpan.FromSeconds(10)), "the killed session did not end");
                ProbeResult result = bot.WaitForExit();
                // A session that ran out of games before its kill has played them all; any other end is a fault.
                Assert.True(result.ExitCode is 137 or 0, $"kill {kill} (bot seed {seed}): {result}");
            }

            string save = SaveFile.PathIn(dir);
            if (!File.Exists(save))
            {
                Assert.Equal(0, best);
                continue;
            }
            byte[] file = File.ReadAllBytes(save);
            GameSave read = SaveReader.Read(file);
            Assert.Equal(read.best, StandardSerializer.Deserialize(file).best);
            Assert.Empty(Directory.GetFiles(dir, SaveFile.FileName + ".bad*"));
            Assert.True(read.best >= best, $"kill {kill} (bot seed {seed}): the best fell from {best} to {read.best}");
            best = read.best;
        }

        Assert.True(best > 0 && tutorials > 0, $"the sessions never reached a best ({best}) or a tutorial ({tutorials})");
        // The last kill left no lock behind, and the game starts on the folder with that best. A kill
        // that landed in the tutorial leaves a tutorial save, and the tutorial shows no best: the
        // player gets it back in "Main", so the next start plays both tutorial scenes through first.
        GameSave left = SaveReader.Read(File.ReadAllBytes(SaveFile.PathIn(dir)));
        GameRun next = left.isTutorial == 1
            ? GameProgram.Run(dir, FinishedTutorial.Frames, FinishedTutorial.Script)
            : GameProgram.Run(dir, 60);
        string told = Told(next, left);
        Assert.True(next.Scene == "Main", $"the next start did not reach \"Main\"\n{told}");
        Assert.True(best == next.Number("best"), $"the next start holds the best {next.Number("best")}, not {best}\n{told}");
        Assert.True(best == next.Number("shownBest"), $"the next start shows the best {next.Number("shownBest")}, not {best}\n{told}");
        Assert.Equal(best, SaveReader.Read(File.ReadAllBytes(SaveFile.PathIn(dir))).best);
    }

    /// <summary>Where the next start stood and what the save it started from held, for a failure's message.</summary>
    private static string Told(GameRun run, GameSave save) =>
        $"scene \"{run.Scene}\" (loaded: {string.Join(", ", run.ScenesLoaded)}); the save: isTutorial {save.isTutorial}, best {save.best}, " +
        $"score {save.score}, launchCount {save.launchCount}\n{run}";
}
