/*
 * Steps a headless game one frame at a time and compares a block's flight, its clear animation and
 * the score popup with values computed by Curves. Each test sets up its own GameHarness, runs the
 * frames that lead up to the animation, then counts k from the first frame that moves it. That
 * offset matters: one Step more or less before a loop shifts every expected value. The last step
 * is also checked for its side effects, such as draw order, state and removal.
 */
using System.Numerics;
using Tilemora.Board;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Mathematics;
using Tilemora.Platform.Tweens;
using Tilemora.Tests.Game;

namespace Tilemora.Tests.Timing;

/// <summary>A block frame by frame: its flight onto its tile, and its clear animation.</summary>
[Collection(GameCollection.Name)]
public sealed class BlockTimelineTests
{
    /// <summary>
    /// Scales are compared within this, while positions are compared to four decimals.
    /// </summary>
    private const double Close = 1e-5;

    /// <summary>
    /// At 0.75 s a unit, 2 units take 1.5 s or 90 frames, and 0.4 units take 0.3 s or 18 frames.
    /// </summary>
    [Theory]
    [InlineData(2f, 90)]
    [InlineData(0.4f, 18)]
    public void A_placed_block_flies_three_quarters_of_a_second_a_unit_drawn_above_its_neighbours_until_it_lands(float distance, int steps)
    {
        using var game = new GameHarness();
        Node tile = game.Tile(3, 3);
        DrawGroup tileGroup = tile.Owner.GetComponent<DrawGroup>()!;
        Vector3 start = tile.Position + new Vector3(distance, 0f, 0f);
        SceneObject o = game.Scene.Instantiate(game.Shapes.GetBlockPrefab(BlockTypes.Block_O)!, start, Quaternion.Identity);
        game.Step(20);
        // This is the scale a grabbed shape leaves its blocks at, so the flight has to grow the
        // block back to 1.
        o.Node.LocalScale = 0.85f;
        BlockController block = o.GetComponent<BlockController>()!;
        // The tile is set by hand because no drag has found one; it has to be there before the
        // switch, since the flight goes to it.
        block.hitTile = tile;
        block.fsm!.SwitchState("StatePlaced");

        game.Step();
        // The switch takes effect in this late update; the flight starts in the next one.
        Assert.Null(o.Node.Parent);
        Assert.Equal(1, tileGroup.DrawOrder);
        game.Step();
        Assert.Same(tile, o.Node.Parent);
        // Taking the tile as parent leaves the block where it was in the world, and no tween step
        // has run yet, so k = 1 is the next frame.
        Assert.Equal(start, o.Node.Position);
        Assert.Equal(2, tileGroup.DrawOrder);

        double seconds = 0.75 * distance;
        Assert.Equal(steps, Curves.Steps(seconds));
        for (int k = 1; k <= steps; k++)
        {
            game.Step();
            Assert.Equal(Curves.At(k, seconds, start.X, tile.Position.X, Curves.OutQuad), o.Node.Position.X, 4);
            Assert.Equal(Curves.At(k, seconds, 0.85, 1, Curves.OutQuad), o.Node.LocalScale, Close);
            // The last step is left out because the block then lands, lowers the draw order and
            // goes idle all in that one frame.
            if (k < steps)
            {
                Assert.NotEqual(tile.Position, o.Node.Position);
                Assert.Equal(2, tileGroup.DrawOrder);
                Assert.Equal("StatePlaced", block.fsm.stateName);
            }
        }
        Assert.Equal(tile.Position, o.Node.Position);
        Assert.Equal(1f, o.Node.LocalScale);
        Assert.Equal(1, tileGroup.DrawOrder);
        Assert.Equal("StateIdle", block.fsm.stateName);
    }

    /// <summary>Row 0 is full but for (0, 0); a single block there clears it, each block waiting by its distance from it.</summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(3, 2.4f)]
    [InlineData(6, 4.8f)]
    public void A_cleared_block_waits_0_08_of_its_delay_then_shrinks_in_0_4_s_with_back_in_turning_to_1_1_minus_90(int column, float delay)
    {
        using var game = new GameHarness();
        game.Fill(Enumerable.Range(1, 6).Select(c => (c, 0)));
        ShapeController shape = game.Offer(0, ShapeTypes.Shape_X);
        game.Drag(shape, game.TileWorld(0, 0));
        // By now the block has left its shape and hangs under the tile, which is why it can be
        // fetched as the tile's child.
        game.Step(2);
        Node tile = game.Tile(column, 0);
        Node node = tile.GetChild(0);
        BlockController block = node.Owner.GetComponent<BlockController>()!;

        game.Step();
        Assert.Equal("StateDestroy", block.fsm!.stateName);
        Assert.Equal(delay, block.delay, 4);
        // The animation is only set up in this frame; its first step is the next one, where k
        // starts.
        game.Step();
        Assert.Equal(1f, node.LocalScale);

        double wait = 0.08 * delay;
        // The delay grows by 0.8 a column. For column 3 the wait is 0.08 * 2.4 = 0.192 s, so the
        // whole takes 0.592 s, or 35.52 frames, and ends on step 36.
        int steps = Curves.Steps(wait + 0.4);
        Quaternion turned = Angles.FromEuler(new Vector3(1f, 1f, -90f));
        double largest = 0;
        for (int k = 1; k <= steps; k++)
        {
            game.Step();
            Assert.Equal(Curves.At(k, 0.4, 1, 0, Curves.InBack, wait), node.LocalScale, Close);
            largest = Math.Max(largest, node.LocalScale);
            // The turn has to wait as long as the shrinking does. With column 0 the wait is zero
            // and this check never applies.
            if (k * Curves.Frame < wait) Assert.Equal(Quaternion.Identity, node.Rotation);
            if (k < steps) Assert.Same(tile, node.Parent);
        }
        // Removed in the frame its animation ends, turned to (1, 1, -90) and not just a quarter turn.
        Assert.Null(node.Parent);
        Assert.False(node.Owner.IsAlive);
        Assert.Equal(0, tile.ChildCount);
        Assert.Equal(1, tile.Owner.GetComponent<DrawGroup>()!.DrawOrder);
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(Math.Abs(Quaternion.Dot(turned, node.Rotation)) > 1 - 1e-6, $"turned to {node.Rotation}, not {turned}");
        // The two turns differ only by a degree about x and y, so the dot product stays close to 1
        // and the margin must be this small.
        Assert.True(Math.Abs(Quaternion.Dot(Angles.FromEuler(new Vector3(0f, 0f, -90f)), node.Rotation)) < 1 - 1e-5);
        Assert.True(largest > 1, "back-in pulls back (grows a little) before it shrinks");
    }

    [Fact]
    public void The_popup_rises_half_a_unit_in_a_second_its_face_fades_to_half_and_its_outline_out_from_0_75_s_and_then_it_is_gone()
    {
        using var game = new GameHarness();
        ShapeController shape = game.Offer(0, ShapeTypes.Shape_X);
        // Let go off the tile grid: the popup shows where the shape was let go, not at the tile.
        game.Drag(shape, new Vector2(0.3f, 0.2f));
        // Read before the next frames, because the shape is destroyed before the popup appears.
        Vector3 letGo = shape.Node.Position;
        game.Step(3);
        SceneObject popup = game.Scene.Find("Score Popup")!;
        TextLabel label = popup.GetComponent<TextLabel>()!;
        Assert.Equal("+10", label.Text);
        Assert.Equal(letGo, popup.Node.Position);
        Assert.NotEqual(game.Tile(3, 3).Position, popup.Node.Position);

        for (int k = 1; k <= 60; k++)
        {
            game.Step();
            Assert.Equal(Curves.At(k, 1, letGo.Y, letGo.Y + 0.5, Curves.OutQuad), popup.Node.Position.Y, 4);
            // The label keeps 8 bits a channel: half a step either way.
            Assert.Equal(Curves.At(k, 0.25, 1, 0.5, Curves.OutQuad, 0.75), label.FaceColor.A, 0.5 / 255 + Close);
            // Both fades hold at 1 for 0.75 s, or 45 frames, and use the last 15 for the change.
            Assert.Equal(Curves.At(k, 0.25, 1, 0, Curves.OutQuad, 0.75), label.OutlineColor.A, 0.5 / 255 + Close);
            Assert.Equal(k < 60, popup.IsAlive);
        }
        // Half cannot be stored exactly in 8 bits: 127/255 and 128/255 both round to 0.50. Zero
        // can, so the outline is compared exactly.
        Assert.Equal(0.5f, label.FaceColor.A, 2);
        Assert.Equal(0f, label.OutlineColor.A);
    }
}
