/*
 * Runs the probe program on a virtual display and checks the screenshot it saves, mostly by the
 * colour found at known points of its scene. Expected places and colours come from ProbeScene, so
 * a change there moves the expectations too. Each test first requires exit code 0, then loads the
 * picture and checks its size before any colour. The label is checked apart, by AssertLabel,
 * because its place and size follow from the screenshot's dimensions.
 */
using System.Numerics;
using Tilemora.Platform.Mathematics;
using Tilemora.WindowProbe;

namespace Tilemora.Tests.Window;

public sealed class WindowDrawingTests : WindowTest
{
    public WindowDrawingTests(XvfbDisplay display) : base(display) { }

    [Fact]
    public void The_scene_is_drawn_where_the_camera_puts_it()
    {
        string path = Temp.File("scene.png");
        ProbeResult run = ProbeProcess.Run(Display, NoSound, "--frames", "30", "--screenshot", path);
        Assert.True(run.ExitCode == 0, run.ToString());
        Screenshot shot = Screenshot.Load(path);

        Assert.Equal((540, 960), (shot.Width, shot.Height));
        shot.AssertColor(ProbeScene.Red, ProbeScene.RedAt, "the red sprite");
        shot.AssertColor(ProbeScene.Green, ProbeScene.GreenAt, "the green sprite");
        shot.AssertColor(ProbeScene.Backdrop, new Vector2(0f, 5f), "the full-screen image behind the sprites");
        // Ordinary alpha blending: the expected colour lies between backdrop and white, as far
        // along as the sprite's alpha says.
        shot.AssertColor(Color.Lerp(ProbeScene.Backdrop, Color.White, ProbeScene.HalfWhite.A), ProbeScene.HalfWhiteAt,
                         "half-transparent white over the backdrop");

        // The slice's border keeps its width (a sixth of a unit) however far the box is stretched.
        Vector2 leftEnd = ProbeScene.SliceAt - new Vector2(ProbeScene.SliceSize.X * 0.5f, 0f);
        // With a border of about 0.167 units, the point 0.06 in from the end lies on it and the
        // one 0.3 in lies past it. A border stretched along with the box would reach the second
        // point.
        shot.AssertColor(ProbeScene.SliceEdge, leftEnd + new Vector2(0.06f, 0f), "the slice's left border");
        shot.AssertColor(ProbeScene.SliceFill, leftEnd + new Vector2(0.3f, 0f), "the slice's fill just inside its border");
        shot.AssertColor(ProbeScene.SliceFill, ProbeScene.SliceAt, "the slice's middle");

        // Turned clockwise about its left edge, the square hangs below its pivot, not to its right.
        shot.AssertColor(ProbeScene.Orange, ProbeScene.TurnedPivot + new Vector2(0f, -0.5f), "the turned square below its pivot");
        shot.AssertColor(ProbeScene.Backdrop, ProbeScene.TurnedPivot + new Vector2(0.5f, 0f), "where the square was before it turned");

        AssertLabel(shot);
        // Read while the caller's quit hook runs: one batch for the sprites, one for the label.
        Assert.Contains(run.Lines, l => l.StartsWith("draw-calls ", StringComparison.Ordinal) && DrawCalls(l) is > 0 and <= 4);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2340)]
    [InlineData(900, 960)]
    public void A_resized_window_still_shows_the_whole_design_area(int width, int height)
    {
        string path = Temp.File($"resized-{width}x{height}.png");
        // The probe is told the size at which to quit, so the resize below is what should end it;
        // the large frame count keeps it from ending before that.
        using var probe = ProbeProcess.Start(Display, NoSound, "--frames", "100000", "--quit-at", $"{width}x{height}", "--screenshot", path);
        string window = probe.WaitForWindow(Display);
        Tools.XDoTool(Display, "windowsize", window, width.ToString(), height.ToString());
        ProbeResult run = probe.WaitForExit();
        Assert.True(run.ExitCode == 0, run.ToString());
        Screenshot shot = Screenshot.Load(path);

        Assert.Equal((width, height), (shot.Width, shot.Height));
        // Each marker's outer quarter sits right against a corner of the design area.
        foreach (Vector2 marker in ProbeScene.CornerMarkers)
        {
            shot.AssertColor(ProbeScene.Marker, marker, $"the marker at {marker}");
            // The signs of the marker's position point away from the centre: a marker at right and
            // below is sampled 0.2 further right and 0.2 further down. If the design area were
            // cropped, this point would be lost before the marker's middle.
            Vector2 outer = marker + new Vector2(MathF.Sign(marker.X), MathF.Sign(marker.Y)) * 0.2f;
            shot.AssertColor(ProbeScene.Marker, outer, $"the outer corner of the marker at {marker}");
        }
        shot.AssertColor(ProbeScene.Red, ProbeScene.RedAt, "the red sprite");
        shot.AssertColor(ProbeScene.Green, ProbeScene.GreenAt, "the green sprite");
        AssertLabel(shot);
    }

    [Theory]
    [InlineData(false, 304, 540)]
    [InlineData(true, 800, 600)]
    public void On_a_small_display_the_window_shrinks_to_fit_or_fills_it_full_screen(bool fullScreen, int width, int height)
    {
        // A display this low cannot hold the usual 540 by 960 window. The expected 304 by 540
        // keeps that shape, as 540 * 540 / 960 = 303.75, and its height is nine tenths of the
        // display's 600. Full screen takes the whole 800 by 600 instead.
        using var small = XvfbDisplay.Start(800, 600);
        string path = Temp.File("small.png");
        string[] args = fullScreen
            ? new[] { "--frames", "30", "--screenshot", path, "--fullscreen" }
            : new[] { "--frames", "30", "--screenshot", path };
        ProbeResult run = ProbeProcess.Run(small, NoSound, args);
        Assert.True(run.ExitCode == 0, run.ToString());
        Screenshot shot = Screenshot.Load(path);
        Assert.Equal((width, height), (shot.Width, shot.Height));
        shot.AssertColor(ProbeScene.Red, ProbeScene.RedAt, "the red sprite");
    }

    /// <summary>The label shows face and outline, centred on its anchor both ways.</summary>
    private static void AssertLabel(Screenshot shot)
    {
        int cx = (int)(shot.Width * ProbeScene.LabelAnchor.X);
        // The anchor is a fraction of the window counted from the bottom, while pixel rows count
        // from the top, hence the flip: an anchor of 0.25 in 960 rows is row 720.
        int cy = (int)(shot.Height * (1f - ProbeScene.LabelAnchor.Y));
        // The font size is given for a canvas of ReferenceHeight, so it grows with the window: a
        // screenshot twice that height doubles it.
        float pixels = ProbeScene.LabelFontSize * shot.Height / CanvasFit.ReferenceHeight;
        // Half the height of the box searched, which reaches one font size above and below the
        // anchor and two to either side.
        int half = (int)pixels;
        (int faces, float fx, float fy) = shot.Centroid(ProbeScene.LabelFace, cx - 2 * half, cy - half, cx + 2 * half, cy + half);
        int outlines = shot.CountNear(ProbeScene.LabelOutline, cx - 2 * half, cy - half, cx + 2 * half, cy + half);
        // The limits scale with the font so that they hold at any window size: at 100 pixels the
        // area is 10000, and face and outline must each show more than 1000 pixels.
        float area = pixels * pixels;
        Assert.True(faces > area * 0.1f, $"The label's face shows {faces} pixels.");
        Assert.True(outlines > area * 0.1f, $"The label's outline shows {outlines} pixels.");
        // At a font size of 100 pixels, the face's centre may be off by 5 pixels sideways and by
        // 10 up or down.
        Assert.InRange(fx, cx - pixels * 0.05f, cx + pixels * 0.05f);
        Assert.InRange(fy, cy - pixels * 0.1f, cy + pixels * 0.1f);
    }

    /// <summary>
    /// Takes the second word, so "draw-calls 2" gives 2. The caller tests the prefix first, since
    /// another line could have no second word or one that is not a number, and this would throw.
    /// </summary>
    private static long DrawCalls(string line) => long.Parse(line.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
}
