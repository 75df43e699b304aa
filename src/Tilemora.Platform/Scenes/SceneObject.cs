using System.Runtime.InteropServices;

namespace Tilemora.Platform.Scenes;

/// <summary>
/// A named, tagged thing in a scene, with a node for its placement and a list of components.
/// Destroying it takes effect at the end of the frame, with everything below it.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private bool _destroyRequested;
    private bool _removed;

    internal SceneObject(Scene scene, string name, long id)
    {
        Scene = scene;
        Name = name;
        Id = id;
        Node = new Node(this);
    }

    public Scene Scene { get; }
    public Node Node { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;

    /// <summary>The physics layer of this object's colliders.</summary>
    public int Layer { get; set; }

    /// <summary>Creation order within the scene; ties in lookups and probes go to the lower one.</summary>
    public long Id { get; }

    public int ComponentCount => _components.Count;
    public Component GetComponentAt(int index) => _components[index];

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (Node? n = Node; n is not null; n = n.Parent)
                if (!n.Owner._activeSelf) return false;
            return true;
        }
    }

    /// <summary>Destroy was called on this object or on one of the objects above it.</summary>
    public bool IsDestroyed
    {
        get
        {
            if (_removed) return true;
            for (Node? n = Node; n is not null; n = n.Parent)
                if (n.Owner._destroyRequested) return true;
            return false;
        }
    }

    /// <summary>False once the object has left its scene (the end of the frame it was destroyed in, or a scene change).</summary>
    public bool IsAlive => !_removed && Scene.IsLoaded;

    internal bool DestroyRequested => _destroyRequested;
    internal bool Removed => _removed;

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        component.Attach(this);
        _components.Add(component);
        component.JoinScene();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // A span, not the list's indexer: ahead-of-time code calls into the library for each
        // indexer use, and this lookup runs for many objects in one frame (a line clear).
        ReadOnlySpan<Component> components = CollectionsMarshal.AsSpan(_components);
        for (int i = 0; i < components.Length; i++)
            if (components[i] is T match) return match;
        return null;
    }

    /// <summary>The component on this object or the first one below it, depth first, children in order.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        T? own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < Node.ChildCount; i++)
        {
            T? found = Node.GetChild(i).Owner.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The component on this object or the nearest object above it.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Node? n = Node; n is not null; n = n.Parent)
        {
            T? found = n.Owner.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        Scene.OnActivationChanged(this);
    }

    public void Destroy() => Scene.Destroy(this);

    internal void RequestDestroy() => _destroyRequested = true;

    internal void MarkRemoved()
    {
        _removed = true;
        for (int i = 0; i < _components.Count; i++)
        {
            _components[i].LeaveScene();
            try { _components[i].OnRemoved(); }
            catch (Exception e) when (Scene.Engine is not null) { Scene.Engine.Report(_components[i], e); }
        }
    }

    internal void OnHierarchyChanged() => Scene.OnActivationChanged(this);

    public override string ToString() => $"SceneObject {Name}";
}
