/*
 * Plays the same camera slide, row clear and refused placement twice, with reduced motion off and
 * on, and compares what a player would see. Slide, Clear and Refusal build their own GameHarness,
 * step it frame by frame while keeping extremes of position, rotation, scale or alpha, and return
 * plain values, so the first game is disposed before the second starts. The facts then check both
 * ways: the usual run must show the effect, or its absence in the calm run would prove nothing,
 * and both runs must end alike.
 */
using System.Numerics;
using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Core.Settings;
using Tilemora.Flow;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Input;
using Tilemora.Tests.Flow;
using Tilemora.Tests.Game;

namespace Tilemora.Tests.Settings;

/// <summary>Reduced motion: no overshoot of the camera, no shake of a refusal, no spin of a clear; the same ends, in the same time, with plain fades.</summary>
[Collection(GameCollection.Name)]
public sealed class ReducedMotionTests
{
    private static GameHarness Game(bool reduced) => new GameHarness(settings: new PlayerSettings { reducedMotion = reduced }).AsPlayer();

    private static void Press(GameHarness game, string key, int thenFrames = 1) => game.Key(key, thenFrames);

    /// <summary>The camera's path to the pause menu: the furthest left it went, and where it stands after the slide's time.</summary>
    private static (float Leftmost, float End) Slide(bool reduced)
    {
        using GameHarness game = Game(reduced);
        Press(game, MenuKeys.Escape);
        // Starts at 0 and can only fall, so it records a menu that lies at a negative X; the
        // position after the key's own frame is not sampled, only those after the 31 steps.
        float leftmost = 0f;
        for (int i = 0; i < 31; i++)
        {
            game.Step();
            leftmost = MathF.Min(leftmost, game.Camera.Node.Position.X);
        }
        return (leftmost, game.Camera.Node.Position.X);
    }

    /// <summary>A line's clear: whether its blocks ever turned or shrank, the least alpha seen, and the frames until the tiles were free.</summary>
    private static (bool Turned, bool Shrank, float LeastAlpha, int Frames, int Left) Clear(bool reduced)
    {
        using GameHarness game = Game(reduced);
        // Five tiles of row 0 plus the four blocks of the O make nine; its lower half completes
        // the row, seven blocks go and two stay, which is the count the loop waits for.
        game.Fill(new[] { (0, 0), (1, 0), (2, 0), (3, 0), (4, 0) });
        ShapeController shape = game.Offer(0, ShapeTypes.Shape_O);
        game.Drag(shape, new Vector2(2.5f, -2.5f), release: false);
        game.Up(new Vector2(2.5f, -3.5f));
        game.Step(3);
        Node block = game.Tile(0, 0).GetChild(0);
        SpriteRenderer look = block.Owner.GetComponent<SpriteRenderer>()!;
        bool turned = false, shrank = false;
        float leastAlpha = 1f;
        int frames = 0;
        // The block is read before each step, so the frame that frees the tiles ends the loop
        // without a look at a block already gone. The cap of 120 stops a clear that never finishes
        // from hanging the test.
        while (game.Occupied != 2 && frames < 120)
        {
            turned |= block.Rotation != Quaternion.Identity;
            shrank |= block.LocalScale < 1f;
            leastAlpha = MathF.Min(leastAlpha, look.Alpha);
            game.Step();
            frames++;
        }
        return (turned, shrank, leastAlpha, frames, game.Occupied);
    }

    /// <summary>A refused placement by the keys: how far the held shape strayed sideways, its least alpha, and where it ends.</summary>
    private static (float Strayed, float LeastAlpha, Vector3 End, string State) Refusal(bool reduced)
    {
        using GameHarness game = Game(reduced);
        // This one block stands where the shape will be put down, so the second Enter is refused.
        game.Fill(new[] { (4, 3) });
        ShapeController shape = game.Offer(0, ShapeTypes.Shape_O);
        Press(game, "1");
        // Forty frames let the shape settle before its resting place is read; movement still under
        // way would otherwise count as straying.
        Press(game, KeyName.Enter, 40);
        Vector3 rest = shape.Node.Position;
        SpriteRenderer look = shape.Node.GetChild(0).Owner.GetComponent<SpriteRenderer>()!;
        Press(game, KeyName.Enter);
        float strayed = 0f, leastAlpha = 1f;
        for (int i = 0; i < 40; i++)
        {
            game.Step();
            strayed = MathF.Max(strayed, MathF.Abs(shape.Node.Position.X - rest.X));
            leastAlpha = MathF.Min(leastAlpha, look.Alpha);
        }
        return (strayed, leastAlpha, shape.Node.Position, shape.fsm!.stateName!);
    }

    [Fact]
    public void The_camera_arrives_at_the_menu_without_overshoot_in_the_same_time()
    {
        (float leftmost, float end) normal = Slide(reduced: false), calm = Slide(reduced: true);
        Assert.True(normal.leftmost < GameController.MenuCameraX - 0.05f, $"The usual slide overshoots; it went to {normal.leftmost}.");
        // Exact equality on the minimum says two things: the camera reached the menu and never
        // went a step beyond it.
        Assert.Equal(GameController.MenuCameraX, calm.leftmost);
        Assert.Equal((GameController.MenuCameraX, GameController.MenuCameraX), (normal.end, calm.end));
    }

    [Fact]
    public void A_clear_fades_its_blocks_without_spin_or_shrink_and_frees_the_tiles_in_the_same_frames()
    {
        var normal = Clear(reduced: false);
        var calm = Clear(reduced: true);
        Assert.Equal((true, true), (normal.Turned, normal.Shrank));
        Assert.Equal((false, false), (calm.Turned, calm.Shrank));
        Assert.InRange(calm.LeastAlpha, 0f, 0.5f);
        // Equal frame counts alone would also hold if both runs hit the cap at 120; two tiles left
        // shows that the calm clear really finished.
        Assert.Equal((normal.Frames, 2), (calm.Frames, calm.Left));
    }

    [Fact]
    public void A_refusal_dims_the_held_shape_in_place_instead_of_shaking_it_and_ends_the_same()
    {
        var normal = Refusal(reduced: false);
        var calm = Refusal(reduced: true);
        Assert.True(normal.Strayed > 0.05f, $"The usual refusal shakes; the shape strayed {normal.Strayed}.");
        Assert.Equal(0f, calm.Strayed);
        Assert.Equal(1f, normal.LeastAlpha);
        Assert.InRange(calm.LeastAlpha, 0.3f, 0.6f);
        Assert.Equal((normal.End, StateNames.Grabbed), (calm.End, calm.State));
        Assert.Equal(StateNames.Grabbed, normal.State);
    }
}
