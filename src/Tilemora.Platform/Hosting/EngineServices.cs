using Tilemora.Platform.Services;

namespace Tilemora.Platform.Hosting;

/// <summary>
/// The services a host hands the game, found by type. Those that want a call between frames
/// get it before each frame, in the order they were added; while any of them covers the
/// screen, the game under it gets none of the frame's presses.
/// </summary>
public sealed class EngineServices
{
    private readonly List<object> _all = new();
    // Split once on adding, so the frame loop walks two arrays and allocates nothing.
    private IBetweenFrames[] _betweenFrames = Array.Empty<IBetweenFrames>();
    private IScreenCover[] _covers = Array.Empty<IScreenCover>();

    public IReadOnlyList<object> All => _all;

    public T Add<T>(T service) where T : class
    {
        _all.Add(service);
        if (service is IBetweenFrames b) _betweenFrames = [.. _betweenFrames, b];
        if (service is IScreenCover c) _covers = [.. _covers, c];
        return service;
    }

    /// <summary>The first service of type <typeparamref name="T"/>, or null when the host gave none.</summary>
    public T? Find<T>() where T : class
    {
        for (int i = 0; i < _all.Count; i++) if (_all[i] is T found) return found;
        return null;
    }

    internal bool CoverScreen()
    {
        for (int i = 0; i < _covers.Length; i++) if (_covers[i].CoversScreen) return true;
        return false;
    }

    /// <summary>Each service's queued callbacks, on the frame thread before the frame; one that throws is logged and the others still run.</summary>
    internal void Deliver(long frame, Action<string> report)
    {
        for (int i = 0; i < _betweenFrames.Length; i++)
        {
            IBetweenFrames s = _betweenFrames[i];
            try { s.Deliver(frame); }
            catch (Exception e) { report($"{s.GetType().Name} failed between frames: {e}"); }
        }
    }
}
