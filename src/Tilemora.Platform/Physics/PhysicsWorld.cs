using System.Numerics;
using Tilemora.Platform.Scenes;

namespace Tilemora.Platform.Physics;

/// <summary>Ray probes along +z (into the screen) against the colliders of the active scene.</summary>
public sealed class PhysicsWorld
{
    public const int AllLayers = ~0;

    private readonly Hosting.Engine _engine;

    internal PhysicsWorld(Hosting.Engine engine) => _engine = engine;

    /// <summary>
    /// Casts from <paramref name="origin"/> along +z, unlimited length, against colliders whose
    /// object's layer is in <paramref name="layerMask"/>. The first hit is the nearest one
    /// (smallest z); among equal z the earliest created.
    /// </summary>
    public bool Raycast(Vector3 origin, int layerMask, out RaycastHit hit)
    {
        hit = default;
        Scene? scene = _engine.ActiveScene;
        if (scene is null) return false;
        List<BoxCollider> colliders = scene.Colliders;
        BoxCollider? best = null;
        float bestZ = float.PositiveInfinity;
        long bestId = long.MaxValue;
        var point = new Vector2(origin.X, origin.Y);
        for (int i = 0; i < colliders.Count; i++)
        {
            BoxCollider c = colliders[i];
            SceneObject o = c.Owner;
            if (!c.Enabled || o.Removed || (layerMask & (1 << (o.Layer & 31))) == 0) continue;
            float z = c.Node.Position.Z;
            if (z < origin.Z || z > bestZ || (z == bestZ && o.Id >= bestId)) continue;
            if (!o.ActiveInHierarchy || !c.Contains(point)) continue;
            best = c;
            bestZ = z;
            bestId = o.Id;
        }
        if (best is null) return false;
        hit = new RaycastHit(best, new Vector3(point, bestZ), bestZ - origin.Z);
        return true;
    }
}
