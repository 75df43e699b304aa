using System.Numerics;
using Tilemora.Platform.Scenes;

namespace Tilemora.Platform.Physics;

/// <summary>
/// A flat box in the node's own plane, on the physics layer of its scene object.
/// A ray along +z hits it where the point lies inside the box, edges included.
/// </summary>
public sealed class BoxCollider : Component
{
    public Vector2 Center { get; set; }
    public Vector2 Size { get; set; } = Vector2.One;
    public bool Enabled { get; set; } = true;

    internal bool Contains(Vector2 worldPoint)
    {
        Node node = Node;
        Vector3 local = node.InverseTransformPoint(new Vector3(worldPoint, node.Position.Z));
        float hx = Size.X * 0.5f, hy = Size.Y * 0.5f;
        return MathF.Abs(local.X - Center.X) <= hx && MathF.Abs(local.Y - Center.Y) <= hy;
    }
}
