using Tilemora.Platform.Drawing;
using Tilemora.Platform.Input;
using Tilemora.Platform.Physics;

namespace Tilemora.Flow;

/// <summary>
/// The visible key focus among a few buttons: a ring (this object's sliced sprite) drawn
/// around the button that Enter presses, the same ring that shows which shape the keys choose.
/// It rides on that button, so it moves with it (the camera's slide, a panel rising).
/// </summary>
public sealed class KeyFocus : Component
{
    /// <summary>The buttons in focus order; set in the scene or the template.</summary>
    public SceneObject[] choices = Array.Empty<SceneObject>();

    /// <summary>How far the ring stands out around the button's box, in world units.</summary>
    public float margin = 0.12f;

    public int index;

    public SceneObject? Current => index < choices.Length ? choices[index] : null;

    /// <summary>Puts the focus on choice <paramref name="i"/>, wrapping around the ends.</summary>
    public void FocusOn(int i)
    {
        if (choices.Length == 0) return;
        index = ((i % choices.Length) + choices.Length) % choices.Length;
        SceneObject button = choices[index];
        BoxCollider? box = button.GetComponent<BoxCollider>();
        Node.SetParent(button.Node, keepWorld: false);
        Node.LocalPosition = new Vector3(box?.Center ?? Vector2.Zero, 0f);
        SpriteRenderer? ring = Owner.GetComponent<SpriteRenderer>();
        if (box is not null && ring is not null) ring.Size = box.Size + new Vector2(2f * margin);
    }

    /// <summary>Moves the focus for the arrows and Tab of this frame; answers the focused button when Enter (or the controller's A) went down.</summary>
    public SceneObject? Step(IInput input)
    {
        int step = MenuKeys.FocusStep(input);
        if (step != 0) FocusOn(index + step);
        return MenuKeys.Confirm(input) ? Current : null;
    }
}
