using System.Diagnostics;
using System.Numerics;
using Tilemora.Platform.Mathematics;

namespace Tilemora.Tests.Window;

/// <summary>
/// Full screen under a window manager (openbox, on a display of its own so the other window tests
/// keep a bare one): F11 (or --fullscreen) puts the whole game on the whole display, at its origin,
/// with no strip of the display left showing, whether the manager started before the game or after
/// it; F11 then gives the window back its size.
/// </summary>
[Trait("Needs", "Display")]
public sealed class WindowManagerFullScreenTests : WindowTest
{
    private static readonly Color TileColor = Color.FromHex("#2A3350");

    public WindowManagerFullScreenTests(XvfbDisplay display) : base(display) { }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void F11_or_fullscreen_under_openbox_shows_the_whole_board_on_the_whole_display_and_F11_restores_the_window(bool managerFirst, bool startFull)
    {
        using XvfbDisplay display = XvfbDisplay.Start(1024, 768);
        using Process? early = managerFirst ? StartOpenbox(display) : null;
        using var game = GameAtWindow.Start(display, Temp, NoSound, $"openbox-{managerFirst}-{startFull}", startFull ? new[] { "--fullscreen" } : []);
        using Process? late = managerFirst ? null : StartOpenbox(display);
        (_, _, int w0, int h0) = game.Geometry();

        Tools.XDoTool(display, "windowactivate", "--sync", game.Window);
        Thread.Sleep(300);
        if (startFull) (w0, h0) = Tilemora.Desktop.Window.WindowFit.ClientSize(display.Width, display.Height);
        else Tools.XDoTool(display, "key", "F11");
        WaitFor(() => game.Geometry() == (0, 0, display.Width, display.Height), "the window never covered the display", game);
        Thread.Sleep(800);
        string shot = Temp.File("root.png");
        Import(display, shot);
        var tiles = new List<((int, int) Tile, (int, int) At)>();
        for (int c = 0; c < 7; c++)
            for (int r = 0; r < 7; r++) tiles.Add(((c, r), game.OnScreen(new Vector2(c - 3, r - 3))));

        Tools.XDoTool(display, "key", "F11");
        WaitFor(() => game.Geometry() is (_, _, var w, var h) && (w, h) == (w0, h0), "F11 again did not give the window its size back", game);
        game.Close();

        Screenshot root = Screenshot.Load(shot);
        foreach (((int, int) tile, (int, int) at) in tiles) root.AssertColor(TileColor, at, $"tile {tile}");
        // The display's own black shows nowhere along its edges: the game covers it all.
        for (int x = 0; x < root.Width; x += 8)
            foreach (int y in new[] { 0, root.Height - 1 })
                Assert.True(root.Pixel(x, y) != (0, 0, 0), $"the display shows black at ({x}, {y})");
    }

    private static Process StartOpenbox(XvfbDisplay display)
    {
        var start = new ProcessStartInfo(Tools.Find("openbox", "openbox")) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        start.Environment["DISPLAY"] = display.Name;
        Process openbox = Process.Start(start)!;
        openbox.BeginErrorReadLine();
        openbox.BeginOutputReadLine();
        // Running once it names itself on the root window, as the freedesktop.org hints ask.
        WaitFor(() => Root(display, "_NET_SUPPORTING_WM_CHECK").Contains("window id", StringComparison.Ordinal), "openbox never came up", null);
        Thread.Sleep(300);
        return openbox;
    }

    private static string Root(XvfbDisplay display, string property)
    {
        var start = new ProcessStartInfo(Tools.Find("xprop", "x11-utils")) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display.Name;
        foreach (string a in new[] { "-root", property }) start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    private static void Import(XvfbDisplay display, string path) => GameAtWindow.Import(display, "root", path);

    private static void WaitFor(Func<bool> done, string otherwise, GameAtWindow? game)
    {
        DateTime deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new Xunit.Sdk.XunitException(otherwise + (game is null ? "" : $": {game.Geometry()}"));
            Thread.Sleep(100);
        }
    }
}
