namespace Tilemora.Platform.Tweens;

/// <summary>
/// A handle to a tween owned by the tween service. The handle carries a version, so once
/// its tween has ended (and the pooled tween is reused) the handle reads as not playing and
/// its setters do nothing.
/// </summary>
public readonly struct Tween
{
    internal readonly TweenCore? Core;
    internal readonly int Version;

    internal Tween(TweenCore core)
    {
        Core = core;
        Version = core.Version;
    }

    internal bool Valid => Core is not null && Core.Version == Version;

    /// <summary>Started and not yet ended or killed (a tween waiting out its delay is playing).</summary>
    public bool IsPlaying => Valid && Core!.Active && !Core.Completed;

    public Tween SetEase(Ease ease)
    {
        if (Valid) Core!.Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (Valid) Core!.Delay = seconds;
        return this;
    }

    /// <summary>Runs when the tween is killed, which the service does as it completes.</summary>
    public Tween OnKill(Action action)
    {
        if (Valid) Core!.OnKill = action;
        return this;
    }

    /// <summary>Ties the tween to an object: once that object is destroyed the tween dies silently.</summary>
    public Tween SetTarget(Scenes.SceneObject target)
    {
        if (Valid) Core!.TargetOwner = target;
        return this;
    }
}
