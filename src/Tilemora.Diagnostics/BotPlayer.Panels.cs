/*
 * Plays the pause menu and the end of a lost game as iterator steps: yielding null lets one frame
 * run, yielding another iterator runs that one first. Act in the main loop enters through
 * PauseMenu, and Play enters through GameOver, which goes on to Continue, FinalPanel or a restart.
 * Waits go through Until, which on a timeout reports the break, sets the shared _stuck flag and
 * then ends normally, so a step that relies on the awaited state has to test _stuck first. Play
 * answers a set flag by starting the game again.
 */
using Tilemora.Ads;
using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Drawing;
using Tilemora.Startup;

namespace Tilemora.Diagnostics;

// The pause menu and the game-over panels, pressed as a player presses them.
internal sealed partial class BotPlayer
{
    /// <summary>
    /// Inside this class the plain name GameOver means the method below, which yields the same text
    /// for nameof; where the panel's type is needed the code writes Flow.GameOver.
    /// </summary>
    private static readonly string[] Panels = { nameof(PreGameOver), nameof(GameOverReward), nameof(GameOver) };

    private float CameraX => Scene.MainCamera!.Node.Position.X;

    private IEnumerator<object?> PauseMenu()
    {
        if (Chance(0.25f)) yield return Key(MenuKeys.Escape);
        else yield return Click(ObjectNames.MenuButton);
        // Both conditions are needed: the state alone says nothing of the camera, and presses are
        // turned into pixels through the camera's position at that moment.
        yield return Until(() => Machine?.stateName == StateNames.Paused && MathF.Abs(CameraX - GameController.MenuCameraX) < 1e-4f,
            120, "the pause menu slides into view");
        if (_stuck) yield break;
        if (GameController.instance!.menuButton is { ActiveSelf: true }) _run.Broken("the menu button hides while the menu shows", "it shows");

        for (int presses = Random.Range(1, 5); presses > 0; presses--)
        {
            // The switch is drawn anew each round and its value read just before the press, so two
            // presses on the same switch must flip it there and back.
            bool music = Chance(0.5f);
            AudioManager audio = AudioManager.instance!;
            bool before = music ? audio.playMusic : audio.playSFX;
            _run.Did(music ? "a press on the music switch" : "a press on the sound switch");
            yield return Click(music ? ObjectNames.MusicButton : ObjectNames.SoundButton);
            if ((music ? audio.playMusic : audio.playSFX) == before)
                _run.Broken("a switch button flips its switch", music ? "music" : "sound");
        }

        _run.Did("the pause menu");
        // One draw picks the way out: 4% restart, 46% the play button, 25% Escape, 25% grabbing a
        // shape.
        float how = Random.Range(0f, 1f);
        if (how < 0.04f)
        {
            _run.Did("a restart from the pause menu");
            yield return Click(ObjectNames.RestartButton);
            // GameEnded is not called here, so the abandoned game is not counted and its frames
            // still weigh on the limit for the current game.
            yield return NewGame("the pause menu's restart");
            yield break;
        }
        if (how < 0.5f) yield return Click(ObjectNames.PlayButton);
        else if (how < 0.75f)
        {
            _run.Did("Escape out of the pause menu");
            yield return Key(MenuKeys.Escape);
        }
        else
        {
            _run.Did("a shape picked up in the pause menu");
            yield return GrabToResume();
        }
        // Play resumes only with the camera back at x 0 and the menu button showing again,
        // whichever way out was taken.
        yield return Until(() => Machine?.stateName == StateNames.Play && MathF.Abs(CameraX) < 1e-4f
                                 && GameController.instance!.menuButton is { ActiveSelf: true },
            120, "the game comes back from the pause menu");
    }

    /// <summary>Picking up a shape ends the pause; the bot takes it below its holder and lets go, so it flies back.</summary>
    private IEnumerator<object?> GrabToResume()
    {
        // The loop does not stop at a match, so the last resting shape left of x 1.5 is taken;
        // with none, the play button ends the pause instead.
        OfferedShape? visible = null;
        foreach (OfferedShape s in Checks.Shapes.Offered)
            if (s.AtRest && s.Node.Position.X < 1.5f) visible = s;
        if (visible is null)
        {
            yield return Click(ObjectNames.PlayButton);
            yield break;
        }
        Vector3 p = visible.Node.Position;
        var at = new Vector2(p.X, p.Y);
        Press(at);
        yield return null;
        MoveTo(at - new Vector2(0f, 1.5f));
        yield return Frames(Random.Range(2, 40));
        // The world point is turned into pixels again here, because the camera may have moved
        // since MoveTo did the same.
        Release(at - new Vector2(0f, 1.5f));
        // Set before the next yield, so the expectation already stands when the frame that handles
        // the release is checked.
        Checks.ExpectNothingLands(8);
        yield return null;
    }

    /// <summary>After a restart: play, score 0, an empty board, the continue available again.</summary>
    private IEnumerator<object?> NewGame(string how)
    {
        yield return Until(() => Machine?.stateName == StateNames.Play, 10, "a restart starts a new game", how);
        if (_stuck) yield break;
        // Until runs no frame when the state is already Play; this one guarantees a frame before
        // the values are read.
        yield return null;
        ScoreManager score = ScoreManager.instance!;
        if (score._newScore != 0 || score._score != 0) _run.Broken("a new game starts at 0", $"{how}: score {score._newScore}, shown {score._score}");
        if (GameManager.instance!.rewardPlayed) _run.Broken("a new game may continue once again", how);
        // Tiles still clearing are passed over, since their old blocks may remain for a while
        // after a restart.
        for (int i = 0; i < BotBoard.TileCount; i++)
            if (Checks.Board.Tiles[i].Children > 0 && !Checks.Board.Tiles[i].Clearing)
            {
                _run.Broken("a new game starts on an empty board", $"{how}: a block stays");
                break;
            }
    }

    private IEnumerator<object?> GameOver()
    {
        // Leaving the game-over state also ends the wait; the step then returns without a verdict
        // and Play settles again.
        yield return Until(() => Scene.Find(nameof(GameOverReward)) is not null || Scene.Find(nameof(Flow.GameOver)) is not null || !Over,
            400, "a panel follows the game-over notice");
        if (_stuck || !Over) yield break;
        if (Chance(0.02f))
        {
            // The lost game ends with the application; its save starts the next one afresh.
            _run.GameEnded();
            // The engine is replaced within this call, so nothing read from the old scene may be
            // used afterwards.
            _run.Restart("a quit on the game-over panels");
            yield break;
        }
        GameManager game = GameManager.instance!;
        bool offered = Scene.Find(nameof(GameOverReward)) is not null;
        _run.Did(offered ? "a continue offered" : "a loss without the offer");
        // With a video ready and rewardPlayed already true the expected value is false, so a panel
        // offering the continue is a break.
        if (offered != (game.rewardAdReady && !game.rewardPlayed))
            _run.Broken("the continue is offered once a game, when a video is ready",
                offered ? "offered after a continue in this game" : "not offered though a video is ready");
        if (offered)
        {
            yield return Frames(Random.Range(0, 40));
            if (!Chance(0.1f))
            {
                // An iterator cannot return a value, so Continue hands its outcome back through
                // the callback; false leads on to the final panel.
                bool continued = false;
                yield return Continue(c => continued = c);
                if (continued || _stuck) yield break;
            }
            else
            {
                _run.Did("a continue declined");
                yield return Click(ObjectNames.SkipText);
            }
        }
        yield return FinalPanel();
    }

    /// <summary>"ContinueText", the video watched (mostly to its end), and the game back in play with reward shapes.</summary>
    private IEnumerator<object?> Continue(Action<bool> continued)
    {
        yield return Click(ObjectNames.ContinueText);
        if (Engine.Ads is not ScriptedAdService ads || ads.ShowingPlacement != AdPlacements.Rewarded)
        {
            _run.Broken("\"ContinueText\" shows the rewarded video", "no video is showing");
            continued(false);
            yield break;
        }
        yield return Frames(Random.Range(1, 240));
        float how = Random.Range(0f, 1f);
        // A draw of 0.93 gives Skipped and 0.97 gives Failed; below 0.9 the video finishes.
        AdResult result = how < 0.9f ? AdResult.Finished : how < 0.95f ? AdResult.Skipped : AdResult.Failed;
        _run.Did($"a video {result.ToString().ToLowerInvariant()}");
        ads.End(result);
        yield return null;
        continued(result == AdResult.Finished);
        if (result != AdResult.Finished) yield break;

        // The service's callback came before that frame: the game plays on with new shapes.
        if (Machine?.stateName != StateNames.Play) _run.Broken("a watched video continues the game", $"the game is in {Machine?.stateName}");
        if (!GameManager.instance!.rewardPlayed) _run.Broken("a watched video continues the game", "the continue is not marked as used");
        if (Scene.Find(ObjectNames.Overlay)?.GetComponent<UiGroup>() is { Alpha: > 0f }) _run.Broken("a watched video continues the game", "the board stays dimmed");
        foreach (string panel in Panels)
            if (Scene.Find(panel) is not null) _run.Broken("a watched video continues the game", $"\"{panel}\" stays");
        List<OfferedShape> offered = Checks.Shapes.Offered;
        int singles = offered.Count(s => s.Shape.shapeType == ShapeTypes.Shape_X);
        bool middleSingle = Checks.Shapes.InHolder(1)?.Shape.shapeType == ShapeTypes.Shape_X;
        // Holder 1 is the middle one. Singles in holders 0 and 1 with another shape in 2 pass; the
        // other shape in holder 1 fails. Three singles pass too, as the bag's shape may itself be
        // a single.
        if (offered.Count != 3 || singles < 2 || !middleSingle)
            _run.Broken("a continue deals two single blocks and the bag's next shape, never in the middle",
                string.Join(" ", offered.Select(s => $"{s.Holder}:{s.Shape.shapeType}")));
    }

    /// <summary>Waits for the final panel, sometimes for its count-up, and presses it (or Enter) for a new game.</summary>
    private IEnumerator<object?> FinalPanel()
    {
        yield return Until(() => Scene.Find(nameof(Flow.GameOver)) is not null, 200, "the final panel follows");
        if (_stuck) yield break;
        Flow.GameOver panel = Scene.Find(nameof(Flow.GameOver))!.GetComponent<Flow.GameOver>()!;
        if (Chance(0.5f))
        {
            // Equal scores alone would also match while both are still 0, so _inPlayed is required
            // as well.
            yield return Until(() => panel._inPlayed && panel.fromScore == panel.toScore, 200, "the final panel counts the score up");
            if (_stuck) yield break;
            ScoreManager scores = ScoreManager.instance!;
            string? shown = panel.Node.FindDescendant(ObjectNames.ScoreText)?.Owner.GetComponent<TextLabel>()?.Text;
            string? best = panel.Node.FindDescendant(ObjectNames.BestText)?.Owner.GetComponent<TextLabel>()?.Text;
            // A missing label reads as null, which differs from any number, so it is reported as a
            // break instead of throwing.
            if (shown != Number(scores._newScore) || best != Number(scores._newBest))
                _run.Broken("the final panel shows the score and the best", $"\"{shown}\" and \"{best}\" for {scores._newScore} and {scores._newBest}");
        }
        else yield return Frames(Random.Range(0, 30));
        // After the short random wait the press may come while the score is still counting up.
        if (Chance(0.15f)) yield return Key(MenuKeys.Enter);
        else yield return Click(nameof(Flow.GameOver));
        _run.Did("a new game from the final panel");
        // Counted before NewGame, so breaks found in the fresh game carry the next game's number
        // and the frame limit starts over.
        _run.GameEnded();
        yield return NewGame("the final panel");
    }

    /// <summary>
    /// Plain digits whatever the machine's culture, so 12000 is compared as "12000".
    /// </summary>
    private static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
