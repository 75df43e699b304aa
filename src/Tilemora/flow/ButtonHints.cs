using Tilemora.Core;
using Tilemora.Platform.Drawing;

namespace Tilemora.Flow;

/// <summary>
/// Names the icon buttons: a small label beside a button shows while the pointer rests on it or
/// the key focus is on it, and a button under the pointer grows a little, so it answers the hover.
/// </summary>
public sealed class ButtonHints : GameBehaviour
{
    /// <summary>How much larger a button under the pointer shows.</summary>
    public const float HoverScale = 1.1f;

    /// <summary>The icon buttons and, at the same index, each one's label object (inactive until shown); set in the scene.</summary>
    public SceneObject[] buttons = Array.Empty<SceneObject>();
    public SceneObject[] labels = Array.Empty<SceneObject>();

    public Camera? cam;

    private SceneObject? _hovered;

    protected override void OnFirstFrame() => cam ??= Scene.MainCamera;

    protected override void OnUpdate()
    {
        SceneObject? hovered = Under();
        KeyFocus? focus = GameController.instance.IsAlive() && GameController.instance!.fsm?.stateName == StateNames.Paused
            ? GameController.instance.menuFocus
            : null;
        SceneObject? focused = focus?.Current;
        for (int i = 0; i < buttons.Length; i++)
        {
            SceneObject button = buttons[i];
            bool show = button.ActiveInHierarchy && (button == hovered || button == focused);
            if (labels[i].ActiveSelf != show) labels[i].SetActive(show);
        }
        if (hovered == _hovered) return;
        if (_hovered is not null && !_hovered.IsDestroyed) _hovered.Node.LocalScale = 1f;
        if (hovered is not null) hovered.Node.LocalScale = HoverScale;
        _hovered = hovered;
    }

    /// <summary>The icon button under the pointer, if the first thing the pointer rests on is one.</summary>
    private SceneObject? Under()
    {
        if (cam is null) return null;
        Vector3 world = cam.ScreenToWorld(Input.PointerScreen);
        if (!Physics.Raycast(new Vector3(world.X, world.Y, -0.5f), 1 << PhysicsLayers.Buttons, out Platform.Physics.RaycastHit hit)) return null;
        return Array.IndexOf(buttons, hit.SceneObject) >= 0 ? hit.SceneObject : null;
    }
}
