namespace Tilemora.Platform.Tweens;

/// <summary>A pooled timeline of tweens, each placed at a start time; it ends with its last one.</summary>
internal sealed class SequenceCore
{
    public struct Entry
    {
        public double Start;
        public TweenCore Tween;
    }

    public int Version;
    public bool Active;
    public readonly List<Entry> Entries = new(4);
    public double Duration;
    public double Elapsed;
    public Action? OnKill;

    public bool AnyTargetGone
    {
        get
        {
            for (int i = 0; i < Entries.Count; i++)
                if (Entries[i].Tween.TargetGone) return true;
            return false;
        }
    }

    public void Place(double start, TweenCore tween)
    {
        tween.InSequence = true;
        tween.Sequence = this;
        Entries.Add(new Entry { Start = start, Tween = tween });
        double end = start + tween.Length;
        if (end > Duration) Duration = end;
    }

    /// <summary>
    /// Advances every tween whose turn has come, running the kill callback of each that ends;
    /// true once the whole timeline has run.
    /// </summary>
    public bool Advance(double dt, TweenService service)
    {
        Elapsed += dt;
        bool done = Elapsed >= Duration - TweenService.TimeEpsilon;
        for (int i = 0; i < Entries.Count; i++)
        {
            Entry e = Entries[i];
            if (e.Tween.Completed) continue;
            double local = done ? double.MaxValue / 2 : Elapsed - e.Start;
            if (local >= 0 && service.Advance(e.Tween, local)) service.Finish(e.Tween.OnKill);
        }
        return done;
    }
}
