using System.Numerics;
using Tilemora.Platform.Scenes;

namespace Tilemora.Platform.Physics;

/// <summary>Ray probes along +z (into the screen) against the colliders of the active scene.</summary>
public sealed class PhysicsWorld
{
    public const int AllLayers = ~0;

    private readonly Hosting.Engine _engine;
    private Scene? _scene;
    private ColliderIndex? _index;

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
        var point = new Vector2(origin.X, origin.Y);
        (List<BoxCollider>? cell, List<BoxCollider> outside) = Colliders(scene).At(point);
        BoxCollider? best = null;
        if (cell is not null) Scan(cell, point, origin.Z, layerMask, ref best);
        Scan(outside, point, origin.Z, layerMask, ref best);
        if (best is null) return false;
        hit = new RaycastHit(best, new Vector3(point, best.Depth), best.Depth - origin.Z);
        return true;
    }

    private ColliderIndex Colliders(Scene scene)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _index = scene.Registry<ColliderIndex>();
        }
        return _index!;
    }

    private static void Scan(List<BoxCollider> colliders, Vector2 point, float fromZ, int layerMask, ref BoxCollider? best)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            BoxCollider c = colliders[i];
            if (!c.Enabled || !c.InBounds(point)) continue;
            SceneObject o = c.Owner;
            if (o.Removed || (layerMask & (1 << (o.Layer & 31))) == 0) continue;
            float z = c.Depth;
            if (z < fromZ) continue;
            if (best is not null && (z > best.Depth || (z == best.Depth && o.Id >= best.Owner.Id))) continue;
            if (!c.Contains(point) || !o.ActiveInHierarchy) continue;
            best = c;
        }
    }

    /// <summary>Every enabled collider of an active object that contains the point, on any layer.</summary>
    internal void CollidersAt(Scene scene, Vector2 point, List<BoxCollider> into)
    {
        into.Clear();
        (List<BoxCollider>? cell, List<BoxCollider> outside) = Colliders(scene).At(point);
        if (cell is not null) Collect(cell, point, into);
        Collect(outside, point, into);
    }

    private static void Collect(List<BoxCollider> colliders, Vector2 point, List<BoxCollider> into)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            BoxCollider c = colliders[i];
            if (c.Enabled && !c.Owner.Removed && c.Contains(point) && c.Owner.ActiveInHierarchy) into.Add(c);
        }
    }
}
