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

    internal void Attach(SceneObject owner)
    {
        _owner = owner;
        OnAttached();
    }

    /// <summary>Called once, when the component has just been added to its scene object.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called once when the component's scene object leaves the scene at the end of a frame.</summary>
    protected internal virtual void OnRemoved() { }

    public override string ToString() => $"{GetType().Name} on {_owner?.Name ?? "(nothing)"}";
}
