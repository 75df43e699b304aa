using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tilemora.Art;
using Tilemora.Desktop.Audio;
using Tilemora.Desktop.Drawing;
using Tilemora.Desktop.Input;
using Tilemora.Desktop.Native;
using Tilemora.Desktop.Services;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Hosting;
using Tilemora.Platform.Input;
using Tilemora.Platform.Services;

namespace Tilemora.Desktop.Window;

/// <summary>
/// The window's frame loop: one engine step per fixed 60 Hz update, the scene drawn after
/// it, and the same stopping rules as the headless loop (a frame limit counts steps; the
/// script's quit, the caller's cancellation or closing the window quit), each quit telling
/// the game once and then the caller. A frame that would draw what the window already shows
/// is neither drawn nor presented, so a window at rest costs next to nothing; the steps go on
/// at 60 a second all the same, and the first frame that changes anything is drawn.
/// </summary>
internal sealed class DesktopGame : Game
{
    private const string Title = "Tilemora";

    private readonly Engine _engine;
    private readonly HostOptions _options;
    private readonly FrameGate _gate;
    private readonly WindowMode _mode;
    private readonly WindowInput? _input;
    private readonly GamePadInput _pads = new();
    private readonly MonoGameAudioDevice? _audio;
    private readonly DrawList _list;
    private readonly FramePacer _pacer = new();
    private readonly FrameLog? _frameLog;
    private long _drawFrom;
    private FirstFrame? _firstFrame;
    private SceneRenderer? _renderer;
    private TextRenderer? _text;
    private bool _paused, _hidden, _presented, _quit, _firstStepped, _firstUpdate = true;
    private readonly LocalRewardedVideo? _video;
    // Set from the display's error handler: the window was destroyed by another program.
    private volatile bool _windowGone;
    // Set from SDL's event watch: the display has lost what the window showed.
    private volatile bool _uncovered;
    private int _drawWidth, _drawHeight;
    private readonly Core.Settings.PlayerSettings? _settings;
    private bool? _fullScreenWanted;
    private readonly FrameOffset _frameOffset = new();

    private static DisplayMode Display => GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;

    /// <summary>The window's size and full-screen state: the one place full screen is asked about and changed.</summary>
    internal WindowMode Mode => _mode;

    /// <summary>Told from the display's error handler: another program destroyed the window.</summary>
    public void WindowGone() => _windowGone = true;

    /// <summary>False once a screenshot that was asked for could not be written.</summary>
    public bool ScreenshotWritten { get; private set; } = true;

    public DesktopGame(Engine engine, HostOptions options, CancellationToken cancel, FirstFrame firstFrame, DrawList list,
                       Core.Settings.PlayerSettings? settings = null)
    {
        _settings = settings;
        NoDisplayException.ThrowIfNone();
        _engine = engine;
        _options = options;
        _firstFrame = firstFrame;
        _list = list;
        _gate = new FrameGate(options, cancel);
        _video = engine.Services.Find<LocalRewardedVideo>();
        var graphics = new GraphicsDeviceManager(this)
        {
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false,
            PreferMultiSampling = false,
        };
        _mode = new WindowMode(this, graphics, options.FullScreen, settings);
        // The game's own requests (the settings screen) are carried out between frames, as F11 is.
        engine.Screen.FullScreenHandler = on => _fullScreenWanted = on;
        _input = WindowInput.Start(engine.Queue, () => _uncovered = true, engine.Log.Error);
        Window.ClientSizeChanged += (_, _) => _uncovered = true;
        graphics.DeviceReset += (_, _) => _uncovered = true;
        // The steps are paced here (FramePacer): MonoGame calls Update and Draw once a turn of its loop.
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = Title;
        Window.AllowUserResizing = true;
        Exiting += (_, _) => Quit();

        if (options.FrameLogPath is string frameLog) _frameLog = FrameLog.Open(frameLog, engine.Log);
        _audio = engine.Audio as MonoGameAudioDevice;
        _audio?.UseClock(() => engine.Clock.Time);

        engine.Screen.Resize(_mode.BackBufferWidth, _mode.BackBufferHeight);
        firstFrame.Step(() => Advance(width: 0, height: 0, withInput: false));
    }

    protected override void LoadContent()
    {
        (_text, _firstStepped) = _firstFrame!.Join();
        _firstFrame = null;
        _renderer = new SceneRenderer(GraphicsDevice, _text, _list, _engine.Log);
        DesktopHost.Graphics = Sdl.GraphicsDriver();
        _engine.Log.Info($"Graphics: {DesktopHost.Graphics ?? "not known"}.");
    }

    protected override void Update(GameTime gameTime)
    {
        if (_quit) return;
        long from = _frameLog?.BeginUpdate() ?? 0;
        if (_windowGone)
        {
            _engine.Log.Warning("The window was destroyed by another program; quitting.");
            QuitAndExit();
            return;
        }
        if (_firstUpdate)
        {
            // The first frame was stepped while the window was being made.
            _firstUpdate = false;
            if (!_firstStepped)
            {
                QuitAndExit();
                return;
            }
            if (!_mode.IsFullScreen)
            {
                // Where it was kept, or where the system put it: asked for either way, so the frame's reach can be measured.
                Point at = WindowMemory.StartPosition(_settings, _mode.BackBufferWidth, Display.Width, Display.Height) ?? Window.Position;
                Window.Position = at;
                _frameOffset.Asked(at);
            }
            _mode.WindowMade();
            // MonoGame gave the window its own logo as it made it; the art is ready by now.
            if (DesktopHost.Icon is byte[] icon) Sdl.SetWindowIcon(Window.Handle, GameIcon.WindowSize, GameIcon.WindowSize, icon);
            DesktopHost.WindowHandle = Window.Handle;
            // MonoGame shows the window as its loop starts and draws only after a whole step more;
            // the first frame is ready now, so the window shows with it.
            Sdl.Show(Window.Handle);
            if (BeginDraw())
            {
                Draw(gameTime);
                EndDraw();
            }
            // Opening the sound output waits for the first frame, which then comes up sooner, and runs beside the frames.
            _audio?.BeginOpening();
            // The second frame is due a step after the first is on screen.
            _pacer.Start();
            return;
        }
        bool stepped = false;
        for (int due = _pacer.TakeDue(); due > 0 && !_quit; due--)
        {
            Frame();
            stepped = true;
        }
        _frameLog?.EndUpdate(from, stepped);
    }

    private void Frame()
    {
        if (!_mode.IsFullScreen) _frameOffset.Frame(Window.Position);
        (int width, int height) = SyncScreen();
        SyncPause();
        SyncHidden();
        if (!Advance(width, height, withInput: true)) QuitAndExit();
    }

    /// <summary>One frame by the hosts' common rules, the window's input gathered after the script's; false when it is time to quit instead.</summary>
    private bool Advance(int width, int height, bool withInput)
    {
        if (withInput)
        {
            _input?.BeforeFrame(Window.ClientBounds.Width, Window.ClientBounds.Height, width, height);
            _pads.Poll(_engine.Queue);
        }
        if (!_gate.BeforeFrame(_engine)) return false;
        if (withInput && _engine.Input.KeyDown(KeyName.F11)) _mode.ToggleFullScreen();
        if (_fullScreenWanted is bool want) _mode.SetFullScreen(want);
        _fullScreenWanted = null;
        _engine.Screen.ReportFullScreen(_mode.IsFullScreen);
        _engine.Step();
        _gate.FrameDone();
        return true;
    }

    /// <summary>Builds the frame's draw list; false, so that nothing is drawn or presented, when the window already shows it.</summary>
    protected override bool BeginDraw()
    {
        if (_quit || _windowGone || _renderer is null) return false;
        _drawFrom = _frameLog?.BeginDraw() ?? 0;
        (_drawWidth, _drawHeight) = SyncScreen();
        if (_uncovered)
        {
            _uncovered = false;
            _renderer.Forget();
        }
        if (_renderer.Changed(_engine, _drawWidth, _drawHeight)) return true;
        _frameLog?.EndDraw(_drawFrom);
        _frameLog?.EndTurn(FrameNumber, drew: false);
        _pacer.WaitForNext();
        return false;
    }

    protected override void Draw(GameTime gameTime)
    {
        _renderer!.Draw();
        // Read before the present, which starts the counts afresh.
        DesktopHost.Record(GraphicsDevice.Metrics, _engine.Clock.Frame);
        _frameLog?.EndDraw(_drawFrom);
    }

    protected override void EndDraw()
    {
        long presenting = Stopwatch.GetTimestamp();
        base.EndDraw();
        _frameLog?.Presented(presenting);
        _frameLog?.EndTurn(FrameNumber, drew: true);
        if (_renderer!.TakeUploaded()) GpuTextures.HandBackPixels();
        _pacer.WaitForNext();
        if (_presented) return;
        _presented = true;
        using Process self = Process.GetCurrentProcess();
        double ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        _engine.Log.Info($"First frame presented after {ms:0} ms.");
    }

    /// <summary>The frame stepped last, counted from 1 as scripts and the state dump count frames.</summary>
    private long FrameNumber => _engine.Clock.Frame + 1;

    /// <summary>The engine's screen follows the back buffer, whatever resized it.</summary>
    private (int Width, int Height) SyncScreen()
    {
        PresentationParameters p = GraphicsDevice.PresentationParameters;
        int width = p.BackBufferWidth, height = p.BackBufferHeight;
        if (width != _engine.Screen.Width || height != _engine.Screen.Height) _engine.Screen.Resize(width, height);
        return (width, height);
    }

    /// <summary>Losing the focus, which minimising also does, pauses the game; tells it once per change.</summary>
    private void SyncPause()
    {
        bool paused = !IsActive;
        if (paused == _paused) return;
        _paused = paused;
        _options.Record?.Pause(_engine, paused);
        _engine.NotifyPause(paused);
    }

    /// <summary>A local video is not watched in a minimised or hidden window; it is told once per change.</summary>
    private void SyncHidden()
    {
        if (Sdl.Hidden(Window.Handle) is not bool hidden || hidden == _hidden) return;
        _hidden = hidden;
        _video?.WindowHidden(hidden);
    }

    /// <summary>
    /// The display's connection is gone (the window was killed), and Xlib ends the process once this
    /// returns: the game quits here, as on any other quit, and the process ends with it.
    /// </summary>
    public void DisplayLost()
    {
        _windowGone = true;
        _engine.Log.Warning("The connection to the display was lost (the window was killed); quitting.");
        Quit();
        // As on any other quit, one whose save was not written must not look like one that was.
        bool saved = Tilemora.Startup.GameManager.instance is not { LastSaveFailed: true };
        Environment.Exit(ScreenshotWritten && saved ? 0 : 1);
    }

    private void QuitAndExit()
    {
        Quit();
        Exit();
    }

    private void Quit()
    {
        if (_quit) return;
        _quit = true;
        _options.Record?.Quit(_engine);
        if (_options.ScreenshotPath is string path)
        {
            bool drawable = _renderer is not null && !_windowGone;
            ScreenshotWritten = drawable && Screenshots.Save(GraphicsDevice, path, _engine.Log, (w, h) => _renderer!.DrawInto(_engine, w, h));
            if (!drawable) _engine.Log.Error($"The screenshot {path} could not be written (there is no window to draw).");
        }
        if (_settings is not null && !_windowGone)
        {
            (Point at, int width, int height) = _mode.WindowedPlace;
            WindowMemory.Remember(_settings, at - _frameOffset.Offset, width, height, _mode.IsFullScreen, _engine.DataFolder, _engine.Log);
        }
        _engine.NotifyQuit();
        _options.AtQuit?.Invoke(_engine);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            DesktopHost.WindowHandle = IntPtr.Zero;
            _audio?.Close();
            // The turn the quit came in may have stepped without drawing.
            _frameLog?.EndTurn(FrameNumber, drew: false);
            _frameLog?.Dispose();
            _renderer?.Dispose();
            _text?.Dispose();
        }
        base.Dispose(disposing);
    }
}
