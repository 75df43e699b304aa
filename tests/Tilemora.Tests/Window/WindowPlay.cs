using System.Globalization;
using System.Numerics;
using Tilemora.Art;
using Tilemora.Board;
using Tilemora.Platform.Mathematics;
using Tilemora.Scenes;

namespace Tilemora.Tests.Window;

/// <summary>
/// A person at the window, through xdotool: presses held long enough for the game's next frame
/// to see them, drags that wait for the held shape to get where it is led before letting go, and
/// the two tutorial scenes played the way the hand shows.
/// </summary>
internal static class WindowPlay
{
    /// <summary>The game reads the button once a frame; a press this long is seen even on a slow frame.</summary>
    private const string Hold = "0.25";

    public static void Click(this GameAtWindow game, Vector2 world, float cameraX = 0f)
    {
        (int x, int y) = game.OnScreen(world, cameraX);
        Tools.XDoTool(game.Display, "mousemove", S(x), S(y), "sleep", "0.1", "mousedown", "1", "sleep", Hold, "mouseup", "1");
    }

    /// <summary>Moves the pointer to rest on <paramref name="world"/> without pressing.</summary>
    public static void Rest(this GameAtWindow game, Vector2 world, float cameraX = 0f)
    {
        (int x, int y) = game.OnScreen(world, cameraX);
        Tools.XDoTool(game.Display, "mousemove", S(x), S(y));
    }

    /// <summary>
    /// Presses at <paramref name="from"/>, leads the pointer to <paramref name="to"/> in a few moves,
    /// waits until <paramref name="arrived"/> (or, without it, until the window is still), and lets go.
    /// </summary>
    public static void Drag(this GameAtWindow game, WindowShots shots, Vector2 from, Vector2 to, Action<WindowShot>? arrived = null)
    {
        (int x0, int y0) = game.OnScreen(from);
        Tools.XDoTool(game.Display, "mousemove", S(x0), S(y0), "sleep", "0.1", "mousedown", "1", "sleep", "0.15");
        for (int i = 1; i <= 4; i++)
        {
            (int x, int y) = game.OnScreen(Vector2.Lerp(from, to, i / 4f));
            Tools.XDoTool(game.Display, "mousemove", S(x), S(y), "sleep", "0.05");
        }
        shots.Watch(game, arrived);
        Tools.XDoTool(game.Display, "mouseup", "1");
    }

    /// <summary>
    /// Drags the shape in a holder so that its origin is let go at <paramref name="origin"/> (the
    /// shape rides a unit above the pointer), once its blocks show over the tiles they are to cover.
    /// </summary>
    public static void Place(this GameAtWindow game, WindowShots shots, int holder, Vector2 origin, ShapeTypes family, IEnumerable<int> tiles)
    {
        Vector3 h = ShapeManager.HolderPosition(holder);
        Color blocks = Palette.Block((int)family);
        game.Drag(shots, new Vector2(h.X, h.Y), origin - Vector2.UnitY, s => Assert.All(tiles, t => Assert.True(s.Shows(blocks, Tile(t)))));
    }

    /// <summary>
    /// Both tutorial scenes of a first start: each shows its board with the gap, its shape in its
    /// holder and the hand; the shape is dragged from its holder to where the hand ends, and the
    /// next scene follows, "Main" after the second.
    /// </summary>
    public static void PlayTutorial(this GameAtWindow game, WindowShots shots)
    {
        foreach (TutorialScene scene in new[] { TutorialScene.First, TutorialScene.Second })
        {
            game.Process.WaitForLine($"Scene \"{scene.Name}\" loaded.");
            Vector3 holder = ShapeManager.HolderPosition(scene.Holder);
            var from = new Vector2(holder.X, holder.Y);
            Vector2 to = scene.Gap - Vector2.UnitY;
            var filled = new bool[49];
            foreach ((int c, int r) in scene.Filled) filled[c * 7 + r] = true;
            var families = new ShapeTypes?[3];
            families[scene.Holder] = scene.Family;

            string step = scene.Name.ToLowerInvariant().Replace(' ', '-');
            shots.When(game, step, s =>
            {
                s.AssertFilled(filled, step);
                s.AssertOffered(families, step);
                Assert.True(HandShows(s, from, to), $"Step \"{step}\": no hand between the shape and the gap in {s.Path}.");
            });

            // Let go once the held shape's blocks cover the gap, as the hand shows.
            int[] gap = Enumerable.Range(0, 49).Where(i => !filled[i] && Covers(scene, i)).ToArray();
            Color blocks = Palette.Block((int)scene.Family);
            game.Drag(shots, from, to, s => Assert.All(gap, t => Assert.True(s.Shows(blocks, Tile(t)))));
        }
        game.Process.WaitForLine("Scene \"Main\" loaded.");
    }

    /// <summary>The tiles the tutorial's shape fills: those of the gap's rows left without a block (its gap is all that is open there).</summary>
    private static bool Covers(TutorialScene scene, int tile)
    {
        int row = tile % 7;
        return scene.Filled.Any(f => f.Row == row);
    }

    public static Vector2 Tile(int i) => new(i / 7 - 3, i % 7 - 3);

    /// <summary>The white hand somewhere on its way from the shape to the gap.</summary>
    public static bool HandShows(WindowShot shot, Vector2 from, Vector2 to) =>
        shot.Bright((from + to) / 2f, new Vector2(0.9f, MathF.Abs(to.Y - from.Y) / 2f + 0.9f)) > 1000;

    private static string S(int v) => v.ToString(CultureInfo.InvariantCulture);
}
