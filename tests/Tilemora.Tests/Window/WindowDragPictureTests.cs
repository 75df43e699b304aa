using System.Globalization;
using System.Numerics;
using Tilemora.Board;

namespace Tilemora.Tests.Window;

/// <summary>
/// A drag draws only the end of the frame over a kept copy of the rest; what the window shows
/// must still be, pixel for pixel, what drawing the whole frame gives.
/// </summary>
public sealed class WindowDragPictureTests : WindowTest
{
    public WindowDragPictureTests(XvfbDisplay display) : base(display) { }

    [Fact]
    public void A_shape_held_over_the_board_shows_as_the_whole_frame_drawn_afresh_shows_it()
    {
        string whole = Temp.File("drag-whole.png"), shown = Temp.File("drag-shown.png");
        using var game = GameAtWindow.Start(Display, Temp, NoSound, "drag-picture", "--screenshot", whole);
        Vector3 holder = ShapeManager.HolderPosition(0);
        var from = new Vector2(holder.X, holder.Y);
        var args = new List<string>();
        (int x0, int y0) = game.OnScreen(from);
        args.AddRange(["mousemove", S(x0), S(y0), "sleep", "0.2", "mousedown", "1", "sleep", "0.2"]);
        // Many small moves, so the frames in between keep the board and draw the shape over it.
        for (int i = 1; i <= 20; i++)
        {
            (int x, int y) = game.OnScreen(Vector2.Lerp(from, new Vector2(0.4f, -0.6f), i / 20f));
            args.AddRange(["mousemove", S(x), S(y), "sleep", "0.05"]);
        }
        Tools.XDoTool(game.Display, [.. args]);
        // The held shape eases under the pointer and comes to rest well within this.
        Thread.Sleep(1500);
        game.Import(shown);
        // Closed with the shape still held: the quit's screenshot draws the same frame whole, into a target of its own.
        game.Close();
        Tools.XDoTool(game.Display, "mouseup", "1");

        Screenshot window = Screenshot.Load(shown), afresh = Screenshot.Load(whole);
        Assert.True(window.SameAs(afresh), $"the window ({shown}) differs from the frame drawn whole ({whole})");
    }

    private static string S(int v) => v.ToString(CultureInfo.InvariantCulture);
}
