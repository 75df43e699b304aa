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

/// <summary>
/// The animation speeds: calm and fast stretch or shorten every animation by one factor, and the
/// rules never notice: a long keyboard game played at each speed ends on the same board and score.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class AnimationSpeedTests
{
    private static GameHarness Game(AnimationSpeed speed, bool reducedMotion = false) =>
        new GameHarness(settings: new PlayerSettings { animationSpeed = speed, reducedMotion = reducedMotion }).AsPlayer();

    private static void Press(GameHarness game, string key, int thenFrames = 1) => game.Key(key, thenFrames);

    /// <summary>Frames from the first one in which <paramref name="started"/> holds to the one in which <paramref name="done"/> does.</summary>
    private static int FramesOf(GameHarness game, Func<bool> started, Func<bool> done)
    {
        FramesUntil(game, started);
        return FramesUntil(game, done) + 1;
    }

    private static int FramesUntil(GameHarness game, Func<bool> done, int limit = 600)
    {
        for (int frames = 1; frames <= limit; frames++)
        {
            game.Step();
            if (done()) return frames;
        }
        throw new TimeoutException($"Not done within {limit} frames.");
    }

    /// <summary>Frames of three animations of different kinds: the camera's slide, a grabbed block's scale, a line's clear.</summary>
    private static (int Slide, int Grab, int Clear) Measure(AnimationSpeed speed)
    {
        using GameHarness game = Game(speed);
        Camera cam = game.Camera;
        game.Engine.Input.PressKey(MenuKeys.Escape);
        int slide = FramesOf(game, () => cam.Node.Position.X != 0f, () => cam.Node.Position.X == GameController.MenuCameraX);
        Press(game, MenuKeys.Escape);
        FramesUntil(game, () => cam.Node.Position.X == 0f);
        game.Step(10);

        // Six tiles of the bottom row taken; an O shape over the seventh column fills it.
        game.Fill(new[] { (0, 0), (1, 0), (2, 0), (3, 0), (4, 0) });
        ShapeController shape = game.Offer(0, ShapeTypes.Shape_O);
        Node block = shape.Node.GetChild(0);
        Vector3 start = shape.Node.Position;
        game.Down(new Vector2(start.X, start.Y));
        int grab = FramesOf(game, () => block.LocalScale != 1f, () => block.LocalScale == 0.85f);
        game.Move(new Vector2(2.5f, -2.5f) - Vector2.UnitY);
        game.Step(30);
        game.Up(new Vector2(2.5f, -2.5f) - Vector2.UnitY);
        Node corner = game.Tile(0, 0).GetChild(0);
        int clear = FramesOf(game, () => corner.LocalScale < 1f, () => game.Occupied == 2);
        return (slide, grab, clear);
    }

    [Fact]
    public void Calm_and_fast_scale_every_animations_duration_by_one_factor()
    {
        (int slide, int grab, int clear) normal = Measure(AnimationSpeed.Normal);
        // 0.5 s and 0.25 s at 60 frames a second.
        Assert.Equal((30, 15), (normal.slide, normal.grab));
        foreach (AnimationSpeed speed in new[] { AnimationSpeed.Calm, AnimationSpeed.Fast })
        {
            float factor = 1f / speed.TimeScale();
            (int slide, int grab, int clear) m = Measure(speed);
            // Each within the frame that rounding to whole frames costs.
            Assert.InRange(m.slide, normal.slide * factor - 1f, normal.slide * factor + 1f);
            Assert.InRange(m.grab, normal.grab * factor - 1f, normal.grab * factor + 1f);
            Assert.InRange(m.clear, normal.clear * factor - 1f, normal.clear * factor + 1f);
        }
        Assert.Equal(1.5f, 1f / AnimationSpeed.Calm.TimeScale(), 4);
        Assert.Equal(2f / 3f, 1f / AnimationSpeed.Fast.TimeScale(), 4);
    }

    /// <summary>The key game in the real scene; the board, the score, the best and the game's state at its end.</summary>
    private static (string Tiles, int Score, int Best, string State) PlayScript(AnimationSpeed speed, bool reducedMotion)
    {
        using GameHarness game = Game(speed, reducedMotion);
        foreach ((string key, int then) in KeyGame.Steps()) Press(game, key, then);
        var tiles = new System.Text.StringBuilder();
        for (int c = 0; c < 7; c++)
            for (int r = 0; r < 7; r++)
                tiles.Append(game.Tile(c, r).ChildCount == 0 ? '.' : Art.PaletteLetter(game.Tile(c, r).GetChild(0).Owner.GetComponent<BlockController>()!.blockType));
        return (tiles.ToString(), game.Score.GetScore(0), game.Score.GetScore(1), GameController.instance!.fsm!.stateName!);
    }

    [Fact]
    public void The_rules_outcomes_are_the_same_at_every_speed_and_with_reduced_motion()
    {
        var normal = PlayScript(AnimationSpeed.Normal, reducedMotion: false);
        Assert.True(normal.Score > 200, $"The script scored {normal.Score}: too little play to compare.");
        Assert.Contains('.', normal.Tiles);
        Assert.Equal(normal, PlayScript(AnimationSpeed.Calm, reducedMotion: false));
        Assert.Equal(normal, PlayScript(AnimationSpeed.Fast, reducedMotion: false));
        Assert.Equal(normal, PlayScript(AnimationSpeed.Calm, reducedMotion: true));
    }
}

/// <summary>
/// A fixed game of keys: choose, pick up, move, set down (or be refused and go on), each step
/// followed by time enough for every animation to end even at the calm speed.
/// </summary>
internal static class KeyGame
{
    public static IEnumerable<(string Key, int ThenFrames)> Steps()
    {
        string[] sideways = { KeyName.Left, KeyName.Right };
        for (int move = 0; move < 40; move++)
        {
            for (int i = 0; i < move % 3; i++) yield return (KeyName.Right, 8);
            yield return (KeyName.Enter, 120);
            for (int i = 0; i < (move * 5) % 4; i++) yield return (sideways[move % 2], 8);
            for (int i = 0; i < (move * 3) % 4; i++) yield return (move % 3 == 0 ? KeyName.Up : KeyName.Down, 8);
            yield return (KeyName.Enter, 150);
        }
    }

    /// <summary>The same game as a replay script's lines, from <paramref name="firstFrame"/> on; the frame the last step ends.</summary>
    public static (string[] Lines, int End) Script(int firstFrame)
    {
        var lines = new List<string>();
        int frame = firstFrame;
        foreach ((string key, int then) in Steps())
        {
            lines.Add($"{frame} key {key}");
            frame += then;
        }
        return (lines.ToArray(), frame);
    }
}

internal static class Art
{
    public static char PaletteLetter(BlockTypes type) => Tilemora.Art.Palette.BlockLetters[(int)type];
}
