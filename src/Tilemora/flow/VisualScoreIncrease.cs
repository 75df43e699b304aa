using Tilemora.Core;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Tweens;

namespace Tilemora.Flow;

/// <summary>The "+N" popup of a placement: rises half a unit in a second, fading in its last quarter, then removes itself.</summary>
public sealed class VisualScoreIncrease : GameBehaviour
{
    public Sequence tweenSequence;

    protected override void OnFirstFrame()
    {
        TextLabel? label = Owner.GetComponentInChildren<TextLabel>();
        tweenSequence = Tweens.Sequence();
        tweenSequence.Append(Node.MoveY(Node.Position.Y + 0.5f, 1f));
        if (label is not null)
        {
            tweenSequence.Insert(0.75f, label.FadeFace(0.5f, 0.25f));
            tweenSequence.Insert(0.75f, label.FadeOutline(0f, 0.25f));
        }
        tweenSequence.Play().OnKill(Owner.Destroy);
    }
}
