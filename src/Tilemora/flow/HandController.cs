using Tilemora.Core;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Tweens;

namespace Tilemora.Flow;

/// <summary>
/// The tutorial's pointing hand: fades in where it stands, glides in a straight line to its
/// end point, fades out and waits, then hands over to a fresh copy at its start point, so
/// the drag is shown again every 3 s for as long as the scene runs.
/// </summary>
public sealed class HandController : GameBehaviour
{
    private float startX, startY;
    private float endX, endY;
    private SpriteRenderer? spriteRenderer;
    private Color color;
    private Sequence handSequence;
    private bool _played;

    /// <summary>What a copy is made from; the scene gives the template that built this hand.</summary>
    private Template? _template;

    /// <summary>Scene configuration: where each new hand starts and where it moves to, in world units.</summary>
    public void Configure(Template template, Vector2 start, Vector2 end)
    {
        _template = template;
        (startX, startY) = (start.X, start.Y);
        (endX, endY) = (end.X, end.Y);
    }

    protected override void OnFirstFrame()
    {
        spriteRenderer = Owner.GetComponent<SpriteRenderer>();
        if (spriteRenderer is null)
        {
            Log.Error("The hand has no sprite renderer; it shows nothing.");
            return;
        }
        color = spriteRenderer.Color.WithAlpha(0f);
        handSequence = Tweens.Sequence()
            .Append(Tweens.ToAlpha(() => color, c => color = c, 1f, 0.75f))
            .Insert(1f, Node.MoveY(endY, 1f).SetEase(Ease.Linear))
            .Insert(1f, Node.MoveX(endX, 1f).SetEase(Ease.Linear))
            .Append(Tweens.ToAlpha(() => color, c => color = c, 0f, 0.75f))
            .AppendInterval(0.25f)
            .OnKill(() => _played = true)
            .Play();
    }

    protected override void OnUpdate()
    {
        if (_played)
        {
            _played = false;
            Repeat();
            return;
        }
        if (spriteRenderer is not null && spriteRenderer.Color.A != color.A) spriteRenderer.Color = color;
    }

    private void Repeat()
    {
        Owner.Destroy();
        if (_template is null)
        {
            Log.Error("The hand has no template to repeat itself from.");
            return;
        }
        SceneObject copy = Scene.Instantiate(_template, new Vector3(startX, startY, 0f), Quaternion.Identity);
        copy.GetComponent<HandController>()?.Configure(_template, new Vector2(startX, startY), new Vector2(endX, endY));
    }
}
