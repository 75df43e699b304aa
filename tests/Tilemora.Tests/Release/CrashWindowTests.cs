using Tilemora.Tests.Window;

namespace Tilemora.Tests.Release;

/// <summary>A crash while the window is up: the report, and a message box over the window that the program waits on.</summary>
[Trait("Needs", "Display")]
public sealed class CrashWindowTests(XvfbDisplay display) : WindowTest(display)
{
    [Fact]
    public void A_crash_at_the_window_keeps_the_players_input_so_far_and_the_report_replays_it_headless()
    {
        string data = Temp.File("frame");
        using var game = GameAtWindow.Open(Display, NoSound, data, Temp.File("state.json"), "--crash-test", "frame:600");
        game.Process.WaitForLine("Scene \"Tutorial 1\" loaded.");
        // The first tutorial's one shape, dragged onto the board as its hand shows: that ends the scene.
        game.Drag(game.OnScreen(new(0f, -5.3f)), game.OnScreen(new(0f, -3f)), game.OnScreen(new(0f, -1f)));
        game.Process.WaitForLine("Scene \"Tutorial 2\" loaded.");

        Tools.XDoTool(Display, "key", "--window", MessageBox(game.Process), "Return");
        string report = CrashReportTests.Report(game.Process.WaitForExit(), data);
        string[] lines = File.ReadAllLines(report);
        Assert.Contains("# where: the frame thread, at frame 600", lines);
        Assert.Contains(lines, l => l.Contains(" down ", StringComparison.Ordinal));

        // Replayed headless with the report's seed (on a fresh folder of its own), the session reaches the second tutorial too.
        string state = Temp.File("replayed.json");
        using ProbeProcess replay = ProbeProcess.StartWithoutDisplay("--headless", "--seed", "1", "--script", report, "--frames", "599", "--dump-state", state);
        ProbeResult replayed = replay.WaitForExit();
        Assert.True(replayed.ExitCode == 0, replayed.ToString());
        Assert.Contains("Scene \"Tutorial 2\" loaded.", replayed.Lines);
        Assert.Equal("Tutorial 2", GameAtWindow.ReadState(state).GetProperty("scene").GetString());
    }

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
            if (game.Ended(TimeSpan.Zero)) throw new InvalidOperationException($"The program ended without a message box.\n{game.WaitForExit()}");
            if (DateTime.UtcNow > deadline) throw new TimeoutException("No message box showed within 60 s.");
            Thread.Sleep(50);
        }
    }
}
