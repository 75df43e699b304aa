using Tilemora.Ads;
using System.Numerics;
using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Services;
using Tilemora.Platform.Tweens;
using Tilemora.Startup;
using Tilemora.Tests.Game;

namespace Tilemora.Tests.Flow;

/// <summary>
/// Set-ups of the game flow tests: a game whose rewarded video is ready, a last move that loses,
/// presses on named objects, keys, and stepping until something shows.
/// </summary>
internal static class GameFlow
{
    public const string GameId = "1234567";
    public const float Dt = 1f / 60f;

    /// <summary>A game whose scripted video reported ready (on the frame after start-up).</summary>
    public static GameHarness WithVideo(ulong seed = 1)
    {
        var game = new GameHarness(seed, adGameId: GameId);
        game.Step(2);
        Assert.True(GameManager.instance!.rewardAdReady);
        return game;
    }

    public static ScriptedAdService Ads(this GameHarness game) => (ScriptedAdService)game.Engine.Ads;
    public static RecordingReviewPrompt Review(this GameHarness game) => (RecordingReviewPrompt)game.Engine.Review;
    public static FiniteStateMachine Machine(this GameHarness game) => GameController.instance!.fsm!;
    public static string? State(this GameHarness game) => game.Machine().stateName;
    public static SceneObject? Named(this GameHarness game, string name) => game.Scene.Find(name);
    public static float CameraX(this GameHarness game) => game.Camera.Node.Position.X;
    public static float OverlayAlpha(this GameHarness game) =>
        game.Named(ObjectNames.Overlay)!.GetComponent<Tilemora.Platform.Drawing.UiGroup>()!.Alpha;

    /// <summary>
    /// A checkerboard of blocks with a free 2 × 2 pocket in the bottom-left corner, and a 2 × 2
    /// shape in every holder: that pocket is the one move left, and it completes no line.
    /// The bag deals <paramref name="next"/> into the emptied holder.
    /// </summary>
    public static void SetUpLastMove(this GameHarness game, ShapeTypes next = ShapeTypes.Shape_O)
    {
        var pocket = new HashSet<(int, int)> { (0, 0), (1, 0), (0, 1), (1, 1) };
        var cells = new List<(int, int)>();
        for (int c = 0; c < 7; c++)
            for (int r = 0; r < 7; r++)
                if ((c + r) % 2 == 0 && !pocket.Contains((c, r))) cells.Add((c, r));
        game.Fill(cells);
        for (int h = 0; h < 3; h++) game.Offer(h, ShapeTypes.Shape_O);
        game.Shapes.shapeBag.Clear();
        game.Shapes.shapeBag.Add(game.Shapes.GetShapePrefab(next)!);
    }

    /// <summary>Drops the first holder's shape into the pocket and waits for the line check after it.</summary>
    public static void PlayLastMove(this GameHarness game)
    {
        ShapeController shape = game.Shapes.shapeHolders[0].GetChild(0).Owner.GetComponent<ShapeController>()!;
        game.Drag(shape, new Vector2(-2.5f, -2.5f));
        Until(game, () => game.Score._newScore > 0, "the line check after the last move");
    }

    /// <summary>The last move, then frames until the game-over state has begun (its notice exists).</summary>
    public static void Lose(this GameHarness game)
    {
        game.SetUpLastMove();
        game.PlayLastMove();
        Until(game, () => game.Named(nameof(PreGameOver)) is not null, "the game-over notice");
    }

    /// <summary>Steps until the condition holds; fails after ten seconds of frames.</summary>
    public static int Until(this GameHarness game, Func<bool> condition, string what)
    {
        for (int frames = 0; frames < 600; frames++)
        {
            if (condition()) return frames;
            game.Step();
        }
        throw new Xunit.Sdk.XunitException($"Never reached: {what}.");
    }

    /// <summary>Steps until the named object exists; the frame it was made in has run.</summary>
    public static SceneObject UntilShown(this GameHarness game, string name)
    {
        game.Until(() => game.Named(name) is not null, name);
        return game.Named(name)!;
    }

    /// <summary>A click on a world point: down in one frame, up in the next.</summary>
    public static void Click(this GameHarness game, Vector2 world)
    {
        game.Down(world);
        game.Step();
        game.Up(world);
        game.Step();
    }

    /// <summary>A click on the middle of a named object, where it stands now.</summary>
    public static void Click(this GameHarness game, string name)
    {
        Vector3 p = game.Named(name)!.Node.Position;
        game.Click(new Vector2(p.X, p.Y));
    }

    public static void Key(this GameHarness game, string key)
    {
        game.Engine.Input.PressKey(key);
        game.Step();
    }

    public static int Count(this GameHarness game, string line) => game.Log.Count(line);

    public static float OutBack(float t) => Easing.Evaluate(Ease.OutBack, t);
    public static float OutQuad(float t) => Easing.Evaluate(Ease.OutQuad, t);
}
