using Tilemora.Core;
using Tilemora.Platform.Drawing;

namespace Tilemora.Flow;

/// <summary>The on and off looks of a switch button; a request flips the look on the next frame.</summary>
public sealed class Toggle : GameBehaviour
{
    public Sprite? spriteOn;
    public Sprite? spriteOff;
    public bool toggle;
    public bool toggleOff;
    public SpriteRenderer? spriteRenderer;

    protected override void OnFirstFrame()
    {
        spriteRenderer = Owner.GetComponent<SpriteRenderer>();
        if (spriteRenderer is null)
        {
            Log.Info($"\"{Owner.Name}\" has no sprite renderer, so it cannot be toggled.");
            return;
        }
        spriteRenderer.Sprite = spriteOn;
    }

    protected override void OnUpdate()
    {
        if (!toggle) return;
        bool wasOff = toggleOff;
        toggleOff = !wasOff;
        if (spriteRenderer is not null) spriteRenderer.Sprite = wasOff ? spriteOn : spriteOff;
        toggle = false;
    }
}
