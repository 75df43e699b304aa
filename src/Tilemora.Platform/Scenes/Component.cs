namespace Tilemora.Platform.Scenes;

/// <summary>Something attached to a scene object: a behaviour, a renderer, a collider, ...</summary>
public abstract class Component
{
    private SceneObject? _owner;

    public SceneObject Owner => _owner ?? throw new InvalidOperationException("The component is not attached to a scene object.");
    public Node Node => Owner.Node;
    public Scene Scene => Owner.Scene;

    /// <summary>The engine running the component's scene; absent for a template's prototype, which never runs.</summary>
    public Hosting.Engine Engine => Owner.Scene.Engine ?? throw new InvalidOperationException($"'{Owner.Name}' is not in a running scene.");

    internal void Attach(SceneObject owner) => _owner = owner;

    /// <summary>
    /// The component is now on its object: it joins whatever lists of its scene need it (the
    /// behaviours the frame loop runs, the colliders probes look through, the cameras).
    /// </summary>
    internal virtual void JoinScene() { }

    /// <summary>The component's object is leaving the scene: it leaves the lists it joined.</summary>
    internal virtual void LeaveScene() { }

    /// <summary>Called once when the component's scene object leaves the scene at the end of a frame.</summary>
    protected internal virtual void OnRemoved() { }

    public override string ToString() => $"{GetType().Name} on {_owner?.Name ?? "(nothing)"}";
}
