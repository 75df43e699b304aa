using Tilemora.Core;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Tweens;
using Tilemora.Startup;

namespace Tilemora.Flow;

/// <summary>
/// The short notice that the game is over: the board dims, the notice rises into the middle,
/// waits, and leaves off the top; then the reward panel follows when a rewarded video is ready
/// and none was played in this game, or else the final panel.
/// </summary>
public sealed class PreGameOver : GameBehaviour
{
    public Template? gameOver;
    public Template? gameOverReward;
    public Sequence tweenSequence;
    public bool _outPlayed;

    protected override void OnFirstFrame()
    {
        UiGroup? overlay = Scene.Find(ObjectNames.Overlay)?.GetComponent<UiGroup>();
        tweenSequence = Tweens.Sequence().AppendInterval(PanelTimings.NoticeDelay);
        if (overlay is not null) tweenSequence.Append(overlay.FadeTo(PanelTimings.DimAlpha, PanelTimings.DimSeconds));
        else
        {
            Log.Warning("No \"Overlay\" was found; the board is not dimmed behind the game-over panels.");
            tweenSequence.AppendInterval(PanelTimings.DimSeconds);
        }
        tweenSequence
            .Append(Node.MoveY(0f, PanelTimings.NoticeRiseSeconds).SetEase(Ease.OutBack))
            .AppendInterval(PanelTimings.NoticeHoldSeconds)
            .Append(Node.MoveY(PanelTimings.NoticeLeaveY, PanelTimings.NoticeLeaveSeconds).SetEase(Ease.OutBack))
            .OnKill(() => _outPlayed = true)
            .Play();
    }

    protected override void OnUpdate()
    {
        if (!_outPlayed) return;
        GameManager game = GameManager.instance!;
        Template? next = !game.rewardAdReady || game.rewardPlayed ? gameOver : gameOverReward;
        if (next is not null) Scene.Instantiate(next, PanelTimings.Start, Quaternion.Identity);
        else Log.Error("The game-over notice has no panel to follow it; the game stays over.");
        Owner.Destroy();
    }
}
