/*
 * Starts real game processes on one data folder to check that only one can use it at a time. The
 * first plays a script and saves, the second must be refused without touching that save, and a
 * third must start once the first has been killed. The order matters: the first has to hold the
 * folder before the second starts, and be gone before the third.
 */
using Tilemora.Core.SaveFormat;
using Tilemora.Tests.Persistence;
using Tilemora.Tests.SaveFormat;
using Tilemora.Tests.Window;

namespace Tilemora.Tests.Resilience;

/// <summary>Two copies on one data folder would each save over the other's game; the second is turned away.</summary>
public sealed class OneCopyPerFolderTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_second_copy_on_a_folder_in_use_is_refused_and_the_first_plays_on_and_saves()
    {
        string dir = FinishedTutorial.Folder(_temp.File("data"));
        string script = _temp.File("play.txt");
        File.WriteAllLines(script, ["110 down -2.5 -5", "112 move 0 -1", "150 up 0 -1", "300 pause"]);
        using ProbeProcess first = ProbeProcess.StartWithoutDisplay("--headless", "--seed", "1", "--data-dir", dir, "--script", script);
        // The pause at 300 causes this save, after the placement. Waiting for it proves the first
        // copy is running and gives the bytes to compare.
        first.WaitForLine("Game Saved!");
        byte[] firstSave = File.ReadAllBytes(SaveFile.PathIn(dir));

        using (ProbeProcess second = ProbeProcess.StartWithoutDisplay("--headless", "--seed", "2", "--frames", "600", "--data-dir", dir))
        {
            ProbeResult refused = second.WaitForExit();
            Assert.Equal(1, refused.ExitCode);
            Assert.Equal($"another Tilemora is using {dir}", refused.Errors);
            Assert.Empty(refused.Lines);
        }
        Assert.Equal(firstSave, File.ReadAllBytes(SaveFile.PathIn(dir)));

        // A copy killed outright leaves no lock behind: the next start plays on its save.
        first.Signal(9);
        Assert.True(first.Ended(TimeSpan.FromSeconds(10)));
        using ProbeProcess next = ProbeProcess.StartWithoutDisplay("--headless", "--seed", "2", "--frames", "120", "--data-dir", dir);
        ProbeResult after = next.WaitForExit();
        Assert.True(after.ExitCode == 0, after.ToString());
        // The same score shows that the new run carried on from the killed copy's save.
        Assert.Equal(StandardSerializer.Deserialize(firstSave).score, StandardSerializer.Deserialize(File.ReadAllBytes(SaveFile.PathIn(dir))).score);
    }
}
