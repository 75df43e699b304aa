using Tilemora.Platform.Hosting;

namespace Tilemora.Platform.Services;

/// <summary>
/// The advertising service of headless runs and tests: with a game identifier it reports the
/// placements it was made with ready on the frame after initialisation, and a shown video ends
/// only when the script says how (finished, skipped or failed).
/// </summary>
public sealed class ScriptedAdService : IAdService, IBetweenFrames
{
    private readonly List<IAdListener> _listeners = new();
    private readonly Queue<Action> _queued = new();
    private bool _initialised;
    private bool _readyReported;
    private long _initFrame = -1;
    private readonly string[] _placements;

    /// <param name="placements">The placements the game shows, reported ready once initialised.</param>
    public ScriptedAdService(params string[] placements) => _placements = placements;

    public string? ShowingPlacement { get; private set; }
    public int ShowCount { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        if (string.IsNullOrEmpty(gameId)) return;
        _initialised = true;
        _initFrame = -1;
    }

    public void AddListener(IAdListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void Show(string placementId)
    {
        ShowCount++;
        if (!_initialised)
        {
            Queue(l => l.OnAdError("The advertising service is not initialised."));
            return;
        }
        ShowingPlacement = placementId;
        Queue(l => l.OnAdStarted(placementId));
    }

    /// <summary>The script's "ad finished|skipped|failed": ends the video on screen.</summary>
    public void End(AdResult result)
    {
        if (ShowingPlacement is not { } placement) return;
        ShowingPlacement = null;
        Queue(l => l.OnAdFinished(placement, result));
    }

    /// <summary>Between frames: delivers what happened since the last call.</summary>
    public void Deliver(long frame)
    {
        if (_initialised && !_readyReported)
        {
            if (_initFrame < 0) _initFrame = frame;
            else if (frame > _initFrame)
            {
                _readyReported = true;
                foreach (string placement in _placements) Queue(l => l.OnAdReady(placement));
            }
        }
        while (_queued.TryDequeue(out Action? a)) a();
    }

    private void Queue(Action<IAdListener> call)
    {
        IAdListener[] listeners = _listeners.ToArray();
        _queued.Enqueue(() => { foreach (IAdListener l in listeners) call(l); });
    }
}
