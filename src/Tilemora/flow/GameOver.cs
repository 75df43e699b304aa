using Tilemora.Core;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Tweens;

namespace Tilemora.Flow;

/// <summary>
/// The final panel: rises into the middle, counts the lost game's score up from 0 beside the
/// best score, and starts a new game when it is pressed (or Enter goes down), flying out while
/// the new game is set up. Only the first press counts.
/// </summary>
public sealed class GameOver : GameBehaviour
{
    public Camera? cam;
    public Sequence inSequence;
    public Sequence outSequence;
    public bool _inPlayed;
    public int fromScore;
    public int toScore;

    private TextLabel? _scoreLabel;
    private bool _pressed;

    protected override void OnFirstFrame()
    {
        cam ??= Scene.MainCamera;
        ScoreManager? scores = Scene.Find(ObjectNames.GameManager)?.GetComponent<ScoreManager>();
        toScore = scores?._newScore ?? 0;
        Log.Info("Gameover Score: " + toScore.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _scoreLabel = Node.FindDescendant(ObjectNames.ScoreText)?.Owner.GetComponent<TextLabel>();
        Node.FindDescendant(ObjectNames.BestText)?.Owner.GetComponent<TextLabel>()?.SetNumber(scores?._newBest ?? 0);
        inSequence = Tweens.Sequence()
            .Append(Node.MoveY(0f, PanelTimings.PanelMoveSeconds).SetEase(Ease.OutBack))
            .OnKill(() => _inPlayed = true)
            .Play();
    }

    protected override void OnUpdate()
    {
        if (_inPlayed && fromScore != toScore)
        {
            int d = toScore - fromScore;
            fromScore += Math.Max(Math.Min(60, d), d / 20);
            _scoreLabel?.SetNumber(fromScore);
        }
        if (_pressed) return;
        bool pressed = PointerHit.Pressed(cam, Input, Physics) == Owner || MenuKeys.Confirm(Input);
        if (pressed) PlayAgain();
    }

    private void PlayAgain()
    {
        _pressed = true;
        UiGroup? overlay = Scene.Find(ObjectNames.Overlay)?.GetComponent<UiGroup>();
        outSequence = Tweens.Sequence()
            .Append(Node.MoveY(PanelTimings.PanelLeaveY, PanelTimings.PanelMoveSeconds).SetEase(Ease.OutBack));
        if (overlay is not null) outSequence.Insert(PanelTimings.UndimAt, overlay.FadeTo(0f, PanelTimings.DimSeconds));
        outSequence.OnKill(Owner.Destroy).Play();
        GameController.instance!.fsm!.SwitchState(StateNames.Restart);
    }
}
