using System.Numerics;

namespace Tilemora.Platform.Scenes;

/// <summary>
/// Placement of a scene object: local position, rotation and uniform scale under an
/// optional parent, with children kept in order. World values are cached and
/// recomputed only after something above them moved.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private float _localScale = 1f;

    private bool _worldDirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private float _worldScale = 1f;

    internal Node(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }
    public Node? Parent { get; private set; }
    public int ChildCount => _children.Count;
    public Node GetChild(int index) => _children[index];

    /// <summary>The first direct child whose scene object has this name, or none.</summary>
    public Node? FindChild(string name)
    {
        for (int i = 0; i < _children.Count; i++)
            if (_children[i].Owner.Name == name) return _children[i];
        return null;
    }

    /// <summary>Finds a node by name anywhere below this one, depth first, children in order.</summary>
    public Node? FindDescendant(string name)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            Node c = _children[i];
            if (c.Owner.Name == name) return c;
            Node? deeper = c.FindDescendant(name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public float LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>The scale the node is drawn at: its own times every parent's.</summary>
    public float WorldScale
    {
        get { Refresh(); return _worldScale; }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return _worldPosition + Vector3.Transform(local * _worldScale, _worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        Vector3 v = Vector3.Transform(world - _worldPosition, Quaternion.Conjugate(_worldRotation));
        return _worldScale == 0f ? Vector3.Zero : v / _worldScale;
    }

    /// <summary>Turns the node clockwise as seen on screen, about its own axis into the screen.</summary>
    public void RotateOwnAxis(float degreesClockwise) =>
        LocalRotation = _localRotation * Mathematics.Angles.AboutZ(-degreesClockwise);

    /// <summary>
    /// Re-parents the node, appending it as the last child. With <paramref name="keepWorld"/>
    /// the world position, rotation and scale stay as they are and the local values change.
    /// </summary>
    public void SetParent(Node? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (Node? p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Owner.Name}' cannot become a child of its own descendant.");

        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        float worldScale = WorldScale;

        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);

        if (keepWorld)
        {
            // The world setters turn world values into local ones under the new parent.
            Position = worldPos;
            Rotation = worldRot;
            float ps = parent?.WorldScale ?? 1f;
            _localScale = ps == 0f ? 0f : worldScale / ps;
        }
        MarkDirty();
        Owner.OnHierarchyChanged();
    }

    internal void DetachForRemoval()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    // Told when the world placement changes, so that a registry keeping its own copy (the probes'
    // index of collider boxes) need not ask every node every frame. Almost always one or none.
    private INodeWatcher? _watcher;
    private List<INodeWatcher>? _moreWatchers;

    internal void Watch(INodeWatcher watcher)
    {
        if (_watcher is null) _watcher = watcher;
        else (_moreWatchers ??= new List<INodeWatcher>(2)).Add(watcher);
    }

    internal void Unwatch(INodeWatcher watcher)
    {
        if (ReferenceEquals(_watcher, watcher))
        {
            _watcher = null;
            if (_moreWatchers is { Count: > 0 })
            {
                _watcher = _moreWatchers[^1];
                _moreWatchers.RemoveAt(_moreWatchers.Count - 1);
            }
        }
        else _moreWatchers?.Remove(watcher);
    }

    private void MarkDirty()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        _watcher?.NodeMoved();
        if (_moreWatchers is not null)
            for (int i = 0; i < _moreWatchers.Count; i++) _moreWatchers[i].NodeMoved();
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_worldDirty) return;
        if (Parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            Parent.Refresh();
            _worldScale = Parent._worldScale * _localScale;
            _worldRotation = Parent._worldRotation * _localRotation;
            _worldPosition = Parent._worldPosition + Vector3.Transform(_localPosition * Parent._worldScale, Parent._worldRotation);
        }
        _worldDirty = false;
    }

    public override string ToString() => $"Node {Owner.Name}";
}

/// <summary>Something that keeps a copy of a node's world placement and must hear when it changes.</summary>
internal interface INodeWatcher
{
    void NodeMoved();
}
