using System.Numerics;
using Tilemora.Platform.Scenes;
using Color = Tilemora.Platform.Mathematics.Color;

namespace Tilemora.Platform.Tweens;

/// <summary>
/// Owns every tween and sequence and advances them once a frame. Tweens and sequences are
/// pooled, so starting one allocates nothing once the pools have grown; components keep
/// handles only. A tween tied to an object that has been destroyed is killed silently, and so
/// is one whose property another tween starts to change: the newest says where the value goes.
/// </summary>
public sealed class TweenService
{
    internal const double TimeEpsilon = 1e-5;

    private readonly Stack<TweenCore> _tweenPool = new(64);
    private readonly Stack<SequenceCore> _sequencePool = new(16);
    private readonly List<TweenCore> _tweens = new(64);
    private readonly List<SequenceCore> _sequences = new(16);
    private readonly Services.ILog _log;

    internal TweenService(Services.ILog log) => _log = log;

    /// <summary>Tweens and sequences now running (sequence members count with their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            int n = _sequences.Count;
            for (int i = 0; i < _tweens.Count; i++)
                if (!_tweens[i].InSequence) n++;
            return n;
        }
    }

    public Tween To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        TweenCore t = Rent(TweenKind.Float, duration);
        t.FloatGet = getter;
        t.FloatSet = setter;
        t.To = new Vector4(end);
        return new Tween(t);
    }

    public Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration)
    {
        TweenCore t = Rent(TweenKind.Color, duration);
        t.ColorGet = getter;
        t.ColorSet = setter;
        t.To = TweenCore.ToVector(end);
        return new Tween(t);
    }

    /// <summary>Tweens only the alpha of a colour reached through a getter and a setter.</summary>
    public Tween ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        TweenCore t = Rent(TweenKind.ColorAlpha, duration);
        t.ColorGet = getter;
        t.ColorSet = setter;
        t.To = new Vector4(0f, 0f, 0f, endAlpha);
        return new Tween(t);
    }

    public Sequence Sequence()
    {
        SequenceCore s = _sequencePool.Count > 0 ? _sequencePool.Pop() : new SequenceCore();
        s.Active = true;
        _sequences.Add(s);
        return new Sequence(s);
    }

    internal TweenCore Rent(TweenKind kind, float duration, Node? node = null, Component? component = null)
    {
        TweenCore t = _tweenPool.Count > 0 ? _tweenPool.Pop() : new TweenCore();
        t.Kind = kind;
        t.Duration = MathF.Max(0f, duration);
        t.Node = node;
        t.Component = component;
        t.TargetOwner = node?.Owner ?? component?.Owner;
        t.Active = true;
        _tweens.Add(t);
        return t;
    }

    /// <summary>One frame of every tween and sequence; their kill callbacks run here.</summary>
    internal void Step(float deltaTime)
    {
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            TweenCore t = _tweens[i];
            if (!t.Active || t.InSequence || t.Completed) continue;
            if (t.TargetGone) { t.Active = false; continue; }
            t.Elapsed += deltaTime;
            bool ended;
            try { ended = Advance(t, t.Elapsed); }
            catch (Exception e) { Fail("A tween", e); t.Active = false; continue; }
            if (ended) Finish(t.OnKill);
        }

        int sequences = _sequences.Count;
        for (int i = 0; i < sequences; i++)
        {
            SequenceCore s = _sequences[i];
            if (!s.Active) continue;
            if (s.AnyTargetGone) { s.Active = false; continue; }
            bool ended;
            try { ended = s.Advance(deltaTime, this); }
            catch (Exception e) { Fail("A sequence", e); s.Active = false; continue; }
            if (ended)
            {
                s.Active = false;
                Finish(s.OnKill);
            }
        }

        Sweep();
    }

    /// <summary>Moves a tween on; on its first moving step, it takes its property over from any other tween still changing it.</summary>
    internal bool Advance(TweenCore t, double localTime)
    {
        bool started = t.StartCaptured;
        bool ended = t.Advance(localTime);
        if (!started && t.StartCaptured) ReplacePredecessors(t);
        return ended;
    }

    /// <summary>
    /// Ends, without their callbacks, the tweens that change the same property of the same node
    /// or component as <paramref name="successor"/> and have started moving. Those still waiting
    /// out a delay are left to take over in their turn; a sequence's own members do not replace
    /// each other, since the sequence places them on purpose.
    /// </summary>
    private void ReplacePredecessors(TweenCore successor)
    {
        object? target = (object?)successor.Node ?? successor.Component;
        if (target is null) return;
        for (int i = 0; i < _tweens.Count; i++)
        {
            TweenCore other = _tweens[i];
            if (ReferenceEquals(other, successor) || !other.Active || other.Completed || !other.StartCaptured) continue;
            if (!ReferenceEquals((object?)other.Node ?? other.Component, target) || !TweenCore.SameProperty(other.Kind, successor.Kind)) continue;
            if (successor.Sequence is not null && ReferenceEquals(other.Sequence, successor.Sequence)) continue;
            // Completed without its kill callback: it stops changing the value, and a sequence holding it goes on without it.
            other.Completed = true;
        }
    }

    internal void Finish(Action? onKill)
    {
        if (onKill is null) return;
        try { onKill(); }
        catch (Exception e) { Fail("A tween's kill callback", e); }
    }

    // A getter, setter or callback that throws ends its tween; the frame goes on.
    private void Fail(string what, Exception e) => _log.Error($"{what} failed: {e.Message}");

    /// <summary>Returns ended tweens and sequences to their pools; handles to them read as not playing from now on.</summary>
    private void Sweep()
    {
        for (int i = _sequences.Count - 1; i >= 0; i--)
        {
            SequenceCore s = _sequences[i];
            if (s.Active) continue;
            foreach (SequenceCore.Entry e in s.Entries) e.Tween.Active = false;
            s.Entries.Clear();
            s.Duration = s.Elapsed = 0;
            s.OnKill = null;
            s.Version++;
            _sequences.RemoveAt(i);
            _sequencePool.Push(s);
        }
        for (int i = _tweens.Count - 1; i >= 0; i--)
        {
            TweenCore t = _tweens[i];
            bool over = !t.Active || (!t.InSequence && t.Completed);
            if (!over) continue;
            t.Reset();
            _tweens.RemoveAt(i);
            _tweenPool.Push(t);
        }
    }

    /// <summary>Scene change: everything running stops without its callbacks.</summary>
    internal void KillAll()
    {
        foreach (TweenCore t in _tweens) t.Active = false;
        foreach (SequenceCore s in _sequences) s.Active = false;
        Sweep();
    }
}
