using Tilemora.Ads;
using Tilemora.Core;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Tweens;

namespace Tilemora.Flow;

/// <summary>
/// The offer of a rewarded continue: "ContinueText" shows the video, "SkipText" declines; either
/// way the panel leaves and the final panel follows (a finished video removes that one again).
/// Enter takes the highlighted choice, which the arrows or Tab move; Escape declines.
/// </summary>
public sealed class GameOverReward : GameBehaviour
{
    public Camera? cam;
    public Sequence inSequence;
    public Sequence outSequence;
    public bool _outPlayed;
    public Template? gameOver;

    /// <summary>The highlighted choice; set in the template.</summary>
    public KeyFocus? focus;

    // One choice per offer: a second press while the panel leaves would ask for a second video.
    private bool _chosen;

    protected override void OnFirstFrame()
    {
        cam ??= Scene.MainCamera;
        inSequence = Tweens.Sequence()
            .Append(Node.MoveY(0f, PanelTimings.PanelMoveSeconds).SetEase(Ease.OutBack))
            .Play();
        focus?.FocusOn(0);
    }

    protected override void OnUpdate()
    {
        if (_outPlayed)
        {
            if (gameOver is not null) Scene.Instantiate(gameOver, PanelTimings.Start, Quaternion.Identity);
            else Log.Error("The reward panel has no final panel to follow it; the game stays over.");
            Owner.Destroy();
            return;
        }
        if (_chosen) return;
        SceneObject? pressed = PointerHit.Pressed(cam, Input, Physics) ?? focus?.Step(Input);
        if (pressed is null && MenuKeys.Back(Input)) pressed = Scene.Find(ObjectNames.SkipText);
        if (pressed is null) return;
        if (pressed == Scene.Find(ObjectNames.ContinueText))
        {
            AdManager.instance!.ShowRewardedVideo();
            Leave();
        }
        else if (pressed == Scene.Find(ObjectNames.SkipText)) Leave();
    }

    private void Leave()
    {
        _chosen = true;
        outSequence = Tweens.Sequence()
            .Append(Node.MoveY(PanelTimings.PanelLeaveY, PanelTimings.PanelMoveSeconds).SetEase(Ease.OutBack))
            .OnKill(() => _outPlayed = true)
            .Play();
    }
}
