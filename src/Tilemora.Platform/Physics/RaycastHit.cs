using System.Numerics;
using Tilemora.Platform.Scenes;

namespace Tilemora.Platform.Physics;

/// <summary>What a probe hit: the collider, its node and scene object, and where.</summary>
public readonly record struct RaycastHit(BoxCollider? Collider, Vector3 Point, float Distance)
{
    public bool HasHit => Collider is not null;
    public Node? Node => Collider?.Node;
    public SceneObject? SceneObject => Collider?.Owner;
}
