/*
 * Drives a shape with a simulated pointer and checks, frame by frame, how the shape, its blocks,
 * the board, the score and the sounds follow. Every test makes its own GameHarness, offers a known
 * shape in a holder and then presses, moves or releases before calling Step, so the input is seen
 * by that next frame. A state switch asked for in one frame shows its effects in the next, and
 * blocks run one tween step behind their shape; most of the offsets in the loops come from these
 * two delays. Expected tween values come from Curves.
 */
using System.Numerics;
using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Drawing;
using Tilemora.Tests.Game;

namespace Tilemora.Tests.Timing;

/// <summary>A drag frame by frame: what the shape and its blocks do in each frame from the press to the release and back.</summary>
[Collection(GameCollection.Name)]
public sealed class DragTimelineTests
{
    /// <summary>
    /// Tolerance for scales; positions are compared to four or five decimals.
    /// </summary>
    private const double Close = 1e-5;

    /// <summary>
    /// Presses at the shape's own position and runs the one frame that sees it. On return the shape
    /// has not yet moved or grown.
    /// </summary>
    private static void Press(GameHarness game, ShapeController shape)
    {
        Vector3 at = shape.Node.Position;
        game.Down(new Vector2(at.X, at.Y));
        game.Step();
    }

    [Fact]
    public void Picked_up_the_shape_goes_to_Active_and_grows_to_full_size_in_a_quarter_second_while_its_blocks_shrink_to_0_85_with_back_out()
    {
        using var game = new GameHarness();
        ShapeController shape = game.Offer(1, ShapeTypes.Shape_O);
        DrawGroup group = shape.Owner.GetComponent<DrawGroup>()!;
        Node block = shape.blocks[0];

        Press(game, shape);
        // The press only asks for the switch; the grabbed state's first frame is the next one.
        Assert.Equal(DrawLayerNames.Shape, group.DrawLayer);
        Assert.Equal(0.5f, shape.Node.LocalScale);

        double lowestBlock = 1;
        // A quarter second is 15 frames. The blocks finish on frame 16 because they start one
        // later, and frame 17 shows that they stay there.
        for (int k = 1; k <= 17; k++)
        {
            game.Step();
            Assert.Equal(DrawLayerNames.Active, group.DrawLayer);
            Assert.Equal(Curves.At(k, 0.25, 0.5, 1, Curves.OutQuad), shape.Node.LocalScale, Close);
            // The blocks switch in their late update, after the frame's tween step: a step behind.
            Assert.Equal(Curves.At(k - 1, 0.25, 1, 0.85, Curves.OutBack), block.LocalScale, Close);
            // Back-out passes its end by about a tenth of the way: 0.15 * 1.1 = 0.165, so the
            // lowest scale is near 0.835.
            lowestBlock = Math.Min(lowestBlock, block.LocalScale);
            if (k == 14) Assert.True(shape.Node.LocalScale < 1f);
            if (k == 15) Assert.Equal(1f, shape.Node.LocalScale);
            if (k == 15) Assert.NotEqual(0.85f, block.LocalScale);
        }
        Assert.Equal(0.85f, block.LocalScale);
        Assert.True(lowestBlock < 0.84, $"back-out overshoots below 0.85; the lowest was {lowestBlock}");
    }

    [Fact]
    public void A_grabbed_shape_covers_half_the_remaining_way_each_frame_and_at_least_a_quarter_unit_one_unit_above_the_pointer()
    {
        using var game = new GameHarness();
        ShapeController shape = game.Offer(0, ShapeTypes.Shape_X);
        Vector3 start = shape.Node.Position;
        Press(game, shape);
        // The grabbed state's body first runs in the frame after the press.
        Assert.Equal(start, shape.Node.Position);

        var pointer = new Vector2(2.2f, 1.7f);
        // The shape is held one unit above the pointer, so the expected target is (2.2, 2.7).
        var target = new Vector3(pointer.X, pointer.Y + 1f, 0f);
        game.Move(pointer);
        Vector3 from = shape.Node.Position;
        double left = Vector3.Distance(from, target);
        // The remaining distances are worked out beforehand, one for each frame, so that the test
        // also fixes how many frames the way takes.
        var expected = new List<double>();
        while (left > 0)
        {
            // Half the way while that is more than a quarter unit, then quarter steps: with 0.4
            // left, half would be 0.2, so the shape moves 0.25, and the 0.15 left is covered at
            // once. Without the lower bound the distance would keep halving and the loop would not
            // end in a few steps.
            double step = Math.Max(0.5 * left, 0.25);
            left = left <= step ? 0 : left - step;
            expected.Add(left);
        }
        // Seven frames fit a start between 8 and 16 units away. From 10 units, for example: 5,
        // 2.5, 1.25, 0.625, 0.3125, 0.0625, 0.
        Assert.Equal(7, expected.Count);

        foreach (double remaining in expected)
        {
            game.Step();
            Vector3 p = shape.Node.Position;
            Assert.Equal(remaining, Vector3.Distance(p, target), 4);
            // Straight towards the target: no sideways drift off the line it started on.
            Vector3 along = Vector3.Normalize(target - from);
            // The cross product with a unit vector has the length of the offset at right angles to
            // it, so this is the distance from the line.
            Assert.Equal(0f, Vector3.Cross(along, p - from).Length(), 4);
        }
        Assert.Equal(target.X, shape.Node.Position.X, 4);
        Assert.Equal(target.Y, shape.Node.Position.Y, 4);
    }

    [Fact]
    public void After_a_fitting_release_the_shape_steps_once_more_its_blocks_take_their_tiles_next_it_hands_over_and_goes_and_the_board_scores_one_frame_later()
    {
        using var game = new GameHarness();
        ShapeController shape = game.Offer(0, ShapeTypes.Shape_O);
        BoardController board = game.BoardController;
        // Shape_O around (-0.5, 0.5) covers the tiles (2, 3), (3, 3), (2, 4) and (3, 4).
        game.Drag(shape, new Vector2(-0.5f, 0.5f), release: false);
        // The shape is held at (-0.5, 0.5) here, and the release frame's step is measured from
        // this point.
        Vector3 before = shape.Node.Position;
        Node[] tiles = { game.Tile(2, 3), game.Tile(3, 3), game.Tile(2, 4), game.Tile(3, 4) };

        // Released one unit below a point a little away: the release frame still makes its step towards it.
        game.Up(new Vector2(-0.3f, -0.3f));
        game.Step();
        Vector3 towards = Vector3.Normalize(new Vector3(-0.3f, 0.7f, 0f) - before);
        // The target is about 0.283 away. Half of that is less than the minimum, so the step is
        // 0.25 and stops just short of it.
        Assert.Equal(0f, Vector3.Distance(before + towards * 0.25f, shape.Node.Position), 5);
        Assert.Equal("StatePlaced", shape.fsm!.stateName);
        // The state has changed, but its body has not run: the blocks still belong to the shape
        // and no sound has played.
        Assert.Equal(4, shape.Node.ChildCount);
        Assert.DoesNotContain("ShapeDrop", game.Audio.Started);
        // The score position and the popup must use this point, and the shape is gone by the time
        // they are checked.
        Vector3 letGo = shape.Node.Position;

        game.Step();
        // Four blocks land in this frame, but the drop sounds once.
        Assert.Single(game.Audio.Started, "ShapeDrop");
        Assert.Equal(0, shape.Node.ChildCount);
        Assert.All(tiles, t => Assert.Equal(1, t.ChildCount));
        Assert.All(tiles, t => Assert.Equal(2, t.Owner.GetComponent<DrawGroup>()!.DrawOrder));
        // The blocks are on their tiles, yet the board has not been told of them; that takes the
        // shape one more frame.
        Assert.Empty(board.newblocks);
        Assert.True(shape.Owner.IsAlive);

        game.Step();
        Assert.False(shape.Owner.IsAlive);
        Assert.Equal(0, game.Shapes.shapeHolders[0].ChildCount);
        // The board gets the same blocks in the same order, and the shape goes in the same frame.
        Assert.Equal(shape.blocks, board.newblocks);
        Assert.Equal("StateCheckLines", board.fsm!.stateName);
        Assert.Equal(letGo, game.Score.scoreIncPos);
        // The board has only entered its check. The points come in the next frame, which also
        // empties the list.
        Assert.Equal(0, game.Score._newScore);

        game.Step();
        // Four blocks at 10 points each; no line is complete.
        Assert.Equal(40, game.Score._newScore);
        Assert.Empty(board.newblocks);
        Assert.Equal("StateIdle", board.fsm.stateName);
        // The emptied holder was dealt in this frame's update, before the check.
        Assert.Equal(1, game.Shapes.shapeHolders[0].ChildCount);
        Assert.Equal(letGo, game.Scene.Find("Score Popup")!.Node.Position);
    }

    [Fact]
    public void Sent_back_the_shape_flies_home_a_twentieth_of_a_second_a_unit_with_back_out_its_blocks_grow_back_in_0_2_s_and_a_press_on_the_way_is_refused()
    {
        using var game = new GameHarness();
        ShapeController shape = game.Offer(2, ShapeTypes.Shape_O);
        DrawGroup group = shape.Owner.GetComponent<DrawGroup>()!;
        Node block = shape.blocks[0];
        game.Drag(shape, new Vector2(2.5f, -9f), release: false);
        // The shape already stands one unit above this point, so the release frame does not move
        // it and the flight starts from (2.5, -9).
        game.Up(new Vector2(2.5f, -10f));
        game.Step();
        Vector3 from = shape.Node.Position;
        Vector3 home = game.Shapes.shapeHolders[2].Position;
        double seconds = 0.05 * Vector3.Distance(from, home);
        // The holder is 4 units away, and 4 * 0.05 = 0.2 s, or 12 frames.
        Assert.Equal(0.2, seconds, 5);
        int steps = Curves.Steps(seconds);
        Assert.Equal(12, steps);

        double highest = double.NegativeInfinity;
        // One frame more than the flight, to see the shape become idle.
        for (int k = 1; k <= steps + 1; k++)
        {
            // A press right on the flying shape, held for three frames. It must change neither the
            // flight nor the state; the single grab sound checked at the end comes from the first
            // pick-up.
            if (k == 2) game.Down(new Vector2(shape.Node.Position.X, shape.Node.Position.Y));
            if (k == 5) game.Up(new Vector2(0f, 0f));
            game.Step();
            Assert.Equal(DrawLayerNames.Shape, group.DrawLayer);
            Assert.Equal(Curves.At(k, seconds, from.X, home.X, Curves.OutBack), shape.Node.Position.X, 4);
            Assert.Equal(Curves.At(k, seconds, from.Y, home.Y, Curves.OutBack), shape.Node.Position.Y, 4);
            highest = Math.Max(highest, shape.Node.Position.Y);
            // The shape shrinks over 15 frames, longer than the flight, so it is still shrinking
            // when it arrives.
            Assert.Equal(Curves.At(k, 0.25, 1, 0.5, Curves.OutQuad), shape.Node.LocalScale, Close);
            Assert.Equal(Curves.At(k - 1, 0.2, 0.85, 1, Curves.OutQuad), block.LocalScale, Close);
            // The flight ends in the tween step, after the shape's update: it is idle from the frame after.
            Assert.Equal(k <= steps ? "StateDropped" : "StateIdle", shape.fsm!.stateName);
            if (k == steps - 1) Assert.NotEqual(home, shape.Node.Position);
            if (k == steps) Assert.Equal(home, shape.Node.Position);
        }
        Assert.True(highest > home.Y, "back-out overshoots the holder before it settles");
        Assert.Single(game.Audio.Started, "ShapeGrab");
        Assert.Single(game.Audio.Started, "ShapeDrop");
        Assert.Equal("StateIdle", shape.fsm!.stateName);
    }

    [Fact]
    public void A_release_whose_last_check_fails_plays_one_drop_and_sends_the_blocks_to_idle_and_the_shape_home()
    {
        using var game = new GameHarness();
        ShapeController shape = game.Offer(0, ShapeTypes.Shape_O);
        game.Drag(shape, new Vector2(-0.5f, 0.5f), release: false);
        // Precondition: the last check during the drag found room, and this is the result the
        // release relies on.
        Assert.True(shape._placed);
        // Let go far below: the release decision trusts the last check, but the release frame's step leaves the board.
        game.Up(new Vector2(-0.5f, -12f));
        game.Step();
        Assert.Equal("StatePlaced", shape.fsm!.stateName);
        // The target is 11.5 units down and the release step covers half of it, to about y =
        // -5.25. The check made there fails, after the switch to placed was already decided.
        Assert.False(shape._placed);
        // The blocks were sent to placed together with the shape, so each has to find out for
        // itself that it has no tile.
        Assert.All(shape.blocks, b => Assert.Equal("StatePlaced", b.Owner.GetComponent<BlockController>()!.fsm!.stateName));

        game.Step();
        // Without a tile each block sends its shape back and goes idle itself.
        Assert.Equal("StateDropped", shape.fsm.stateName);
        Assert.All(shape.blocks, b => Assert.Equal("StateIdle", b.Owner.GetComponent<BlockController>()!.fsm!.stateName));
        Assert.Equal(4, shape.Node.ChildCount);

        // A second is ample for the way home at a twentieth of a second a unit.
        game.Step(60);
        Assert.Equal(0, game.Occupied);
        Assert.Equal(game.Shapes.shapeHolders[0].Position, shape.Node.Position);
        Assert.Equal("StateIdle", shape.fsm.stateName);
        // The failed placing and the return home must not each play the sound.
        Assert.Single(game.Audio.Started, "ShapeDrop");
    }

    [Fact]
    public void Grabbing_while_paused_switches_the_game_to_play_plays_the_grab_and_starts_the_music()
    {
        using var game = new GameHarness();
        AudioManager audio = AudioManager.instance!;
        // Music has to be allowed first, or the grab could not be seen to start it.
        audio.playMusic = true;
        FiniteStateMachine controller = GameController.instance!.fsm!;
        controller.SwitchState(StateNames.Paused);
        ShapeController shape = game.Offer(1, ShapeTypes.Shape_X);
        Assert.Equal(StateNames.Paused, controller.stateName);
        Assert.False(audio.musicSource!.IsPlaying);

        Press(game, shape);
        // The press frame leaves the game paused; the grabbed state's first frame, one later,
        // resumes it.
        Assert.Equal(StateNames.Paused, controller.stateName);
        game.Step();

        Assert.Equal(StateNames.Play, controller.stateName);
        Assert.True(audio.musicSource.IsPlaying);
        Assert.Single(game.Audio.Started, "ShapeGrab");
        Assert.Single(game.Audio.Started, "Music");
    }
}
