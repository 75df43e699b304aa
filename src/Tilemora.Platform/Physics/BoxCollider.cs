using System.Numerics;
using Tilemora.Platform.Scenes;

namespace Tilemora.Platform.Physics;

/// <summary>
/// A flat box in the node's own plane, on the physics layer of its scene object.
/// A ray along +z hits it where the point lies inside the box, edges included.
/// </summary>
public sealed class BoxCollider : Component, INodeWatcher
{
    private Vector2 _center;
    private Vector2 _size = Vector2.One;

    // The box in world space, kept until the node moves; the scene's index buckets it by these bounds.
    internal Vector2 Min, Max;
    internal ColliderIndex? Index;
    internal bool Queued, Registered, OutsideGrid;
    internal (int X, int Y) CellMin, CellMax;
    private float _z;
    private bool _axisAligned;

    public Vector2 Center
    {
        get => _center;
        set { _center = value; Moved(); }
    }

    public Vector2 Size
    {
        get => _size;
        set { _size = value; Moved(); }
    }

    public bool Enabled { get; set; } = true;

    /// <summary>The world depth of the box; current once the index has been asked for the probe's point.</summary>
    internal float Depth => _z;

    /// <summary>The node or the box changed: the index must bucket it again before the next probe.</summary>
    internal void Moved() => Index?.Queue(this);

    internal bool InBounds(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    /// <summary>Exactly inside the box, edges included; bounds must be current.</summary>
    internal bool Contains(Vector2 worldPoint)
    {
        if (!InBounds(worldPoint)) return false;
        if (_axisAligned) return true;
        Node node = Node;
        Vector3 local = node.InverseTransformPoint(new Vector3(worldPoint, _z));
        return MathF.Abs(local.X - _center.X) <= _size.X * 0.5f && MathF.Abs(local.Y - _center.Y) <= _size.Y * 0.5f;
    }

    internal void Update()
    {
        Node node = Node;
        Quaternion q = node.Rotation;
        _z = node.Position.Z;
        // No turn, or a turn about z only by a multiple of a quarter: the box's bounds are the box.
        float planar = Mathematics.Angles.PlanarAngle(q) * Mathematics.Angles.RadToDeg;
        float quarter = MathF.Round(planar / 90f);
        _axisAligned = MathF.Abs(planar - quarter * 90f) < 1e-3f && MathF.Abs(q.X) < 1e-5f && MathF.Abs(q.Y) < 1e-5f;

        Vector2 h = _size * 0.5f;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var corner = new Vector3(_center.X + ((i & 1) == 0 ? -h.X : h.X), _center.Y + ((i & 2) == 0 ? -h.Y : h.Y), 0f);
            Vector3 w = node.TransformPoint(corner);
            min = Vector2.Min(min, new Vector2(w.X, w.Y));
            max = Vector2.Max(max, new Vector2(w.X, w.Y));
        }
        Min = min;
        Max = max;
    }

    void INodeWatcher.NodeMoved() => Moved();

    internal override void JoinScene()
    {
        Node.Watch(this);
        Scene.Registry<ColliderIndex>().Add(this);
    }

    internal override void LeaveScene()
    {
        Node.Unwatch(this);
        Index?.Remove(this);
    }
}
