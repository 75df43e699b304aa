/*
 * Drives the desktop game from outside and judges it by what it leaves behind: the dumped state,
 * the log, the exit code or a picture. Tests of play go through GameAtWindow, which turns world
 * points into screen positions, sends the input and returns the state on Close. Tests of starting
 * and ending a run use ProbeProcess directly where they need their own arguments or environment.
 * Window positions must be read while the game is open, and the state only after it has ended.
 */
using System.Numerics;
using System.Text.Json;
using Tilemora.Platform.Mathematics;

namespace Tilemora.Tests.Window;

/// <summary>
/// The game as a person at a desk meets it: the real window under Xvfb, the X pointer and keys
/// driven by xdotool (the host's own input reading, not a script), full screen seen through the
/// X server's own picture of the window, a recorded session replayed headless, and quits by signal.
/// </summary>
public sealed class PlayerWindowTests : WindowTest
{
    private static readonly Color TileColor = Color.FromHex("#2A3350");
    /// <summary>
    /// World units, as for the board, whose tile centres run from -3 to 3 on both axes; the holder
    /// lies below it.
    /// </summary>
    private static readonly Vector2 FirstHolder = new(-2.5f, -5f);
    // The shape rides a unit above the pointer: this puts its origin on the board's middle.
    private static readonly Vector2 OverTheMiddle = new(0f, -1f);

    public PlayerWindowTests(XvfbDisplay display) : base(display) { }

    /// <summary>
    /// Where the pointer goes between picking the shape up and letting it go; the test builds its
    /// path and its expectations from this.
    /// </summary>
    public enum Route { Straight, OutOfTheWindowAndBack, ReleasedOutsideTheWindow }

    [Theory]
    [InlineData(Route.Straight)]
    [InlineData(Route.OutOfTheWindowAndBack)]
    [InlineData(Route.ReleasedOutsideTheWindow)]
    public void A_mouse_drag_moves_the_shape_with_the_pointer_and_places_it_where_it_is_let_go(Route route)
    {
        using var game = GameAtWindow.Start(Display, Temp, NoSound, route.ToString());
        (int x, int y, int w, int h) = game.Geometry();
        // Somewhere on the display beside the window, on whichever side has room.
        int outsideX = x > 200 ? x - 120 : x + w + 120;
        // The path grows by route: the first point picks the shape up and whichever point comes
        // last is where the button is let go.
        var path = new List<(int, int)> { game.OnScreen(FirstHolder), game.OnScreen(new Vector2(-1.5f, -3.5f)) };
        // Two points at different heights, so the pointer also moves while it is outside the
        // window.
        if (route != Route.Straight) path.AddRange(new[] { (outsideX, y + h / 2), (outsideX, y + h / 3) });
        if (route != Route.ReleasedOutsideTheWindow) path.AddRange(new[] { game.OnScreen(new Vector2(-0.5f, -2f)), game.OnScreen(OverTheMiddle) });
        game.Drag(path.ToArray());
        JsonElement state = game.Close();

        // A cell holding 8 counts as empty here, so this is the number of tiles the shape put
        // down.
        int placed = GameAtWindow.Tiles(state).Count(t => t != 8);
        if (route == Route.ReleasedOutsideTheWindow)
        {
            Assert.Equal(0, placed);
            Assert.Equal(0, state.GetProperty("score").GetInt32());
            // A refused drop must leave the shape in holder 0, idle and back at the x it was
            // dragged from.
            JsonElement first = state.GetProperty("shapes").EnumerateArray().First(s => s.GetProperty("holder").GetInt32() == 0);
            Assert.Equal("StateIdle", first.GetProperty("state").GetString());
            Assert.Equal(-2.5, first.GetProperty("x").GetDouble(), 3);
            return;
        }
        Assert.InRange(placed, 1, 5);
        // Ten points a tile: a shape of three tiles scores 30.
        Assert.Equal(10 * placed, state.GetProperty("score").GetInt32());
        // Placed around the middle, where the pointer let go: the middle tile (3, 3) or one beside it is taken.
        int[] tiles = GameAtWindow.Tiles(state);
        // Cells are numbered seven to a row, so the middle is 3 * 7 + 3 = 24. A shape need not
        // cover its own origin, so neighbours such as 23, 25 or 31 will do as well.
        Assert.Contains(new[] { 3 * 7 + 3, 3 * 7 + 4, 2 * 7 + 3, 2 * 7 + 4, 3 * 7 + 2, 4 * 7 + 3 }, i => tiles[i] != 8);
    }

    [Fact]
    public void Keys_alone_choose_pick_up_move_and_place_a_shape()
    {
        using var game = GameAtWindow.Start(Display, Temp, NoSound, "keys");
        // The first Return picks the chosen shape up, the arrows move it, and the second Return
        // places it.
        game.Keys("2", "Return", "Left", "Down", "Return");
        JsonElement state = game.Close();

        int placed = GameAtWindow.Tiles(state).Count(t => t != 8);
        Assert.InRange(placed, 1, 5);
        Assert.Equal(10 * placed, state.GetProperty("score").GetInt32());
    }

    [Fact]
    public void F11_fills_the_display_and_the_window_itself_shows_the_whole_board()
    {
        using var game = GameAtWindow.Start(Display, Temp, NoSound, "full");
        game.Keys("F11");
        Thread.Sleep(1500);
        (_, _, int w, int h) = game.Geometry();
        // The geometry is read after the switch, so it must now equal the display's size; the tile
        // positions below rely on the same full-screen window.
        Assert.Equal((Display.Width, Display.Height), (w, h));
        string shotPath = Temp.File("full.png");
        game.Import(shotPath);
        // The window stands at the display's origin, so its pixels are the display's.
        var tiles = new List<((int, int) Tile, (int, int) At)>();
        // Column and row 0 to 6 become world -3 to 3, so tile (3, 3) lies at the origin. The
        // positions are gathered before the game closes and compared with the picture afterwards.
        for (int c = 0; c < 7; c++)
            for (int r = 0; r < 7; r++) tiles.Add(((c, r), game.OnScreen(new Vector2(c - 3, r - 3))));
        game.Close();

        Screenshot shot = Screenshot.Load(shotPath);
        // Equal sizes let window positions serve as picture pixels without scaling.
        Assert.Equal((w, h), (shot.Width, shot.Height));
        foreach (((int, int) tile, (int, int) at) in tiles) shot.AssertColor(TileColor, at, $"tile {tile}");
    }

    [Fact]
    public void A_session_recorded_at_the_window_replays_headless_to_the_same_board_shapes_and_score()
    {
        string record = Temp.File("session.txt");
        JsonElement played;
        using (var game = GameAtWindow.Start(Display, Temp, NoSound, "recorded", "--record", record))
        {
            // With the shape a unit above the pointer, letting go at (-1, 0) puts its origin at
            // (-1, 1).
            game.Drag(game.OnScreen(FirstHolder), game.OnScreen(new Vector2(-1f, -2f)), game.OnScreen(new Vector2(-1f, 0f)));
            game.Keys("3", "Return", "Right", "Right", "Up", "Return");
            // Closing ends the run before the recording is read, so its final quit line can be
            // checked.
            played = game.Close();
        }
        string script = File.ReadAllText(record);
        Assert.StartsWith("# ", script);
        Assert.Contains("# seed 1", script);
        Assert.Contains(" down ", script);
        Assert.Contains(" key Enter", script);
        Assert.EndsWith(" quit\n", script);

        // Two shapes are expected, one placed by the drag and one by the keys, so both kinds of
        // input have to survive the replay.
        GameAtWindow.AssertReplaysTo(Temp, record, played, placed: 2, "recorded");
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(false, 15)]
    [InlineData(true, 2)]
    [InlineData(true, 15)]
    [InlineData(true, 1)]
    public void A_quit_signal_writes_the_dump_and_ends_the_run_within_seconds(bool headless, int signal)
    {
        string statePath = Temp.File($"signal-{headless}-{signal}.json");
        // The finished tutorial in the data folder lets the run go to the Main scene, which the
        // wait below depends on.
        string[] args = { "--seed", "1", "--data-dir", Persistence.FinishedTutorial.Folder(Temp.File("data")), "--dump-state", statePath };
        using ProbeProcess run = headless
            ? ProbeProcess.StartWithoutDisplay(args.Prepend("--headless").ToArray())
            : ProbeProcess.StartProgram("Tilemora.Desktop.dll", Display, NoSound, args);
        if (!headless) run.WaitForWindow(Display);
        run.WaitForLine("Scene \"Main\" loaded.");
        Thread.Sleep(500);

        run.Signal(signal);
        // This limit is far shorter than the one in WaitForExit, which is called afterwards for
        // the exit code and the remaining output.
        Assert.True(run.Ended(TimeSpan.FromSeconds(10)), "the run did not end within 10 s of the signal");
        ProbeResult result = run.WaitForExit();
        Assert.True(result.ExitCode == 0, result.ToString());
        JsonElement state = GameAtWindow.ReadState(statePath);
        Assert.Equal("Main", state.GetProperty("scene").GetString());
        // A full board of 7 * 7 cells shows that the dump was written with its content.
        Assert.Equal(49, GameAtWindow.Tiles(state).Length);
    }

    [Theory]
    [InlineData("windowkill")]
    [InlineData("windowclose")]
    public void A_window_killed_or_destroyed_by_another_client_ends_the_run_through_the_quit(string how)
    {
        using var game = GameAtWindow.Start(Display, Temp, NoSound, how);
        Tools.XDoTool(Display, how, game.Window);
        ProbeResult run = game.Process.WaitForExit();
        Assert.True(run.ExitCode == 0, run.ToString());
        // Xlib's default error handler prints this text and exits, which would cut the run off
        // before it saved.
        Assert.DoesNotContain("X Error", run.Errors);
        Assert.Contains("Game Saved!", run.Lines);
        Assert.Equal("Main", GameAtWindow.ReadState(game.StatePath).GetProperty("scene").GetString());
    }

    [Fact]
    public void Without_a_display_the_window_mode_says_so_in_one_line_and_fails()
    {
        using ProbeProcess run = ProbeProcess.StartWithoutDisplay("--data-dir", Temp.File("data"), "--frames", "10");
        // StartWithoutDisplay removes both the X and the Wayland variable, so a desktop session
        // running the tests cannot lend its display.
        ProbeResult result = run.WaitForExit();
        Assert.Equal(1, result.ExitCode);
        Assert.Equal("no display found; use --headless to run without a window", result.Errors.Trim());
    }

    [Fact]
    public void Opening_the_sound_leaves_the_console_to_the_games_own_lines()
    {
        using var alsa = AudioOutput.Alsa();
        using ProbeProcess game = ProbeProcess.StartProgram("Tilemora.Desktop.dll", Display, alsa, "--seed", "1", "--data-dir", Temp.File("data"), "--frames", "90");
        ProbeResult run = game.WaitForExit();

        Assert.True(run.ExitCode == 0, run.ToString());
        // The ALSA library writes its own messages to standard error with this prefix, past the
        // game's log.
        Assert.DoesNotContain("ALSA lib", run.Errors);
        // Without a sound card the game still says, once, that it runs silent.
        bool noCard = !File.Exists("/proc/asound/cards") || File.ReadAllText("/proc/asound/cards").Contains("no soundcards", StringComparison.Ordinal);
        // The warning is demanded only where the kernel lists no card; Assert.Single fails if it
        // is missing and also if it is repeated.
        if (noCard) Assert.Single(run.Lines, l => l.StartsWith("[Warning] No audio device found; the game runs silent.", StringComparison.Ordinal));
    }
}
