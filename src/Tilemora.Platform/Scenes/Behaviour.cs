using Tilemora.Platform.Routines;

namespace Tilemora.Platform.Scenes;

/// <summary>
/// Game logic attached to a scene object. The engine calls the hooks in its frame order:
/// creation (when the object is made), enable, first frame, per frame, late, pointer,
/// and the application's pause and quit notifications.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Created;
    internal bool EnableNotified;
    internal bool Started;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Scene.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled, on an object that is active, not destroyed, and created.</summary>
    public bool IsActiveAndEnabled => _enabled && Created && !Owner.IsDestroyed && Owner.ActiveInHierarchy;

    internal override void JoinScene() => Scene.AddBehaviour(this);

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }

    /// <summary>The pointer went down over this object's collider.</summary>
    protected internal virtual void OnPointerDown() { }

    /// <summary>The pointer that went down over this object's collider went up, wherever it is.</summary>
    protected internal virtual void OnPointerUp() { }

    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>
    /// Runs <paramref name="routine"/> as a timed routine of this behaviour: it goes on at once
    /// up to its first yield; <c>yield return null</c> waits one frame and yielding another
    /// routine runs that one to its end first. It stops when this object is destroyed or deactivated.
    /// </summary>
    public Routine StartRoutine(IEnumerator<object?> routine) => Engine.Routines.Start(this, routine);
}
