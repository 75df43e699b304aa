namespace Tilemora.Platform.Tweens;

/// <summary>
/// A handle to a sequence: tweens appended one after another or inserted at a time. It plays
/// once and is killed when it completes, so an action hung on the kill runs at its end.
/// </summary>
public readonly struct Sequence
{
    internal readonly SequenceCore? Core;
    internal readonly int Version;

    internal Sequence(SequenceCore core)
    {
        Core = core;
        Version = core.Version;
    }

    private bool Valid => Core is not null && Core.Version == Version && Core.Active;

    public bool IsPlaying => Valid;

    /// <summary>Places the tween at the current end of the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        if (Valid && tween.Valid && !tween.Core!.InSequence) Core!.Place(Core.Duration, tween.Core);
        return this;
    }

    /// <summary>Places the tween at <paramref name="time"/> seconds from the sequence's start.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        if (Valid && tween.Valid && !tween.Core!.InSequence) Core!.Place(time, tween.Core);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (Valid) Core!.Duration += seconds;
        return this;
    }

    public Sequence OnKill(Action action)
    {
        if (Valid) Core!.OnKill = action;
        return this;
    }

    /// <summary>Sequences start on their own; Play reads as the last word of building one.</summary>
    public Sequence Play() => this;
}
