/*
 * Drives a probe process's window with xdotool and checks the lines the probe prints. Each test
 * starts the probe with a high frame limit, waits for its window, sends input, and sends z last,
 * because that key makes the probe quit. Counts are asserted only after the exit, when no further
 * line can arrive.
 */
namespace Tilemora.Tests.Window;

public sealed class WindowInputTests : WindowTest
{
    public WindowInputTests(XvfbDisplay display) : base(display) { }

    [Fact]
    public void Keys_and_the_pointer_reach_the_game_once_per_press_in_back_buffer_pixels()
    {
        using var probe = ProbeProcess.Start(Display, NoSound, "--frames", "100000", "--quit-on", "z");
        string window = probe.WaitForWindow(Display);

        // A tap far shorter than a frame, a key held through the system's repeats, and a named key.
        Tools.XDoTool(Display, "key", "a");
        Tools.XDoTool(Display, "keydown", "5", "sleep", "0.8", "keyup", "5");
        Tools.XDoTool(Display, "key", "Escape");
        Tools.XDoTool(Display, "mousemove", "--window", window, "100", "200", "mousedown", "1", "sleep", "0.2", "mouseup", "1");
        // The press must be reported before z is sent, or the quit could overtake it.
        probe.WaitForLine("pointer down 100 200");
        Tools.XDoTool(Display, "key", "z");
        ProbeResult run = probe.WaitForExit();

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(1, run.Count("key a"));
        Assert.Equal(1, run.Count("key 5"));
        Assert.Equal(1, run.Count("key Escape"));
        Assert.Equal(1, run.Count("pointer down 100 200"));
    }

    [Fact]
    public void F11_takes_the_window_full_screen_and_back_and_the_game_sees_the_key()
    {
        using var probe = ProbeProcess.Start(Display, NoSound, "--frames", "100000", "--quit-on", "z");
        probe.WaitForWindow(Display);
        string full = $"screen {Display.Width}x{Display.Height}";

        Tools.XDoTool(Display, "key", "F11");
        probe.WaitForLine(full);
        Tools.XDoTool(Display, "key", "F11");
        // Two, because the window's starting size accounts for one such line; a wait for one could
        // return before F11 had restored the window.
        probe.WaitForLine("screen 540x960", times: 2);
        Tools.XDoTool(Display, "key", "z");
        ProbeResult run = probe.WaitForExit();

        Assert.Equal(2, run.Count("key F11"));
        Assert.Equal(1, run.Count(full));
    }
}
