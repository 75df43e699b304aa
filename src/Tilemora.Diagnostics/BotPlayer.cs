using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Hosting;
using Tilemora.Platform.Routines;

namespace Tilemora.Diagnostics;

/// <summary>
/// What the bot does, frame by frame, as a player would: it waits for the game to come to rest,
/// then drags an offered shape onto a free place (now and then deliberately where it does not
/// fit, or the next one at once, or carelessly early), pauses and resumes the application, uses
/// the pause menu's switches, quits and starts again, takes the continue when it is offered and
/// starts a new game after each loss. All of it through the pointer and the keys, at screen
/// pixels from the camera; the game is only read, to choose and to check.
/// </summary>
internal sealed partial class BotPlayer
{
    /// <summary>Frames the game may take to come to rest before the bot calls it stuck.</summary>
    private const int RestLimit = 900;

    private readonly BotRun _run;
    private readonly NestedIterator _routine;
    private readonly List<BotMove> _moves = new(256);
    private readonly List<OfferedShape> _resting = new(3);
    private bool _stuck;
    private int _stuckInARow;

    public BotPlayer(BotRun run)
    {
        _run = run;
        _routine = new NestedIterator(Play());
    }

    private Engine Engine => _run.Engine;
    private Scene Scene => Engine.ActiveScene!;
    private BotChecks Checks => _run.Checks;
    private IRandom Random => _run.Random;
    private FiniteStateMachine? Machine => GameController.instance.IsAlive() ? GameController.instance.fsm : null;
    private bool Over => Machine?.stateName == StateNames.Gameover;

    /// <summary>
    /// Runs the bot up to its next frame; false once it has played its games (or cannot go on).
    /// Its steps yield null to let a frame run, or another step to run that one first.
    /// </summary>
    public bool BeforeFrame() => _routine.MoveNext();

    private bool Chance(float p) => Random.Range(0f, 1f) < p;

    private IEnumerator<object?> Play()
    {
        while (!_run.Done)
        {
            _stuck = false;
            yield return Settle();
            if (!_stuck && Over) yield return GameOver();
            else if (!_stuck)
            {
                Checks.AtRest();
                yield return Act();
            }
            if (!_stuck)
            {
                _stuckInARow = 0;
                continue;
            }
            // What is broken was reported; a new start is the player's way out.
            if (++_stuckInARow > 3)
            {
                _run.Broken("the bot can go on playing", "the game stayed stuck through three starts");
                yield break;
            }
            _run.Restart("a start after the game got stuck");
        }
    }

    /// <summary>Waits for a game scene at rest, or a game that is over.</summary>
    private IEnumerator<object?> Settle() => Until(() => Over || AtRest(), RestLimit, "the game comes to rest");

    /// <summary>The game plays, the camera is home, no placement waits for its check, no line is still clearing, every offered shape rests in its holder.</summary>
    private bool AtRest()
    {
        if (Checks.Game is null || Machine?.stateName != StateNames.Play || Checks.PlacementPending) return false;
        if (Scene.MainCamera is not { } cam || MathF.Abs(cam.Node.Position.X) > 1e-4f) return false;
        if (BoardManager.instance?.boardHolder?.Owner.GetComponent<BoardController>()?.fsm?.stateName != StateNames.Idle) return false;
        BotBoard board = Checks.Board;
        for (int i = 0; i < BotBoard.TileCount; i++) if (board.Tiles[i].Clearing) return false;
        List<OfferedShape> offered = Checks.Shapes.Offered;
        if (offered.Count == 0) return false;
        foreach (OfferedShape s in offered) if (!s.AtRest) return false;
        return true;
    }

    private IEnumerator<object?> Act()
    {
        float r = Random.Range(0f, 1f);
        bool tutorial = Checks.Game!.isTutorial;
        if (r < 0.012f) _run.Restart("a quit at rest");
        else if (r < 0.03f) yield return PauseAndResume();
        else if (r < 0.055f && !tutorial) yield return PauseMenu();
        else yield return Place(refuse: r < 0.095f);
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; past the limit the invariant is broken and the bot is stuck.</summary>
    private IEnumerator<object?> Until(Func<bool> condition, int limit, string invariant, string? detail = null)
    {
        for (int frames = 0; !condition(); frames++)
        {
            if (frames >= limit)
            {
                _run.Broken(invariant, detail ?? $"not within {limit} frames");
                _stuck = true;
                yield break;
            }
            yield return null;
        }
    }

    private static IEnumerator<object?> Frames(int n)
    {
        for (int i = 0; i < n; i++) yield return null;
    }

    private IEnumerator<object?> PauseAndResume()
    {
        _run.Notify(paused: true);
        yield return Frames(Random.Range(0, 30));
        _run.Notify(paused: false);
    }

    // The pointer, at the pixels the camera shows a world point at, in the frame about to run.
    private Vector2 Screen(Vector2 world) => Scene.MainCamera!.WorldToScreen(new Vector3(world, 0f));
    private void Press(Vector2 world) => Engine.Input.PressPointer(Screen(world));
    private void MoveTo(Vector2 world) => Engine.Input.MovePointer(Screen(world));
    private void Release(Vector2 world) => Engine.Input.ReleasePointer(Screen(world));

    /// <summary>Down in one frame, up in the next, on a world point.</summary>
    private IEnumerator<object?> Click(Vector2 world)
    {
        Press(world);
        yield return null;
        Release(world);
        yield return null;
    }

    /// <summary>A click on the middle of a named object, where it stands now; false when there is none.</summary>
    private IEnumerator<object?> Click(string name)
    {
        if (Scene.Find(name) is not { } o)
        {
            _run.Broken("the objects a player presses are there", $"no \"{name}\"");
            yield break;
        }
        Vector3 p = o.Node.Position;
        yield return Click(new Vector2(p.X, p.Y));
    }

    private IEnumerator<object?> Key(string key)
    {
        Engine.Input.PressKey(key);
        yield return null;
    }
}
