using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Tests.Flow;
using Tilemora.Tests.Game;

namespace Tilemora.Tests.Window;

/// <summary>
/// Every press a person gives the real window counts, once and in order: clicks and taps
/// shorter than a frame, several keys inside one frame, a held arrow, a release the window
/// never saw. Each is driven by xdotool; where a count of tiles is promised, the same moves
/// given one at a time to a headless run are the measure.
/// </summary>
[Trait("Needs", "Display")]
public sealed class EveryPressWindowTests : WindowTest
{
    private static readonly Vector2 SwitchBox = new(0.6f, 0.6f);

    public EveryPressWindowTests(XvfbDisplay display) : base(display) { }

    [Fact]
    public void A_click_shorter_than_a_frame_on_the_menu_button_opens_the_pause_menu_every_time()
    {
        (Vector2 menuButton, Vector2 playButton) = ButtonPlaces();
        using var game = GameAtWindow.Start(Display, Temp, NoSound, "quick-click");
        var shots = new WindowShots("quick-click", Temp.Path);
        for (int round = 1; round <= 3; round++)
        {
            Click(game, menuButton, 0f);
            shots.When(game, $"menu-{round}", s => Assert.True(s.Green(playButton, SwitchBox) > 2000, $"No pause menu after click {round}: {s.Path}"), GameController.MenuCameraX);
            Click(game, playButton, GameController.MenuCameraX);
            // Once the camera is home, the menu button shows again.
            shots.Settled(game, $"back-{round}", s => Assert.True(s.Green(playButton, SwitchBox) < 100, $"Still paused after click {round}: {s.Path}"), GameController.MenuCameraX);
        }
        Assert.Equal("StatePlay", game.Close().GetProperty("game").GetString());
    }

    [Fact]
    public void Four_arrow_taps_with_no_delay_move_a_held_shape_exactly_four_tiles_and_a_held_arrow_repeats()
    {
        using var game = GameAtWindow.Start(Display, Temp, NoSound, "taps");
        // The shape of the middle holder up to the board's top, four rows down in one burst, set down;
        // then the left one picked up and the left arrow held for a second, which reaches the left edge.
        game.Keys("2", "Return", "Up", "Up", "Up");
        Tools.XDoTool(Display, "key", "--delay", "0", "Down", "Down", "Down", "Down");
        Thread.Sleep(600);
        game.Keys("Return", "1", "Return");
        Tools.XDoTool(Display, "keydown", "Left", "sleep", "1", "keyup", "Left");
        Thread.Sleep(600);
        game.Keys("Return");
        JsonElement played = game.Close();

        JsonElement measured = Headless("taps", "2", "Enter", "Up", "Up", "Up", "Down", "Down", "Down", "Down", "Enter",
                                        "1", "Enter", "Left", "Left", "Left", "Left", "Left", "Left", "Enter");
        Assert.True(GameAtWindow.Tiles(measured).SequenceEqual(GameAtWindow.Tiles(played)),
            $"headless {string.Join(",", GameAtWindow.Tiles(measured))}\nwindow   {string.Join(",", GameAtWindow.Tiles(played))}");
        Assert.Equal(measured.GetProperty("score").GetInt32(), played.GetProperty("score").GetInt32());
        Assert.True(GameAtWindow.Tiles(played).Count(t => t != 8) >= 4, "too little was placed to tell");
        // One Left alone lands elsewhere: the held arrow went further than one tile.
        JsonElement once = Headless("taps-once", "2", "Enter", "Up", "Up", "Up", "Down", "Down", "Down", "Down", "Enter", "1", "Enter", "Left", "Enter");
        Assert.NotEqual(GameAtWindow.Tiles(once), GameAtWindow.Tiles(played));
    }

    [Fact]
    public void A_release_while_the_window_is_unmapped_ends_the_drag_and_the_shape_never_follows_the_pointer()
    {
        using var game = GameAtWindow.Start(Display, Temp, NoSound, "unmapped");
        (int hx, int hy) = game.OnScreen(new Vector2(-2.5f, -5f));
        (int mx, int my) = game.OnScreen(new Vector2(0f, -1f));
        (int ax, int ay) = game.OnScreen(new Vector2(0f, 5.5f));
        Tools.XDoTool(Display, "mousemove", S(hx), S(hy), "sleep", "0.2", "mousedown", "1", "sleep", "0.2",
                      "mousemove", S(hx + 10), S(hy - 40), "sleep", "0.2", "mousemove", S(mx), S(my), "sleep", "0.8");
        Tools.XDoTool(Display, "windowunmap", "--sync", game.Window);
        Tools.XDoTool(Display, "mouseup", "1", "sleep", "0.3");
        Tools.XDoTool(Display, "windowmap", "--sync", game.Window);
        Thread.Sleep(800);
        // With no button held, the pointer wanders off; nothing may go with it.
        Tools.XDoTool(Display, "mousemove", S(ax), S(ay), "sleep", "0.8");
        JsonElement state = game.Close();

        JsonElement[] shapes = state.GetProperty("shapes").EnumerateArray().ToArray();
        Assert.DoesNotContain(shapes, s => s.GetProperty("state").GetString() == StateNames.Grabbed);
        // It was over free tiles when let go, so it was placed there.
        int placed = GameAtWindow.Tiles(state).Count(t => t != 8);
        Assert.InRange(placed, 1, 5);
        Assert.Equal(10 * placed, state.GetProperty("score").GetInt32());
    }

    [Fact]
    public void A_one_block_shape_is_picked_up_at_the_corner_of_its_slot()
    {
        (ulong seed, int holder) = SeedOfferingOneBlock();
        using var game = GameAtWindow.Start(Display, Temp, NoSound, "corner", "--seed", seed.ToString(CultureInfo.InvariantCulture));
        Vector3 home = ShapeManager.HolderPosition(holder);
        float reach = ShapeManager.SlotSide / 2f - 0.1f;
        var corner = new Vector2(home.X - reach, home.Y + reach);
        game.Drag(game.OnScreen(corner), game.OnScreen(new Vector2(0f, -2f)), game.OnScreen(new Vector2(0f, -1f)));
        JsonElement state = game.Close();

        Assert.Equal(1, GameAtWindow.Tiles(state).Count(t => t != 8));
        Assert.Equal(10, state.GetProperty("score").GetInt32());
    }

    [Fact]
    public void A_recording_of_quick_clicks_and_bursts_of_taps_replays_headless_to_the_same_state()
    {
        (Vector2 menuButton, Vector2 playButton) = ButtonPlaces();
        string record = Temp.File("fast.txt");
        JsonElement played;
        using (var game = GameAtWindow.Start(Display, Temp, NoSound, "fast", "--record", record))
        {
            Tools.XDoTool(Display, "key", "--delay", "0", "3", "Return", "Left", "Left", "Down", "Return");
            Thread.Sleep(800);
            Click(game, menuButton, 0f);
            Thread.Sleep(900);
            Click(game, playButton, GameController.MenuCameraX);
            Thread.Sleep(900);
            Tools.XDoTool(Display, "key", "--delay", "0", "1", "Return", "Up", "Up", "Right", "Return");
            Thread.Sleep(800);
            Click(game, new Vector2(0f, -5f), 0f);
            Click(game, new Vector2(0f, -5f), 0f);
            played = game.Close();
        }
        GameAtWindow.AssertReplaysTo(Temp, record, played, placed: 6, "fast");
    }

    private static void Click(GameAtWindow game, Vector2 world, float cameraX)
    {
        (int x, int y) = game.OnScreen(world, cameraX);
        // Press and release in one go, far inside one frame.
        Tools.XDoTool(game.Display, "mousemove", S(x), S(y), "sleep", "0.15", "click", "1");
    }

    private static (Vector2 Menu, Vector2 Play) ButtonPlaces()
    {
        using var game = new GameHarness();
        Vector3 menu = game.Named(ObjectNames.MenuButton)!.Node.Position, play = game.Named(ObjectNames.PlayButton)!.Node.Position;
        return (new Vector2(menu.X, menu.Y), new Vector2(play.X, play.Y));
    }

    /// <summary>The first seed whose first deal offers the one-block shape, and its holder.</summary>
    private static (ulong Seed, int Holder) SeedOfferingOneBlock()
    {
        for (ulong seed = 1; seed < 200; seed++)
        {
            using var game = new GameHarness(seed);
            for (int i = 0; i < game.Shapes.shapeHolders.Count; i++)
                if (game.Shapes.shapeHolders[i].ChildCount > 0
                    && game.Shapes.shapeHolders[i].GetChild(0).Owner.GetComponent<ShapeController>()!.shapeType == ShapeTypes.Shape_X)
                    return (seed, i);
        }
        throw new InvalidOperationException("No seed below 200 deals the one-block shape first.");
    }

    /// <summary>The same keys given headless, one every 40 frames once the dealt shapes rest, with seed 1 on a finished tutorial.</summary>
    private JsonElement Headless(string name, params string[] keys)
    {
        string script = Temp.File(name + ".txt"), dump = Temp.File(name + "-headless.json");
        var lines = keys.Select((k, i) => $"{120 + 40 * i} key {k}").Append($"{120 + 40 * keys.Length + 120} quit");
        File.WriteAllLines(script, lines);
        using var run = ProbeProcess.StartWithoutDisplay("--headless", "--seed", "1", "--script", script,
            "--data-dir", Persistence.FinishedTutorial.Folder(Temp.File(name + "-data")), "--dump-state", dump);
        ProbeResult result = run.WaitForExit();
        Assert.True(result.ExitCode == 0, result.ToString());
        return GameAtWindow.ReadState(dump);
    }

    private static string S(int v) => v.ToString(CultureInfo.InvariantCulture);
}
