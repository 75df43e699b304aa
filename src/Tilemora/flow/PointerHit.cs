using Tilemora.Core;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Input;
using Tilemora.Platform.Physics;

namespace Tilemora.Flow;

/// <summary>
/// The hit test of the buttons and panels: in a frame in which the pointer went down, a ray
/// from under the pointer into the scene against the buttons' layer only. Comparing the
/// object it answers with the candidates is the caller's.
/// </summary>
public static class PointerHit
{
    public static SceneObject? Pressed(Camera? cam, IInput input, PhysicsWorld physics)
    {
        if (cam is null || !input.PrimaryDownThisFrame) return null;
        Vector3 world = cam.ScreenToWorld(input.PointerScreen);
        return physics.Raycast(new Vector3(world.X, world.Y, -0.5f), 1 << PhysicsLayers.Buttons, out RaycastHit hit)
            ? hit.SceneObject
            : null;
    }
}
