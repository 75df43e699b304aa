using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Tilemora.Tests.Window;

/// <summary>
/// A window at rest draws nothing: what it drew is read from the frames the host says it drew,
/// not from timings. A pointer moving over the window changes nothing on screen and draws
/// nothing; a change is drawn by the first draw after it, which the host's steps bound: however
/// late a turn of the loop comes, it catches up at most half a second (30 frames) before drawing.
/// </summary>
public sealed class WindowRestTests : WindowTest
{
    private const int MostCaughtUp = 30;

    public WindowRestTests(XvfbDisplay display) : base(display) { }

    private static List<(long From, long To)> Runs(string line) =>
        line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1)
            .Select(r => r.Split('-')).Select(r => (long.Parse(r[0], CultureInfo.InvariantCulture), long.Parse(r[1], CultureInfo.InvariantCulture)))
            .ToList();

    private void Hover(string window, params (int X, int Y)[] points)
    {
        var args = new List<string>();
        foreach ((int x, int y) in points) args.AddRange(new[] { "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "sleep", "0.15" });
        Tools.XDoTool(Display, args.ToArray());
    }

    [Fact]
    public void The_probe_draws_each_change_once_and_nothing_between_while_the_pointer_moves_over_it()
    {
        using var probe = ProbeProcess.Start(Display, NoSound, "--frames", "240", "--change-at", "100,170");
        string window = probe.WaitForWindow(Display);
        Hover(window, (50, 50), (270, 480), (400, 900), (100, 700), (500, 100), (270, 300));
        ProbeResult run = probe.WaitForExit();
        Assert.True(run.ExitCode == 0, run.ToString());

        // Past the first frames (the first one, and again as the display maps the window), only the two changes.
        List<(long From, long To)> later = Runs(Assert.Single(run.Lines, l => l.StartsWith("drawn ", StringComparison.Ordinal)))
            .Where(r => r.To >= 20).ToList();
        Assert.True(later.Count == 2, $"drawn after frame 20: {string.Join(", ", later)}");
        foreach (((long from, long to), long change) in later.Zip(new long[] { 100, 170 }))
        {
            Assert.Equal(from, to);
            Assert.InRange(from, change, change + MostCaughtUp);
        }
    }

    [Fact]
    public void A_window_the_display_lost_while_it_rested_is_drawn_again()
    {
        using var probe = ProbeProcess.Start(Display, NoSound, "--frames", "100000");
        string window = probe.WaitForWindow(Display);
        // At rest well before it goes: nothing is being drawn when the display drops the picture.
        Thread.Sleep(500);
        Tools.XDoTool(Display, "windowunmap", "--sync", window);
        Tools.XDoTool(Display, "windowmap", "--sync", window);
        Thread.Sleep(500);
        string path = Temp.File("remapped.png");
        GameAtWindow.Import(Display, window, path);
        Screenshot shot = Screenshot.Load(path);
        shot.AssertColor(WindowProbe.ProbeScene.Red, WindowProbe.ProbeScene.RedAt, "the red sprite");
        shot.AssertColor(WindowProbe.ProbeScene.Backdrop, new Vector2(0f, 4.5f), "the backdrop");
    }

    [Fact]
    public void The_game_at_rest_draws_nothing_while_the_pointer_hovers_and_draws_again_from_the_press_that_lifts_a_shape()
    {
        string record = Temp.File("rest-session.txt");
        using var game = GameAtWindow.Start(Display, Temp, NoSound, "rest", "--record", record);
        // Over the board and the score, touching nothing, for about a second.
        (int x, int y, _, _) = game.Geometry();
        var hover = new[] { new Vector2(-2f, 2f), new Vector2(1f, 0f), new Vector2(2.5f, -2.5f), new Vector2(0f, 5f), new Vector2(-3f, -3f), new Vector2(1.5f, 1.5f) }
            .Select(p => game.OnScreen(p)).Select(p => (p.X - x, p.Y - y)).ToArray();
        Hover(game.Window, hover);
        game.Drag(game.OnScreen(new Vector2(-2.5f, -5f)), game.OnScreen(new Vector2(-1f, -3f)), game.OnScreen(new Vector2(0f, -1f)));
        // The shape lands and the lines settle well within this.
        Thread.Sleep(1500);
        JsonElement state = game.Close();

        long press = File.ReadLines(record).Where(l => l.Contains(" down ", StringComparison.Ordinal))
            .Select(l => long.Parse(l.Split(' ')[0], CultureInfo.InvariantCulture)).First();
        long end = state.GetProperty("frame").GetInt64();
        long[] flat = state.GetProperty("drawnFrames").EnumerateArray().Select(e => e.GetInt64()).ToArray();
        var runs = Enumerable.Range(0, flat.Length / 2).Select(i => (From: flat[2 * i], To: flat[2 * i + 1])).ToList();
        string all = string.Join(", ", runs);

        // Resting for the second of hovering before the press (and the dealt shapes long in their holders).
        Assert.DoesNotContain(runs, r => r.To >= press - 60 && r.From < press);
        // The press lifts the shape, and the window draws again.
        Assert.Contains(runs, r => r.From >= press && r.From <= press + MostCaughtUp);
        // At rest again for the last second before the window closed.
        Assert.True(runs[^1].To < end - 60, $"drawn until frame {runs[^1].To} of {end}: {all}");
        Assert.True(GameAtWindow.Tiles(state).Count(t => t != 8) > 0, "the dragged shape was not placed");
    }
}
