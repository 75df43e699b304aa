using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Startup;
using Tilemora.Stats;

namespace Tilemora.Diagnostics;

// The hint and the daily game, used as a player uses them.
internal sealed partial class BotPlayer
{
    /// <summary>Asks for a hint by its key or by the pause menu's button, and has the checks hold it to the board.</summary>
    private IEnumerator<object?> AskForHint()
    {
        if (Hint.Current is not { } hint)
        {
            _run.Broken("the main game offers a hint", "no hint");
            yield break;
        }
        bool available = hint.Available();
        float glowBefore = hint.remaining;
        _run.Did(available ? "a hint" : "a hint asked for again in the same deal");
        if (Chance(0.3f))
        {
            yield return Key(MenuKeys.Escape);
            yield return Until(() => Machine?.stateName == StateNames.Paused && MathF.Abs(CameraX - GameController.MenuCameraX) < 1e-4f,
                120, "the pause menu slides into view");
            if (_stuck) yield break;
            yield return Click(ObjectNames.HintButton);
            // The button puts the game back in play; the hint shows on the first frame of play.
            yield return Until(() => Machine?.stateName == StateNames.Play, 10, "the hint button returns to the board");
            if (_stuck) yield break;
        }
        else yield return Key(Hint.Key);
        yield return null;
        Checks.CheckHint(available, glowBefore);
        yield return Until(() => Machine?.stateName == StateNames.Play && MathF.Abs(CameraX) < 1e-4f, 120, "the game comes back from the pause menu");
    }

    /// <summary>
    /// The pause menu's daily button: into the day's game (or back to the main one), or, once the
    /// day's game is over, its notice, closed again. <paramref name="left"/> says whether the scene is going.
    /// </summary>
    private IEnumerator<object?> Daily(StatsKeeper keeper, Action<bool> left)
    {
        bool daily = GameManager.instance!.daily;
        bool finished = keeper.stats.daily.FinishedOn(keeper.mode.Today);
        _run.Did(daily ? "back to the main game" : finished ? "the day's finished game shown" : "the daily game started");
        yield return Click(ObjectNames.DailyButton);
        if (daily || !finished)
        {
            left(true);
            yield return Until(() => GameManager.instance.IsAlive() && GameManager.instance.initialised && GameManager.instance.daily != daily,
                300, daily ? "the main game comes back" : "the daily game starts");
            yield break;
        }
        yield return Until(() => Scene.Find(nameof(NoticeScreen)) is not null, 10, "the day's finished game is told");
        if (_stuck) yield break;
        yield return Key(MenuKeys.Enter);
        yield return null;
        if (Scene.Find(nameof(NoticeScreen)) is not null) _run.Broken("a notice closes on Enter", "it stays");
        left(false);
    }
}
