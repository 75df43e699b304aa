using Tilemora.Ads;
using System.Numerics;
using Tilemora.Platform.Files;
using Tilemora.Platform.Hosting;
using Tilemora.Platform.Scenes;
using Tilemora.Platform.Services;

namespace Tilemora.Desktop.Services;

/// <summary>
/// The desktop's review prompt: a small dialog in the window ("Enjoying Tilemora?", Rate or
/// Not now) shown when its rules allow, or at once on request. Choosing Rate opens nothing
/// outside the program; it only means the prompt never asks again. Counts launches and play
/// time itself and keeps them, with the answers, in its own record in the data folder.
/// </summary>
internal sealed class LocalReviewPrompt : IReviewPrompt, IBetweenFrames, IDisposable
{
    private readonly string _path;
    private readonly ILog _log;
    private readonly ReviewRules _rules;
    private readonly Func<DateTime> _utcNow;
    private readonly ReviewRecord _record;
    private readonly IFileWrites _writes;
    private Engine? _engine;
    private ModalView? _view;
    private SceneObject? _rate;
    private SceneObject? _notNow;

    /// <param name="writes">
    /// Where the record's writes go while the prompt lives: the window's, which keep the disk off the
    /// frame thread and out of the start's way; without them each is written in the call. The last,
    /// as the prompt is disposed, is written in the call, after everything they still hold.
    /// </param>
    public LocalReviewPrompt(string dataFolder, ILog log, ReviewRules rules, Func<DateTime>? utcNow = null, IFileWrites? writes = null)
    {
        _path = Path.Combine(dataFolder, ReviewRecord.FileName);
        _log = log;
        _rules = rules;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _writes = writes ?? new ImmediateFileWrites();
        _record = ReviewRecord.Load(_path, log);
        _record.Launches++;
        Save();
    }

    private void Save() => _record.Save(_path, _log, _writes);

    public ReviewRecord Record => _record;

    public bool Showing => _view is not null;

    /// <summary>The engine whose clock, input and scene the dialog uses; set once the engine exists.</summary>
    public void Attach(Engine engine) => _engine = engine;

    public void RequestReview()
    {
        Save();
        if (_rules.Allow(_record, _utcNow())) ShowNow();
    }

    public void ShowNow()
    {
        if (Showing || _engine is null) return;
        _view = ModalView.Open(_engine, "Review Prompt", coverAlpha: 0.8f);
        if (_view is null) return;
        _view.Box(Vector2.Zero, new Vector2(440f, 300f), ModalView.Panel, 1);
        _view.Label("Enjoying Tilemora?", new Vector2(0f, 80f), 34f);
        _view.Label("A rating helps others find it.", new Vector2(0f, 30f), 20f);
        _rate = _view.Button("Rate", new Vector2(-100f, -70f), new Vector2(170f, 60f));
        _notNow = _view.Button("Not now", new Vector2(100f, -70f), new Vector2(170f, 60f));
        _record.LastShownUtc = _utcNow();
        Save();
        _log.Info("The review prompt is shown.");
    }

    public void Deliver(long frame)
    {
        if (_engine is null) return;
        _record.PlaySeconds += _engine.Clock.DeltaTime;
        if (_view is null) return;
        if (!_view.IsOpen)
        {
            _view = null;
            return;
        }
        SceneObject? pressed = _view.TakeInput(_engine.Input, out bool escape);
        if (pressed is not null && pressed == _rate)
        {
            _record.Rated = true;
            _log.Info("The player chose to rate the game; the prompt will not ask again.");
            Close();
        }
        else if (escape || (pressed is not null && pressed == _notNow)) Close();
        else _view.Fit();
    }

    private void Close()
    {
        _view?.Close();
        _view = null;
        Save();
    }

    public void Dispose()
    {
        // The writes may be ended with the prompt: what they still hold goes first, so this one is the last on disk.
        _writes.Finish();
        _record.Save(_path, _log);
    }
}
