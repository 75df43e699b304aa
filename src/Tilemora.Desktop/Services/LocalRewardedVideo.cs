using Tilemora.Ads;
using System.Numerics;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Hosting;
using Tilemora.Platform.Mathematics;
using Tilemora.Platform.Scenes;
using Tilemora.Platform.Services;

namespace Tilemora.Desktop.Services;

/// <summary>
/// The desktop's rewarded video, with no advertising network behind it: once initialised with
/// a game identifier it reports the rewarded placement ready after a second; shown, it covers
/// the window with a short test "video" (a title, a five-second bar with a countdown, and a
/// Skip control from the second second on; Escape skips too) and reports it finished or skipped.
/// It reads the frame clock and runs between frames, so its callbacks reach the game on the
/// frame thread.
/// </summary>
internal sealed class LocalRewardedVideo : IAdService, IBetweenFrames, IScreenCover
{
    public const string RewardedPlacement = "rewardedVideo";
    public const float ReadyAfterSeconds = 1f;
    public const float VideoSeconds = 5f;
    public const float SkipAfterSeconds = 2f;

    private static readonly Vector2 BarSize = new(400f, 18f);

    private readonly List<IAdListener> _listeners = new();
    private readonly FrameThreadQueue _queued = new();
    private readonly ILog _log;
    private Engine? _engine;
    private bool _initialised, _testMode;
    private double _readyAt = double.NaN;

    // The video on screen.
    private string? _placement;
    private double _startedAt;
    private int _shownCount = -1;
    private ModalView? _view;
    private Image? _fill;
    private TextLabel? _countdown;
    private SceneObject? _skip;

    // A minimised or hidden window: nobody watches, so the video's time stands still.
    private bool _hidden;
    private double _hiddenAt;

    public LocalRewardedVideo(ILog log) => _log = log;

    /// <summary>The engine whose clock, input and scene the video uses; set once the engine exists.</summary>
    public void Attach(Engine engine) => _engine = engine;

    public bool Showing => _placement is not null;

    public bool CoversScreen => Showing;

    /// <summary>How each video ended, on the frame thread as it ends (a recording writes it down).</summary>
    public event Action<AdResult>? Ended;

    /// <summary>
    /// The window was minimised or hidden (true) or is back (false). A video playing meanwhile
    /// pauses and goes on from where it stood, so a reward is never granted for a video unseen.
    /// </summary>
    public void WindowHidden(bool hidden)
    {
        if (_engine is null || hidden == _hidden) return;
        _hidden = hidden;
        double now = _engine.Clock.Time;
        if (hidden) _hiddenAt = now;
        else _startedAt += now - _hiddenAt;
        if (Showing) _log.Info(hidden ? "The rewarded video pauses while the window is hidden." : "The rewarded video goes on.");
    }

    public void Initialize(string gameId, bool testMode)
    {
        if (string.IsNullOrEmpty(gameId) || _engine is null) return;
        _initialised = true;
        _testMode = testMode;
        // Every scene initialises afresh, and each must hear that the video is ready.
        _readyAt = _engine.Clock.Time + ReadyAfterSeconds;
    }

    public void AddListener(IAdListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void RemoveListener(IAdListener listener) => _listeners.Remove(listener);

    public void Show(string placementId)
    {
        if (!_initialised || _engine is null) Tell(l => l.OnAdError("The advertising service is not initialised."));
        else if (placementId != RewardedPlacement) Tell(l => l.OnAdError($"There is no placement \"{placementId}\"."));
        else if (Showing) Tell(l => l.OnAdError("A video is already showing."));
        else if (!double.IsNaN(_readyAt) || !Open())
            Tell(l => l.OnAdError("The rewarded video is not ready."));
        else
        {
            _placement = placementId;
            _startedAt = _engine.Clock.Time;
            _log.Info(_testMode ? "Showing the rewarded video (test mode)." : "Showing the rewarded video.");
            Tell(l => l.OnAdStarted(placementId));
        }
    }

    public void Deliver(long frame)
    {
        if (_engine is not null)
        {
            if (!double.IsNaN(_readyAt) && _engine.Clock.Time >= _readyAt)
            {
                _readyAt = double.NaN;
                Tell(l => l.OnAdReady(RewardedPlacement));
            }
            if (Showing) Play(_engine);
        }
        _queued.Drain();
    }

    private bool Open()
    {
        _view = ModalView.Open(_engine!, "Rewarded Video", coverAlpha: 1f);
        if (_view is null) return false;
        _view.Label("Rewarded video", new Vector2(0f, 150f), 40f);
        _view.Label(_testMode ? "Test mode: no advertisement is shown" : "Thank you for watching", new Vector2(0f, 100f), 20f);
        _view.Box(Vector2.Zero, BarSize, ModalView.Track, 1);
        _fill = _view.Box(new Vector2(-BarSize.X * 0.5f, 0f), new Vector2(0f, BarSize.Y), ModalView.Gold, 2).GetComponent<Image>();
        _countdown = _view.Label("", new Vector2(0f, -50f), 24f);
        _skip = _view.Button("Skip", new Vector2(0f, -150f), new Vector2(160f, 56f));
        _skip.SetActive(false);
        _shownCount = -1;
        return true;
    }

    /// <summary>One frame of the video: its bar and countdown, the Skip control once it is allowed, the presses.</summary>
    private void Play(Engine engine)
    {
        ModalView? view = _view;
        if (view is null || !view.IsOpen)
        {
            // The scene it stood in has gone: nothing was watched to the end.
            End(AdResult.Skipped);
            return;
        }
        if (_hidden) return;
        float elapsed = (float)(engine.Clock.Time - _startedAt);
        SceneObject? pressed = view.TakeInput(engine.Input, out bool escape);
        if (escape || (pressed is not null && pressed == _skip))
        {
            End(AdResult.Skipped);
            return;
        }
        if (elapsed >= VideoSeconds)
        {
            End(AdResult.Finished);
            return;
        }
        float progress = elapsed / VideoSeconds;
        if (_fill is not null)
        {
            // The bar fills from its left end.
            _fill.Size = new Vector2(BarSize.X * progress, BarSize.Y);
            _fill.Node.LocalPosition = new Vector3(-BarSize.X * 0.5f * (1f - progress), 0f, 0f);
        }
        int left = (int)MathF.Ceiling(VideoSeconds - elapsed);
        if (left != _shownCount && _countdown is not null)
        {
            _shownCount = left;
            _countdown.SetText("Ends in ", left);
        }
        if (_skip is not null && !_skip.ActiveSelf && elapsed >= SkipAfterSeconds) _skip.SetActive(true);
        view.Fit();
    }

    private void End(AdResult result)
    {
        string placement = _placement!;
        _placement = null;
        _view?.Close();
        _view = null;
        _log.Info(result == AdResult.Finished ? "The rewarded video finished." : "The rewarded video was skipped.");
        Tell(l => l.OnAdFinished(placement, result));
        Ended?.Invoke(result);
        // Another video loads for the next offer.
        _readyAt = _engine!.Clock.Time + ReadyAfterSeconds;
    }

    private void Tell(Action<IAdListener> call) => _queued.PostToEach(_listeners, call);
}
