using System.Numerics;

namespace Tilemora.Platform.Scenes;

/// <summary>
/// The objects of one loaded scene, in creation order, and the lists the frame loop walks.
/// Creation hooks of objects made by a scene builder or a template run once the whole
/// tree exists, so that components can find their siblings.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _objects = new(256);
    private readonly List<Behaviour> _behaviours = new(128);
    private readonly List<object> _registries = new(4);
    private readonly List<SceneObject> _pendingDestroy = new(32);
    private readonly List<Behaviour> _pendingCreation = new(64);
    private readonly List<Behaviour> _hookScratch = new(16);
    private int _buildDepth;
    private bool _flushing;
    private long _nextId;

    internal Scene(string name, Hosting.Engine? engine)
    {
        Name = name;
        Engine = engine;
    }

    /// <summary>A scene that never runs: template prototypes live here.</summary>
    internal static Scene CreateInert(string name) => new(name, null) { _buildDepth = 1 };

    public string Name { get; }
    public Hosting.Engine? Engine { get; }
    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> Objects => _objects;
    internal List<Behaviour> Behaviours => _behaviours;

    /// <summary>
    /// A list of this scene's components of some kind that a service keeps for itself (the
    /// colliders of the probes, the cameras), made the first time it is asked for; the scene
    /// only holds it.
    /// </summary>
    internal T Registry<T>() where T : class, new()
    {
        for (int i = 0; i < _registries.Count; i++)
            if (_registries[i] is T found) return found;
        var made = new T();
        _registries.Add(made);
        return made;
    }

    /// <summary>Makes an empty, active object at the world origin with no parent.</summary>
    public SceneObject CreateObject(string name)
    {
        var created = new SceneObject(this, name, _nextId++);
        _objects.Add(created);
        return created;
    }

    /// <summary>Builds a template's tree at a world position and rotation, under <paramref name="parent"/> if given (keeping the world placement).</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Node? parent = null)
    {
        _buildDepth++;
        SceneObject root;
        try
        {
            root = template.Build(this);
            root.Node.Position = position;
            root.Node.Rotation = rotation;
            if (parent is not null) root.Node.SetParent(parent, keepWorld: true);
        }
        finally
        {
            _buildDepth--;
            FlushCreation();
        }
        return root;
    }

    /// <summary>Runs a builder whose objects get their creation hooks together at its end.</summary>
    public void Build(Action<Scene> builder)
    {
        _buildDepth++;
        try { builder(this); }
        finally
        {
            // What a failing builder made still gets its hooks now, not at some later build.
            _buildDepth--;
            FlushCreation();
        }
    }

    public void Destroy(SceneObject sceneObject)
    {
        if (sceneObject.Scene != this || sceneObject.DestroyRequested || sceneObject.Removed) return;
        sceneObject.RequestDestroy();
        _pendingDestroy.Add(sceneObject);
    }

    /// <summary>The first active object with this name, in creation order, or none.</summary>
    public SceneObject? Find(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            SceneObject o = _objects[i];
            if (!o.Removed && o.Name == name && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    /// <summary>The first active object with this tag, in creation order, or none.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            SceneObject o = _objects[i];
            if (!o.Removed && o.Tag == tag && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every active object with this tag.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        results.Clear();
        for (int i = 0; i < _objects.Count; i++)
        {
            SceneObject o = _objects[i];
            if (!o.Removed && o.Tag == tag && o.ActiveInHierarchy) results.Add(o);
        }
    }

    internal void AddBehaviour(Behaviour b)
    {
        _behaviours.Add(b);
        if (_buildDepth > 0) _pendingCreation.Add(b);
        else RunCreation(b);
    }

    private void FlushCreation()
    {
        // Hooks may build more objects; those queue behind the ones already waiting, and the
        // loop below reaches them. A flush started from inside a hook would begin again at the
        // front and run the waiting hooks twice.
        if (_buildDepth > 0 || _flushing || _pendingCreation.Count == 0) return;
        _flushing = true;
        try
        {
            for (int i = 0; i < _pendingCreation.Count; i++) RunCreation(_pendingCreation[i]);
        }
        finally
        {
            _pendingCreation.Clear();
            _flushing = false;
        }
    }

    private void RunCreation(Behaviour b)
    {
        if (Engine is null) return;
        b.Created = true;
        try { b.OnCreate(); }
        catch (Exception e) { Engine.Report(b, e); }
        RefreshEnabled(b);
    }

    /// <summary>Calls enable or disable hooks where a behaviour's effective state changed.</summary>
    internal void RefreshEnabled(Behaviour b)
    {
        bool now = b.IsActiveAndEnabled;
        if (now == b.EnableNotified) return;
        b.EnableNotified = now;
        if (!now) Engine?.Routines.StopAll(b);
        try
        {
            if (now) b.OnEnable();
            else b.OnDisable();
        }
        catch (Exception e) { Engine?.Report(b, e); }
    }

    internal void OnActivationChanged(SceneObject root)
    {
        if (Engine is null) return;
        _hookScratch.Clear();
        CollectBehaviours(root.Node, _hookScratch);
        for (int i = 0; i < _hookScratch.Count; i++)
            if (_hookScratch[i].Created) RefreshEnabled(_hookScratch[i]);
        _hookScratch.Clear();
    }

    private static void CollectBehaviours(Node node, List<Behaviour> into)
    {
        SceneObject o = node.Owner;
        for (int i = 0; i < o.ComponentCount; i++)
            if (o.GetComponentAt(i) is Behaviour b) into.Add(b);
        for (int i = 0; i < node.ChildCount; i++) CollectBehaviours(node.GetChild(i), into);
    }

    /// <summary>End of frame: objects destroyed during the frame leave the scene with their subtrees.</summary>
    internal void RemoveDestroyed()
    {
        if (_pendingDestroy.Count == 0) return;
        for (int i = 0; i < _pendingDestroy.Count; i++)
        {
            SceneObject o = _pendingDestroy[i];
            if (o.Removed) continue;
            // Anything moved out from under a destroyed object before now survives it.
            if (!o.IsDestroyed) continue;
            o.Node.DetachForRemoval();
            MarkSubtreeRemoved(o.Node);
        }
        _pendingDestroy.Clear();
        _objects.RemoveAll(static o => o.Removed);
        _behaviours.RemoveAll(static b => b.Owner.Removed);
    }

    private void MarkSubtreeRemoved(Node node)
    {
        for (int i = 0; i < node.ChildCount; i++) MarkSubtreeRemoved(node.GetChild(i));
        SceneObject o = node.Owner;
        for (int i = 0; i < o.ComponentCount; i++)
            if (o.GetComponentAt(i) is Behaviour b) Engine?.Routines.StopAll(b);
        o.MarkRemoved();
    }

    /// <summary>Scene change or shutdown: every object leaves at once.</summary>
    internal void Unload()
    {
        for (int i = 0; i < _objects.Count; i++)
            if (!_objects[i].Removed) _objects[i].MarkRemoved();
        IsLoaded = false;
        _objects.Clear();
        _behaviours.Clear();
        _registries.Clear();
        _pendingDestroy.Clear();
        _pendingCreation.Clear();
    }

    public override string ToString() => $"Scene {Name}";
}
