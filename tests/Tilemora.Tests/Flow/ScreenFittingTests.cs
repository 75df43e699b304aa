/*
 * Checks how the camera, the canvas and the menu bar adapt to the screen's pixel size. The
 * camera's half-height is the larger of 6.75 and 3.75 divided by the aspect ratio, so tall screens
 * see more height and wide ones more width. The bar's resting place follows from the half-width
 * that results.
 */
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Drawing;
using Tilemora.Tests.Game;

namespace Tilemora.Tests.Flow;

[Collection(GameCollection.Name)]
public sealed class ScreenFittingTests
{
    /// <summary>
    /// The scales match the smaller of width / 320 and height / 576. At 1080 by 1920 that is
    /// min(3.375, 3.333) = 3.333; at 1080 by 2340 the width decides, with 3.375.
    /// </summary>
    public static TheoryData<int, int, float, float> Screens => new()
    {
        { 1080, 1920, 6.75f, 3.333f },
        { 1080, 2340, 8.125f, 3.375f },
        { 540, 972, 6.75f, 1.688f },  // exactly 5:9: both rules give 6.75
        { 1536, 2048, 6.75f, 3.556f }, // 3:4: more than the design width shows
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_camera_shows_the_whole_design_area_and_the_canvas_spans_the_design_width(int width, int height, float size, float scale)
    {
        using var game = new GameHarness(width: width, height: height);
        Camera cam = game.Camera;
        Assert.Equal(size, cam.OrthographicSize, 3);
        // Size times aspect is the half-width in view; the small tolerance allows for float
        // rounding on screens where it is exactly 3.75.
        Assert.True(cam.OrthographicSize * cam.Aspect >= 3.75f - 1e-4f);
        Assert.True(cam.OrthographicSize >= 6.75f);
        Assert.Equal(scale, game.Scene.Find(ObjectNames.Canvas)!.GetComponent<Canvas>()!.ScaleFactor, 3);
    }

    [Fact]
    public void The_menu_bar_waits_just_beyond_the_left_edge_of_the_view()
    {
        using var game = new GameHarness(width: 1080, height: 1920);
        var bar = game.Scene.Find(ObjectNames.MenuBar)!;
        // A 2 unit bar on a 9:16 screen: its right edge touches x = -3.797.
        Assert.Equal(-(1f + 6.75f * 1080f / 1920f), bar.Node.Position.X, 3);
    }

    [Fact]
    public void A_window_that_changes_shape_is_fitted_again()
    {
        using var game = new GameHarness(width: 1080, height: 1920);
        game.Engine.Screen.Resize(1080, 2340);
        // The new size is picked up during a frame, so the step has to come before the checks.
        game.Step();
        Assert.Equal(8.125f, game.Camera.OrthographicSize, 3);
        // On this taller screen the half-width is 3.75, so the bar's centre moves from about
        // -4.797 to -4.75.
        Assert.Equal(-(1f + 3.75f), game.Scene.Find(ObjectNames.MenuBar)!.Node.Position.X, 3);
    }

    [Fact]
    public void The_scale_report_writes_three_lines_in_the_platforms_number_form()
    {
        using var game = new GameHarness(width: 1080, height: 1920);
        game.Camera.SetUIScale();
        // Takes the last three lines because the game may have logged others before the report.
        string[] lines = game.Log.Lines.Select(l => l.Message).TakeLast(3).ToArray();
        Assert.StartsWith("Scale Factor: 3.333", lines[0]);
        Assert.Equal("Aspect Ratio: 0.5625", lines[1]);
        // 1080 / 320, which differs from the scale factor above because the height decides that
        // one: 1920 / 576.
        Assert.Equal("Screen width / Reference width: 3.375", lines[2]);
    }
}
