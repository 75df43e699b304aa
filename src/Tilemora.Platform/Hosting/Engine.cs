using Tilemora.Platform.Audio;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Files;
using Tilemora.Platform.Input;
using Tilemora.Platform.Physics;
using Tilemora.Platform.Routines;
using Tilemora.Platform.Scenes;
using Tilemora.Platform.Services;
using Tilemora.Platform.Tweens;

namespace Tilemora.Platform.Hosting;

/// <summary>
/// The frame loop and the services game logic reaches. One <see cref="Step"/> is one frame:
/// 1. the clock advances and a requested scene load happens;
/// 2. first-frame hooks of components that have not had one;
/// 3. pointer presses and releases;
/// 4. per-frame updates in creation order, then timed routines;
/// 5. the tween service (tween callbacks run here);
/// 6. late updates in creation order;
/// 7. destroyed objects leave the scene. The host draws after that.
/// A hook that throws is logged and the frame goes on with the next one.
/// </summary>
public sealed class Engine : IDisposable
{
    private string? _pendingScene;
    private readonly PointerDispatch _pointer;
    // Made once: a method group handed on every frame would be a new delegate every frame.
    private readonly Action<string> _reportSafely;

    public Engine(EngineOptions options)
    {
        Log = options.Log;
        Random = options.Random ?? new SeededRandom(options.Seed);
        DataFolder = options.DataFolder;
        Clock = new FrameClock(options.DeltaTime);
        Screen = new Screen(options.ScreenWidth, options.ScreenHeight);
        Audio = options.Audio ?? new SilentAudioDevice(() => Clock.Time);
        foreach (object service in options.Services) Services.Add(service);
        Files = options.Files ?? new ImmediateFileWrites();
        Physics = new PhysicsWorld(this);
        Tweens = new TweenService(Log, Clock);
        Routines = new RoutineRunner(this);
        _pointer = new PointerDispatch(this);
        _reportSafely = ReportSafely;
        Queue = new InputQueue(Log);
    }

    public FrameClock Clock { get; }
    public InputState Input { get; } = new();

    /// <summary>Input as the host and the script give it, taken into <see cref="Input"/> a frame at a time by the host's frame rules.</summary>
    public InputQueue Queue { get; }
    public PhysicsWorld Physics { get; }
    public TweenService Tweens { get; }
    public RoutineRunner Routines { get; }
    public ILog Log { get; }
    public IRandom Random { get; private set; }

    /// <summary>Starts the random numbers afresh from <paramref name="seed"/>, as a run started with that seed has them.</summary>
    public void Reseed(ulong seed) => Random = new SeededRandom(seed);
    public Screen Screen { get; }
    public IAudioDevice Audio { get; }
    public EngineServices Services { get; } = new();
    /// <summary>Where the game's files are replaced; their ends are told between frames.</summary>
    public IFileWrites Files { get; }
    public DrawLayers DrawLayers { get; } = new();
    public SceneRegistry Scenes { get; } = new();
    public string DataFolder { get; }

    public Scene? ActiveScene { get; private set; }

    /// <summary>Asks for a scene change; it happens at the start of the next frame.</summary>
    public void LoadScene(string name) => _pendingScene = name;

    /// <summary>A scene change has been asked for and happens at the start of the next frame.</summary>
    public bool SceneLoadPending => _pendingScene is not null;

    public void Step()
    {
        // Whether the screen was covered as this frame's input came in, before the cover's end is heard.
        bool covered = Services.CoverScreen();
        Services.Deliver(Clock.Frame + 1, _reportSafely);
        DeliverWrites();
        if (covered) Input.TakePresses();
        Clock.Advance();
        if (_pendingScene is not null) LoadPending();
        Scene? scene = ActiveScene;
        Input.ResolveWorld(scene?.MainCamera, Screen.Width, Screen.Height);
        if (scene is not null)
        {
            RunFirstFrames(scene.Behaviours);
            _pointer.Dispatch(scene, Input.Events);
            RunUpdates(scene.Behaviours, late: false);
            Routines.Resume();
            Tweens.Step(Clock.DeltaTime);
            RunUpdates(scene.Behaviours, late: true);
            scene.RemoveDestroyed();
        }
        Input.EndFrame();
    }

    public void NotifyPause(bool paused) => Broadcast(paused ? Notice.Pause : Notice.Resume);

    /// <summary>Tells the game of the quit; returns once what it saved is on disk.</summary>
    public void NotifyQuit()
    {
        Broadcast(Notice.Quit);
        FinishWrites();
    }

    /// <summary>The ends of the files written since the last frame, told on the frame thread; one that throws is logged.</summary>
    private void DeliverWrites()
    {
        if (Files is not IBetweenFrames writes) return;
        try { writes.Deliver(Clock.Frame + 1); }
        catch (Exception e) { ReportSafely($"{Files.GetType().Name} failed between frames: {e}"); }
    }

    /// <summary>Waits for the files being written and tells their ends now, on this thread; one that throws is logged.</summary>
    public void FinishWrites()
    {
        try { Files.Finish(); }
        catch (Exception e) { ReportSafely($"{Files.GetType().Name} failed between frames: {e}"); }
    }

    private enum Notice { Pause, Resume, Quit }

    private void Broadcast(Notice notice)
    {
        if (ActiveScene is null) return;
        List<Behaviour> list = ActiveScene.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            Behaviour b = list[i];
            if (!b.IsActiveAndEnabled) continue;
            try
            {
                if (notice == Notice.Quit) b.OnApplicationQuit();
                else b.OnApplicationPause(notice == Notice.Pause);
            }
            catch (Exception e) { Report(b, e); }
        }
    }

    private void LoadPending()
    {
        string name = _pendingScene!;
        _pendingScene = null;
        if (!Scenes.TryGet(name, out Action<Scene> build))
        {
            Log.Error($"There is no scene named \"{name}\".");
            return;
        }
        UnloadActive();
        var scene = new Scene(name, this) { IsLoaded = true };
        ActiveScene = scene;
        Log.Info($"Scene \"{name}\" loaded.");
        try { scene.Build(build); }
        catch (Exception e) { ReportSafely($"Building scene \"{name}\" failed: {e}"); }
    }

    private void UnloadActive()
    {
        _pointer.Forget();
        Tweens.KillAll();
        Routines.StopAll();
        ActiveScene?.Unload();
        ActiveScene = null;
    }

    private void RunFirstFrames(List<Behaviour> list)
    {
        // Behaviours made by a first-frame hook get theirs in the same pass.
        for (int i = 0; i < list.Count; i++)
        {
            Behaviour b = list[i];
            if (b.Started || !b.IsActiveAndEnabled) continue;
            b.Started = true;
            try { b.OnFirstFrame(); }
            catch (Exception e) { Report(b, e); }
        }
    }

    private void RunUpdates(List<Behaviour> list, bool late)
    {
        for (int i = 0; i < list.Count; i++)
        {
            Behaviour b = list[i];
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            try
            {
                if (late) b.OnLateUpdate();
                else b.OnUpdate();
            }
            catch (Exception e) { Report(b, e); }
        }
    }

    internal void Report(Component c, Exception e) =>
        ReportSafely($"{c.GetType().Name} on \"{c.Owner.Name}\" failed: {e}");

    /// <summary>
    /// A report that cannot itself take the frame down: should the log fail too, the failure
    /// goes to standard error, and when even that is gone the frame goes on regardless.
    /// </summary>
    private void ReportSafely(string report)
    {
        try { Log.Error(report); }
        catch (Exception logFailed)
        {
            try { Console.Error.WriteLine($"[Error] {report}\n[Error] The log failed too: {logFailed.Message}"); }
            catch (Exception) { /* no channel is left to tell anyone; the frames going on are worth more than the line */ }
        }
    }

    public void Dispose()
    {
        UnloadActive();
        FinishWrites();
        (Audio as IDisposable)?.Dispose();
    }
}
