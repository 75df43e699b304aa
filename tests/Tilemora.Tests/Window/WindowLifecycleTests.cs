/*
 * Checks how the probe reports quitting and changes of focus, by the count and order of the lines
 * it prints. The quit test puts two routes, a frame limit and a close request, through the same
 * assertions. The focus test moves the input focus to the root window and back, then ends the
 * probe with z. Both judge the output after the exit.
 */
namespace Tilemora.Tests.Window;

public sealed class WindowLifecycleTests : WindowTest
{
    public WindowLifecycleTests(XvfbDisplay display) : base(display) { }

    public enum QuitRoute { FrameLimit, CloseButton }

    [Theory]
    [InlineData(QuitRoute.FrameLimit)]
    [InlineData(QuitRoute.CloseButton)]
    public void Quitting_tells_the_game_once_then_the_caller_once_and_leaves_a_screenshot(QuitRoute route)
    {
        string path = Temp.File($"{route}.png");
        ProbeResult run;
        if (route == QuitRoute.FrameLimit)
        {
            run = ProbeProcess.Run(Display, NoSound, "--frames", "30", "--screenshot", path);
        }
        else
        {
            // With 100000 frames allowed, the close request ends this run long before the limit
            // could.
            using var probe = ProbeProcess.Start(Display, NoSound, "--frames", "100000", "--screenshot", path);
            X11.RequestClose(Display, probe.WaitForWindow(Display));
            run = probe.WaitForExit();
        }

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(1, run.Count("quit notified"));
        Assert.Equal(1, run.Count("at quit"));
        // Both counts are known to be 1 by now, so neither index stands for a missing line.
        Assert.True(run.IndexOf("quit notified") < run.IndexOf("at quit"), run.ToString());
        Assert.Equal(1, run.Lines.Count(l => l.StartsWith("First frame presented after ", StringComparison.Ordinal)));
        Screenshot shot = Screenshot.Load(path);
        Assert.Equal((540, 960), (shot.Width, shot.Height));
    }

    [Fact]
    public void Losing_the_focus_pauses_the_game_and_getting_it_back_resumes_it_once_each()
    {
        using var probe = ProbeProcess.Start(Display, NoSound, "--frames", "100000", "--quit-on", "z");
        string window = probe.WaitForWindow(Display);
        string root = Tools.RootWindow(Display);

        Tools.XDoTool(Display, "windowfocus", root);
        // Focus goes back only once the pause is reported, so the two changes cannot pass unseen
        // between frames.
        probe.WaitForLine("pause True");
        Tools.XDoTool(Display, "windowfocus", window);
        probe.WaitForLine("pause False");
        // Frames go on while nothing changes; the notices must not repeat.
        Thread.Sleep(300);
        Tools.XDoTool(Display, "key", "z");
        ProbeResult run = probe.WaitForExit();

        Assert.Equal(1, run.Count("pause True"));
        Assert.Equal(1, run.Count("pause False"));
        Assert.True(run.IndexOf("pause True") < run.IndexOf("pause False"), run.ToString());
    }
}
