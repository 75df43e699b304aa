using Tilemora.Platform.Drawing;
using Tilemora.Platform.Input;
using Tilemora.Platform.Physics;

namespace Tilemora.Flow;

/// <summary>
/// The visible key focus among a few buttons: a frame of four thin edges (this object's
/// first four children: top, bottom, left, right) drawn around the button that Enter presses.
/// The frame rides on that button, so it moves with it (the camera's slide, a panel rising).
/// </summary>
public sealed class KeyFocus : Component
{
    /// <summary>The buttons in focus order; set in the scene or the template.</summary>
    public SceneObject[] choices = Array.Empty<SceneObject>();

    /// <summary>How far the frame stands out around the button's box, and how thick its edges are, in world units.</summary>
    public float margin = 0.1f;
    public float thickness = 0.07f;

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
        if (box is null || Node.ChildCount < 4) return;
        for (int e = 0; e < 4; e++)
        {
            (Vector2 at, Vector2 size) = Edge(e, Vector2.Zero, box.Size, margin, thickness);
            Node edge = Node.GetChild(e);
            edge.LocalPosition = new Vector3(at, 0f);
            SpriteRenderer? r = edge.Owner.GetComponent<SpriteRenderer>();
            if (r is not null) r.Size = size;
        }
    }

    /// <summary>Edge <paramref name="e"/> (top, bottom, left, right) of a frame standing <paramref name="margin"/> out around a box: its centre and size.</summary>
    public static (Vector2 At, Vector2 Size) Edge(int e, Vector2 centre, Vector2 box, float margin, float thickness)
    {
        Vector2 half = box * 0.5f + new Vector2(margin + 0.5f * thickness);
        return e switch
        {
            0 => (centre + new Vector2(0f, half.Y), new Vector2(2f * half.X + thickness, thickness)),
            1 => (centre - new Vector2(0f, half.Y), new Vector2(2f * half.X + thickness, thickness)),
            2 => (centre - new Vector2(half.X, 0f), new Vector2(thickness, 2f * half.Y + thickness)),
            _ => (centre + new Vector2(half.X, 0f), new Vector2(thickness, 2f * half.Y + thickness)),
        };
    }

    /// <summary>Moves the focus for the arrows and Tab of this frame; answers the focused button when Enter went down.</summary>
    public SceneObject? Step(IInput input)
    {
        int step = MenuKeys.FocusStep(input);
        if (step != 0) FocusOn(index + step);
        return input.KeyDown(MenuKeys.Enter) ? Current : null;
    }
}
