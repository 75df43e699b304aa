using System.Globalization;
using System.Numerics;
using Tilemora.Board;

namespace Tilemora.Tests.Window;

/// <summary>
/// A picture in motion is drawn only in part: where the back buffer keeps the frame before, only the
/// area that changed, else only the end of its draw list over a kept copy of the start. What the
/// window shows must still be, pixel for pixel, what drawing the whole list gives.
/// </summary>
[Trait("Needs", "Display")]
public sealed class WindowDragPictureTests : WindowTest
{
    public WindowDragPictureTests(XvfbDisplay display) : base(display) { }

    [Fact]
    public void While_a_shape_is_dragged_below_the_board_the_board_and_the_score_show_as_the_whole_frame_drawn_afresh_shows_them()
    {
        string whole = Temp.File("drag-whole.png"), moving = Temp.File("drag-moving.png");
        using GameAtWindow game = StartHolding("drag-picture", whole);
        // To and fro under the board, every frame a new picture, with no preview on the board.
        var sweep = new List<string>();
        for (int i = 0; i < 80; i++)
        {
            (int x, int y) = game.OnScreen(new Vector2(-2.5f + 5f * MathF.Abs(MathF.Sin(i * 0.1f)), -5.5f));
            sweep.AddRange(["mousemove", S(x), S(y), "sleep", "0.03"]);
        }
        Task moved = Task.Run(() => Tools.XDoTool(game.Display, [.. sweep]));
        Thread.Sleep(1000);
        game.Import(moving);
        moved.Wait(TimeSpan.FromSeconds(30));
        // The quit's screenshot draws the whole list afresh, into a target of its own.
        game.Close();
        Tools.XDoTool(game.Display, "mouseup", "1");

        Screenshot shown = Screenshot.Load(moving), afresh = Screenshot.Load(whole);
        // The top half: the score, the buttons and the board's upper rows, far from the held shape.
        Assert.True(shown.SameRows(afresh, 0, shown.Height / 2), $"the moving window ({moving}) differs from the frame drawn whole ({whole})");
    }

    [Fact]
    public void A_shape_dragged_over_the_board_and_let_go_leaves_the_window_as_the_whole_frame_drawn_afresh_shows_it()
    {
        string whole = Temp.File("placed-whole.png"), placed = Temp.File("placed.png");
        using GameAtWindow game = StartHolding("placed-picture", whole);
        // Round the board and across it, so that the shape's preview comes and goes and each frame
        // draws over what the frames before left; then let go over the board, where it is placed and
        // the score counts up.
        var sweep = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            (int x, int y) = game.OnScreen(new Vector2(MathF.Cos(i * 0.2f) * 3f, MathF.Sin(i * 0.2f) * 3f - 1f));
            sweep.AddRange(["mousemove", S(x), S(y), "sleep", "0.02"]);
        }
        (int sx, int sy) = game.OnScreen(new Vector2(0.3f, -1.2f));
        sweep.AddRange(["mousemove", S(sx), S(sy), "sleep", "0.5", "mouseup", "1", "sleep", "2.5"]);
        Tools.XDoTool(game.Display, [.. sweep]);
        game.Import(placed);
        int score = game.Close().GetProperty("score").GetInt32();

        Assert.True(score > 0, "the shape was not placed");
        Screenshot shown = Screenshot.Load(placed), afresh = Screenshot.Load(whole);
        Assert.True(shown.SameAs(afresh), $"the window at rest ({placed}) differs from the frame drawn whole ({whole})");
    }

    /// <summary>The game at the window, its quit's screenshot going to <paramref name="whole"/>, the first dealt shape pressed and held.</summary>
    private GameAtWindow StartHolding(string name, string whole)
    {
        GameAtWindow game = GameAtWindow.Start(Display, Temp, NoSound, name, "--screenshot", whole);
        Vector3 holder = ShapeManager.HolderPosition(0);
        (int x0, int y0) = game.OnScreen(new Vector2(holder.X, holder.Y));
        Tools.XDoTool(game.Display, "mousemove", S(x0), S(y0), "sleep", "0.2", "mousedown", "1", "sleep", "0.2");
        return game;
    }

    private static string S(int v) => v.ToString(CultureInfo.InvariantCulture);
}
