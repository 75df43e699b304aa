using Tilemora.Platform.Hosting;

namespace Tilemora.Ads;

/// <summary>
/// The advertising service of headless runs and tests: with a game identifier it reports the
/// placements it was made with ready on the frame after each initialisation (each scene
/// initialises it afresh, and each must hear it), and a shown video ends only when the script
/// says how (finished, skipped or failed). Whatever thread reports something, listeners hear
/// it on the frame thread between frames.
/// </summary>
public sealed class ScriptedAdService : IAdService, IBetweenFrames, IScriptedCover
{
    private readonly List<IAdListener> _listeners = new();
    private readonly FrameThreadQueue _queued = new();
    private bool _initialised;
    private bool _readyPending;
    private readonly string[] _placements;
    private AdResult? _ending;

    /// <param name="placements">The placements the game shows, reported ready once initialised.</param>
    public ScriptedAdService(params string[] placements) => _placements = placements;

    public string? ShowingPlacement { get; private set; }
    public int ShowCount { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        if (string.IsNullOrEmpty(gameId)) return;
        _initialised = true;
        _readyPending = true;
    }

    public void AddListener(IAdListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void RemoveListener(IAdListener listener) => _listeners.Remove(listener);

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

    /// <summary>
    /// The script's "ad finished|skipped|failed": ends the video on screen as the next frame
    /// begins. Until then it still covers the screen, as a video does in the frame it ends in.
    /// </summary>
    public void End(AdResult result)
    {
        if (ShowingPlacement is null) return;
        _ending = result;
    }

    public bool CoversScreen => ShowingPlacement is not null;

    /// <summary>A replay script's end of the video: finished, skipped or failed, as <see cref="ScriptWord"/> writes them.</summary>
    public void EndFromScript(string how) =>
        End(how switch { "finished" => AdResult.Finished, "skipped" => AdResult.Skipped, _ => AdResult.Failed });

    /// <summary>How a video's end is written in a replay script.</summary>
    public static string ScriptWord(AdResult result) =>
        result switch { AdResult.Finished => "finished", AdResult.Skipped => "skipped", _ => "failed" };

    /// <summary>A ready report for any placement, as a service with several placements sends them.</summary>
    public void ReportReady(string placementId) => Queue(l => l.OnAdReady(placementId));

    /// <summary>Between frames: delivers what happened since the last call.</summary>
    public void Deliver(long frame)
    {
        // The first call after an initialisation comes before the frame that follows it.
        if (_readyPending)
        {
            _readyPending = false;
            foreach (string placement in _placements) ReportReady(placement);
        }
        if (_ending is not null) FinishShowing();
        _queued.Drain();
    }

    // On its own, so the callback's captured values cost nothing in the frames without an end.
    private void FinishShowing()
    {
        AdResult result = _ending!.Value;
        _ending = null;
        if (ShowingPlacement is not { } shown) return;
        ShowingPlacement = null;
        Queue(l => l.OnAdFinished(shown, result));
    }

    private void Queue(Action<IAdListener> call) => _queued.PostToEach(_listeners, call);
}
