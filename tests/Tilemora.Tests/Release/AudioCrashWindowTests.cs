using Tilemora.Tests.Window;

namespace Tilemora.Tests.Release;

/// <summary>A crash while the window is up: the report, and a message box over the window that the program waits on.</summary>
[Trait("Needs", "Display")]
public sealed class AudioCrashWindowTests(XvfbDisplay display) : WindowTest(display)
{
    [Fact]
    public void A_crash_in_the_audio_worker_shows_a_message_box_over_the_window_until_it_is_dismissed()
    {
        string data = Temp.File("audio");
        using ProbeProcess game = ProbeProcess.StartProgram("Tilemora.Desktop.dll", Display, NoSound, "--seed", CrashReportTests.Seed, "--data-dir", data, "--crash-test", "audio");
        game.WaitForWindow(Display);

        string box = MessageBox(game);
        // The program waits on the box: no exit until the player has read it.
        Assert.False(game.Ended(TimeSpan.FromMilliseconds(500)));
        Tools.XDoTool(Display, "key", "--window", box, "Return");
        ProbeResult crashed = game.WaitForExit();

        string[] lines = File.ReadAllLines(CrashReportTests.Report(crashed, data));
        Assert.Contains(lines, l => l.StartsWith("# where: the audio worker, at frame ", StringComparison.Ordinal));
        Assert.Contains("#   System.InvalidOperationException: A crash test in the audio worker.", lines);
        Assert.Contains(lines, l => l.StartsWith("# graphics: ", StringComparison.Ordinal) && !l.Contains("not known", StringComparison.Ordinal));
    }

    /// <summary>
    /// The message box, once it shows. SDL names it in UTF-8 alone and gives it no class, which
    /// xdotool's search does not read; xwininfo lists it by its name.
    /// </summary>
    private string MessageBox(ProbeProcess game)
    {
        DateTime deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (true)
        {
            var start = new System.Diagnostics.ProcessStartInfo(Tools.Find("xwininfo", "x11-utils")) { RedirectStandardOutput = true, UseShellExecute = false };
            start.Environment["DISPLAY"] = Display.Name;
            start.ArgumentList.Add("-root");
            start.ArgumentList.Add("-tree");
            using (var tree = System.Diagnostics.Process.Start(start)!)
            {
                string listing = tree.StandardOutput.ReadToEnd();
                tree.WaitForExit();
                foreach (string line in listing.Split('\n'))
                    if (line.Contains("\"Tilemora has stopped\"", StringComparison.Ordinal)) return line.Trim().Split(' ')[0];
            }
            if (game.Ended(TimeSpan.Zero)) throw new InvalidOperationException($"The program ended without a message box.\n{string.Join('\n', game.WaitForExit().Lines)}");
            if (DateTime.UtcNow > deadline) throw new TimeoutException("No message box showed within 60 s.");
            Thread.Sleep(50);
        }
    }
}
