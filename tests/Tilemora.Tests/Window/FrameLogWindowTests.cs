using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Tilemora.Tests.Window;

/// <summary>The window's frame times, as a bug report carries them.</summary>
[Trait("Needs", "Display")]
public sealed class FrameLogWindowTests : WindowTest
{
    public FrameLogWindowTests(XvfbDisplay display) : base(display) { }

    [Fact]
    public void The_frame_log_has_a_line_for_every_frame_with_a_present_only_where_the_window_drew()
    {
        string log = Temp.File("frames.txt");
        using var game = GameAtWindow.Start(Display, Temp, NoSound, "frame-log", "--frame-log", log);
        game.Drag(game.OnScreen(new Vector2(-2.5f, -5f)), game.OnScreen(new Vector2(-1f, -3f)), game.OnScreen(new Vector2(0f, -1f)));
        JsonElement state = game.Close();

        string[] lines = File.ReadAllLines(log);
        Assert.Equal("# frame time_ms update_ms draw_ms present_ms", lines[0]);
        Assert.StartsWith("# time_ms 0 is ", lines[1]);
        Assert.InRange(DateTime.UtcNow - DateTime.Parse(lines[1]["# time_ms 0 is ".Length..], CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind), TimeSpan.Zero, TimeSpan.FromMinutes(2));
        double[][] rows = lines.Skip(2).Select(l => l.Split(' ').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray()).ToArray();
        Assert.All(rows, r => Assert.Equal(5, r.Length));
        Assert.All(rows, r => Assert.All(r, v => Assert.True(v >= 0)));
        // One line a turn of the loop, in time order; a turn that only drew again what the display lost has its frame's number again.
        Assert.All(rows.Zip(rows.Skip(1)), p => Assert.True(p.Second[0] >= p.First[0] && p.Second[1] > p.First[1], $"{p.First[0]} then {p.Second[0]}"));
        Assert.True(rows.Zip(rows.Skip(1)).Count(p => p.Second[0] == p.First[0]) <= 3, "frames repeated beyond the window's first redraws");
        Assert.Equal(state.GetProperty("frame").GetInt64(), (long)rows[^1][0]);
        long drawn = state.GetProperty("framesDrawn").GetInt64();
        Assert.Equal(drawn, rows.Count(r => r[4] > 0));
        // The window rested before the drag and after it, drawing nothing.
        Assert.True(rows.Count(r => r[4] == 0) > 60, $"{rows.Count(r => r[4] == 0)} frames at rest");
    }
}
