/*
 * Plays the game with key and controller button names on a full scene, then reads the outcome from
 * state machines, tile children, sprite alpha, sounds and score. Each test builds its own game
 * through `Game`, sends input through `Press`, which also advances the frames, and looks at the
 * board with `Taken` and `Previewed`. `KeyboardPlay.instance` and `GameController.instance` are
 * static, so they are read only after the harness exists, and the tests share one collection.
 * Frame counts matter: short ones catch a movement midway, long ones let it finish before
 * positions are compared exactly.
 */
using System.Numerics;
using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Input;
using Tilemora.Tests.Game;

namespace Tilemora.Tests.Keyboard;

/// <summary>The whole game played with keys on the real scene: choose, pick up, move, place, refuse, put back, and the pointer taking over.</summary>
[Collection(GameCollection.Name)]
public sealed class KeyboardPlayTests
{
    /// <summary>
    /// The flags are cleared after the harness is built, because its set-up turns them on. The
    /// caller owns the returned game and must dispose it.
    /// </summary>
    private static GameHarness Game()
    {
        var game = new GameHarness();
        // The harness turns the developer keys on, which take the digits; these tests play as a player does.
        KeyboardPlay.instance!.developerKeys = false;
        GameController.instance!.developerKeys = false;
        return game;
    }

    /// <summary>
    /// The key is queued before the step, so the first of `thenFrames` is the frame that reads it.
    /// The default of 1 leaves no extra time for a shape to travel.
    /// </summary>
    private static void Press(GameHarness game, string key, int thenFrames = 1)
    {
        game.Engine.Input.PressKey(key);
        game.Step(thenFrames);
    }

    /// <summary>
    /// A tile counts as taken when it has a child, and once only however many it has. Columns run
    /// outside rows, so the pairs come out ascending.
    /// </summary>
    private static (int, int)[] Taken(GameHarness game)
    {
        var taken = new List<(int, int)>();
        for (int c = 0; c < 7; c++)
            for (int r = 0; r < 7; r++)
                if (game.Tile(c, r).ChildCount > 0) taken.Add((c, r));
        return taken.ToArray();
    }

    /// <summary>
    /// Lit means an alpha of exactly 0.5, a value floats hold without rounding; a tile at another
    /// alpha is left out.
    /// </summary>
    private static (int, int)[] Previewed(GameHarness game)
    {
        var lit = new List<(int, int)>();
        for (int c = 0; c < 7; c++)
            for (int r = 0; r < 7; r++)
                if (game.Tile(c, r).Owner.GetComponent<SpriteRenderer>()!.Color.A == 0.5f) lit.Add((c, r));
        return lit.ToArray();
    }

    /// <summary>
    /// Expected tiles are listed ascending by column, then row, since they are compared in
    /// sequence. Two Lefts and a Down take O from columns 3 and 4, rows 3 and 4, to columns 1 and
    /// 2, rows 2 and 3. Nine Rights are more than the board is wide: two bring O to columns 5 and
    /// 6, and the other seven must change nothing.
    /// </summary>
    public static TheoryData<ShapeTypes, int, string[], (int, int)[]> Moves => new()
    {
        // O unturned: its reference block (−0.5, 0.5) goes to (3, 4), the board's middle.
        { ShapeTypes.Shape_O, 0, new string[0], new[] { (3, 3), (3, 4), (4, 3), (4, 4) } },
        { ShapeTypes.Shape_O, 0, new[] { KeyName.Left, KeyName.Left, KeyName.Down }, new[] { (1, 2), (1, 3), (2, 2), (2, 3) } },
        // However far the keys push, every block stays over the board.
        { ShapeTypes.Shape_O, 0, Enumerable.Repeat(KeyName.Right, 9).Concat(Enumerable.Repeat(KeyName.Up, 9)).ToArray(), new[] { (5, 5), (5, 6), (6, 5), (6, 6) } },
        { ShapeTypes.Shape_O, 0, Enumerable.Repeat(KeyName.Left, 9).Concat(Enumerable.Repeat(KeyName.Down, 9)).ToArray(), new[] { (0, 0), (0, 1), (1, 0), (1, 1) } },
        // A turned shape rests a hair off its target under its holder, and still counts as arrived.
        { ShapeTypes.Shape_R, 1, new string[0], new[] { (3, 3), (3, 4), (4, 4) } },
        { ShapeTypes.Shape_I, 1, Enumerable.Repeat(KeyName.Up, 9).ToArray(), new[] { (3, 4), (3, 5), (3, 6) } },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Keys_alone_choose_pick_up_move_and_place_a_shape_with_a_drags_preview_rules_and_sounds(ShapeTypes family, int turns, string[] moves, (int, int)[] expected)
    {
        using GameHarness game = Game();
        ShapeController shape = game.Offer(1, family, turns);
        // Digits count holders from one, so "2" chooses index 1, where the shape was offered.
        Press(game, "2");
        Press(game, KeyName.Enter, 2);
        Assert.Equal(StateNames.Grabbed, shape.fsm!.stateName);
        Assert.Equal(StateNames.Grabbed, shape.blocks[0].Owner.GetComponent<FiniteStateMachine>()!.stateName);
        Assert.True(KeyboardPlay.instance!.holdsShape);
        foreach (string key in moves) Press(game, key);
        // Each move had a single frame, so the shape gets twenty more to come to rest before the
        // preview is read.
        game.Step(20);

        // The preview must light the very tiles that the placement below then takes.
        Assert.Equal(expected, Previewed(game).OrderBy(t => t).ToArray());
        Press(game, KeyName.Space, 60);

        Assert.Equal(expected, Taken(game).OrderBy(t => t).ToArray());
        // Ten points a block and nothing else: 40 for O, 30 for a shape of three.
        Assert.Equal(10 * expected.Length, game.Score._newScore);
        // Sounds whose names do not begin with "Shape" are filtered out; the remaining two must
        // come once each, in this order.
        Assert.Equal(new[] { "ShapeGrab", "ShapeDrop" }, game.Audio.Started.Where(s => s.StartsWith("Shape", StringComparison.Ordinal)));
        Assert.False(shape.Owner.IsAlive);
        Assert.False(KeyboardPlay.instance.holdsShape);
    }

    /// <summary>
    /// The two sequences need not match press for press, as only the final boards are compared. In
    /// the last row the pad steps Right before putting back and the keys do not, so equal boards
    /// show that the step was forgotten.
    /// </summary>
    public static TheoryData<string, string[], string[]> PadAndKeys => new()
    {
        { "the right shoulder chooses, A picks up and places", [KeyName.PadRightShoulder, KeyName.PadA, KeyName.Down, KeyName.PadA], [KeyName.Right, KeyName.Enter, KeyName.Down, KeyName.Enter] },
        { "the left shoulder wraps round", [KeyName.PadLeftShoulder, KeyName.PadA, KeyName.Up, KeyName.Left, KeyName.PadA], ["3", KeyName.Enter, KeyName.Up, KeyName.Left, KeyName.Enter] },
        // Put back after a step aside, it comes over the middle again when taken anew.
        { "B puts back, then A takes it again", [KeyName.PadA, KeyName.Right, KeyName.PadB, KeyName.PadA, KeyName.PadA], [KeyName.Enter, KeyName.Escape, KeyName.Enter, KeyName.Enter] },
    };

    [Theory]
    [MemberData(nameof(PadAndKeys))]
    public void A_game_controllers_buttons_play_as_the_keys_do(string what, string[] pad, string[] keys)
    {
        (int, int)[] Played(string[] presses)
        {
            using GameHarness game = Game();
            // With an O in each holder, any choice leads to a shape of four blocks.
            for (int i = 0; i < 3; i++) game.Offer(i, ShapeTypes.Shape_O);
            // The 45 frames let a shape put back reach its holder, since one still in flight
            // cannot be picked up.
            foreach (string key in presses) Press(game, key, 45);
            game.Step(60);
            return Taken(game).OrderBy(t => t).ToArray();
        }
        (int, int)[] byKeys = Played(keys);
        // Without this check, two sequences that placed nothing would compare equal and pass.
        Assert.True(byKeys.Length == 4, $"{what}: the keys placed {byKeys.Length} blocks");
        Assert.Equal(byKeys, Played(pad));
    }

    [Fact]
    public void Start_opens_the_pause_menu_even_with_a_shape_in_hand_which_goes_back_and_B_or_Start_closes_it()
    {
        using GameHarness game = Game();
        ShapeController shape = game.Offer(0, ShapeTypes.Shape_O);
        Press(game, KeyName.PadA, 20);
        Assert.Equal(StateNames.Grabbed, shape.fsm!.stateName);
        Press(game, KeyName.PadStart, 60);
        Assert.Equal(StateNames.Paused, GameController.instance!.fsm!.stateName);
        Assert.Equal(StateNames.Idle, shape.fsm.stateName);
        // With the menu open, B closes it; the menu is then opened again to try Start for the same
        // job.
        Press(game, KeyName.PadB, 60);
        Assert.Equal(StateNames.Play, GameController.instance.fsm.stateName);
        Press(game, KeyName.PadStart, 60);
        Assert.Equal(StateNames.Paused, GameController.instance.fsm.stateName);
        Press(game, KeyName.PadStart, 60);
        Assert.Equal(StateNames.Play, GameController.instance.fsm.stateName);
    }

    [Fact]
    public void A_placement_that_does_not_fit_shakes_the_shape_and_keeps_it_held_with_no_tile_taken()
    {
        using GameHarness game = Game();
        // (4, 3) is one of the four tiles O covers over the middle, so a single taken tile is
        // enough to refuse it.
        game.Fill(new[] { (4, 3) });
        ShapeController shape = game.Offer(0, ShapeTypes.Shape_O);
        Press(game, "1");
        Press(game, KeyName.Enter, 20);
        // Read after twenty frames, once the shape has settled, as the shake must end on exactly
        // this position.
        Vector3 rest = shape.Node.Position;
        Assert.Empty(Previewed(game));

        // Four frames land inside the shake, while the shape is off its resting X.
        Press(game, KeyName.Enter, 4);
        Assert.NotEqual(rest.X, shape.Node.Position.X);
        game.Step(30);

        Assert.Equal(rest, shape.Node.Position);
        Assert.Equal(StateNames.Grabbed, shape.fsm!.stateName);
        Assert.Equal(new[] { (4, 3) }, Taken(game));
        // Moved clear of the taken tile, the same key sets it down.
        Press(game, KeyName.Left);
        Press(game, KeyName.Left, 20);
        Press(game, KeyName.Enter, 60);
        // The tile filled at the start and the four blocks of O.
        Assert.Equal(5, game.Occupied);
    }

    [Fact]
    public void Escape_puts_the_shape_back_and_that_frames_escape_belongs_to_the_keys()
    {
        using GameHarness game = Game();
        ShapeController shape = game.Offer(2, ShapeTypes.Shape_L);
        Press(game, "3");
        Press(game, KeyName.Enter, 20);
        game.Engine.Input.PressKey(KeyName.Escape);
        game.Step();
        // The hold still counts after the frame that read Escape, and ends only during the frames
        // that follow.
        Assert.True(KeyboardPlay.instance!.holdsShape);
        game.Step(60);

        Assert.False(KeyboardPlay.instance.holdsShape);
        Assert.Equal(StateNames.Idle, shape.fsm!.stateName);
        Assert.Equal(game.Shapes.shapeHolders[2].Position, shape.Node.Position);
        // Half size is the scale of a shape waiting in its holder.
        Assert.Equal(0.5f, shape.Node.LocalScale);
        Assert.Equal(0, game.Occupied);
        Assert.Contains("ShapeDrop", game.Audio.Started);
    }

    /// <summary>
    /// The number is the holder's index from zero, and the choice starts at 0. Left wraps from 0 to
    /// 2, and three Rights go 1, 2, 0. With several digits the last one decides.
    /// </summary>
    public static TheoryData<string[], int> Choices => new()
    {
        { new[] { "2" }, 1 },
        { new[] { "3", "1" }, 0 },
        { new[] { KeyName.Right }, 1 },
        { new[] { KeyName.Left }, 2 },
        { new[] { KeyName.Right, KeyName.Right, KeyName.Right }, 0 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Digits_and_the_side_arrows_choose_the_holder_the_ring_frames(string[] keys, int holder)
    {
        using GameHarness game = Game();
        // No shape is offered here; the frames let the scene fill its own holders, whose shapes
        // are used below.
        game.Step(30);
        SpriteRenderer ring = KeyboardPlay.instance!.focus!;
        Assert.False(ring.Enabled);
        foreach (string key in keys) Press(game, key);

        Assert.True(ring.Enabled);
        Assert.Equal(game.Shapes.shapeHolders[holder].Position, ring.Node.Position);
        // Taken from the framed holder, so the Enter below proves that ring and pick-up agree on
        // the choice.
        ShapeController chosen = game.Shapes.shapeHolders[holder].GetChild(0).Owner.GetComponent<ShapeController>()!;
        Press(game, KeyName.Enter, 2);
        Assert.Equal(StateNames.Grabbed, chosen.fsm!.stateName);
        Assert.False(ring.Enabled);
    }

    [Fact]
    public void The_pointer_can_take_over_and_a_press_hides_the_ring()
    {
        using GameHarness game = Game();
        ShapeController keys = game.Offer(0, ShapeTypes.Shape_X);
        ShapeController mouse = game.Offer(1, ShapeTypes.Shape_X);
        // No digit comes first: Enter alone picks up from holder 0, the starting choice.
        Press(game, KeyName.Enter, 10);
        Assert.Equal(StateNames.Grabbed, keys.fsm!.stateName);

        // The pointer keeps its hold, so the checks below see both ways of playing at once. Its
        // press must end the keys' hold.
        game.Drag(mouse, new Vector2(2f, 2f), holdFrames: 40, release: false);
        Assert.Equal(StateNames.Grabbed, mouse.fsm!.stateName);
        Assert.NotEqual(StateNames.Grabbed, keys.fsm.stateName);
        Assert.False(KeyboardPlay.instance!.focus!.Enabled);
        // While the pointer holds a shape the keys pick up nothing.
        Press(game, KeyName.Enter, 2);
        Assert.NotEqual(StateNames.Grabbed, keys.fsm.stateName);
        game.Up(new Vector2(2f, 1f));
        game.Step(60);

        Assert.Equal(1, game.Tile(5, 5).ChildCount);
        Assert.Equal(game.Shapes.shapeHolders[0].Position, keys.Node.Position);
    }

    [Theory]
    [InlineData(StateNames.Paused)]
    [InlineData(StateNames.Gameover)]
    public void Out_of_play_the_keys_leave_the_shapes_alone_and_a_held_one_goes_back(string state)
    {
        using GameHarness game = Game();
        ShapeController shape = game.Offer(0, ShapeTypes.Shape_X);
        Press(game, KeyName.Enter, 10);
        // The state is switched directly, so no key press is involved in the shape's return.
        GameController.instance!.fsm!.SwitchState(state);
        game.Step(40);
        Assert.Equal(StateNames.Idle, shape.fsm!.stateName);

        // Enter and the arrows belong to the pause menu and the panels now; the slot keys choose nothing.
        Press(game, "1", 5);
        Assert.Equal(StateNames.Idle, shape.fsm.stateName);
        Assert.False(KeyboardPlay.instance!.focus!.Enabled);
    }

    [Fact]
    public void Enter_that_resumes_from_the_pause_menu_picks_nothing_up_and_Escape_with_a_held_shape_opens_no_menu()
    {
        using GameHarness game = Game();
        ShapeController shape = game.Offer(0, ShapeTypes.Shape_X);
        Press(game, KeyName.Escape, 40);
        Assert.Equal(StateNames.Paused, GameController.instance!.fsm!.stateName);
        // The menu's focus starts on "Play Button": Enter resumes, and the keys' shape stays in its holder.
        Press(game, KeyName.Enter, 40);
        Assert.Equal(StateNames.Play, GameController.instance.fsm.stateName);
        Assert.Equal(StateNames.Idle, shape.fsm!.stateName);

        // A second Enter does pick up, which shows that only the resuming press was withheld.
        Press(game, KeyName.Enter, 10);
        Assert.Equal(StateNames.Grabbed, shape.fsm.stateName);
        // The same key opened the menu earlier with nothing held; now it puts the shape back and
        // play goes on.
        Press(game, KeyName.Escape, 40);
        Assert.Equal(StateNames.Play, GameController.instance.fsm.stateName);
        Assert.Equal(StateNames.Idle, shape.fsm.stateName);
    }

    [Fact]
    public void A_shape_still_flying_into_its_holder_is_not_picked_up_and_the_ring_shakes()
    {
        using GameHarness game = Game();
        game.Step(30);
        ShapeController shape = game.Shapes.shapeHolders[0].GetChild(0).Owner.GetComponent<ShapeController>()!;
        // Forcing Dropped sends the shape on its way home, and the Enter comes one frame later,
        // before it can have settled.
        shape.fsm!.SwitchState(StateNames.Dropped);
        game.Step();
        Press(game, KeyName.Enter, 3);

        Assert.NotEqual(StateNames.Grabbed, shape.fsm.stateName);
        // Read three frames after the refused press, while the ring is displaced; thirty more must
        // bring it back exactly.
        Assert.NotEqual(game.Shapes.shapeHolders[0].Position.X, KeyboardPlay.instance!.focus!.Node.Position.X);
        game.Step(30);
        Assert.Equal(game.Shapes.shapeHolders[0].Position, KeyboardPlay.instance.focus.Node.Position);
    }
}
