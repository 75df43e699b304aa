/*
 * Fits the probe scene to the window and carries out what the run's settings ask for. CameraFit
 * and CanvasFit recompute their values on creation and in each update, so a resize needs no event.
 * ProbeDriver starts sounds, changes the label and watches input, then reports by log lines, some
 * of which the window tests parse. It ends a run by cancelling Settings.Quit, whose token the host
 * was given.
 */
using Tilemora.Desktop;
using Tilemora.Platform.Audio;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Scenes;
using Tilemora.Platform.Services;

namespace Tilemora.WindowProbe;

/// <summary>Keeps the design area in view whatever the window's shape.</summary>
public sealed class CameraFit : Behaviour
{
    protected override void OnCreate() => Fit();
    protected override void OnUpdate() => Fit();

    private void Fit()
    {
        Camera camera = Owner.GetComponent<Camera>()!;
        // At 360x900 the aspect is 0.4 and the size 3.75 / 0.4 = 9.375; at 1.25 the width needs
        // only 3, so the 6.75 half height wins.
        camera.OrthographicSize = ProbeScene.CameraSize(camera.Aspect);
    }
}

/// <summary>UI units of 1/1920 of the screen height, so the label keeps its share of the screen.</summary>
public sealed class CanvasFit : Behaviour
{
    public const float ReferenceHeight = 1920f;

    protected override void OnCreate() => Fit();
    protected override void OnUpdate() => Fit();

    private void Fit() => Owner.GetComponent<Canvas>()!.ScaleFactor = Engine.Screen.Height / ReferenceHeight;
}

/// <summary>What a run was asked to do beyond drawing: play a sound, measure, stop at a size, report pauses.</summary>
public sealed class ProbeDriver : Behaviour
{
    private static readonly string[] WatchedKeys = { "a", "z", "5", "Escape", "F11" };

    private long _measureStart;
    private int _framesAtSize;
    private int _width, _height;
    /// <summary>
    /// Frame the tone began on; -1 means none is awaited, which keeps the end from being logged
    /// twice.
    /// </summary>
    private long _toneStarted = -1;
    private long _toneStartedAt;
    private AudioClip? _click;

    /// <summary>
    /// ProbeScene assigns this after adding the component, so it is read from the first frame on
    /// and not in OnCreate.
    /// </summary>
    public ProbeSettings Settings { get; set; } = new();

    protected override void OnFirstFrame()
    {
        if (!Settings.PlaySound) return;
        Owner.GetComponent<AudioPlayer>()!.PlayOneShot(Tone.Make());
        _toneStarted = Engine.Clock.Frame;
        _toneStartedAt = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    protected override void OnUpdate()
    {
        long frame = Engine.Clock.Frame;
        if (Settings.ManySounds && frame < 100)
        {
            // One clip is made and shared by all the clicks, which go straight to the engine's
            // audio, not through the AudioPlayer polled below.
            _click ??= Tone.Make(seconds: 0.01f);
            for (int i = 0; i < 20; i++) Engine.Audio.Start(_click, loop: false, volume: 0.2f);
        }
        if (Settings.Counting) Scene.Find("Label")!.GetComponent<TextLabel>()!.SetNumber((int)(frame % 1000));
        // Runs after the counting line, so on a listed frame the full number wins: 1500 shows as
        // 1500, not 500.
        if (Settings.ChangeAt.Contains(frame)) Scene.Find("Label")!.GetComponent<TextLabel>()!.SetNumber((int)frame);
        if (_toneStarted >= 0 && !Owner.GetComponent<AudioPlayer>()!.IsPlaying)
        {
            double seconds = System.Diagnostics.Stopwatch.GetElapsedTime(_toneStartedAt).TotalSeconds;
            // WindowSoundTests splits this line at spaces and reads the first and third words
            // after the prefix, so keep the word order and the invariant decimal point.
            Engine.Log.Info($"tone ended after {frame - _toneStarted} frames, {seconds.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)} s");
            _toneStarted = -1;
        }
        if (Settings.MeasureFrom is long from && frame == from) _measureStart = GC.GetAllocatedBytesForCurrentThread();
        if (Settings.MeasureFrom is long start && Settings.MeasureTo is long to && frame == to)
        {
            // Taken before the message is built, so the report's own allocations stay out; only
            // this thread's count.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - _measureStart;
            Engine.Log.Info($"allocated-bytes {bytes} over {to - start} frames");
        }
        for (int i = 0; i < WatchedKeys.Length; i++)
            if (Engine.Input.KeyDown(WatchedKeys[i])) Engine.Log.Info($"key {WatchedKeys[i]}");
        if (Settings.QuitOnKey is string quitKey && Engine.Input.KeyDown(quitKey)) Settings.Quit.Cancel();
        if (Engine.Input.PrimaryDownThisFrame)
            Engine.Log.Info($"pointer down {Engine.Input.PointerScreen.X:0} {Engine.Input.PointerScreen.Y:0}");
        // Both fields start at zero, so the first update also logs the starting size.
        if (Engine.Screen.Width != _width || Engine.Screen.Height != _height)
        {
            (_width, _height) = (Engine.Screen.Width, Engine.Screen.Height);
            Engine.Log.Info($"screen {_width}x{_height}");
        }
        if (Settings.QuitAtSize is (int w, int h) && Engine.Screen.Width == w && Engine.Screen.Height == h)
        {
            // A few frames at the new size, so the one drawn last is surely drawn at it.
            if (++_framesAtSize == 5) Settings.Quit.Cancel();
        }
    }

    protected override void OnApplicationPause(bool paused) => Engine.Log.Info($"pause {paused}");
    protected override void OnApplicationQuit() => Engine.Log.Info("quit notified");
}

/// <summary>A 440 Hz tone, half a second unless asked otherwise, loud enough to find in a recording.</summary>
public static class Tone
{
    public const int SampleRate = 44100;

    public static AudioClip Make(float seconds = 0.5f)
    {
        var samples = new short[(int)(SampleRate * seconds)];
        // The peak of 16000 is about 0.49 of a short's range, well above the 0.1 the recording
        // test asks for.
        for (int i = 0; i < samples.Length; i++)
            samples[i] = (short)(MathF.Sin(2f * MathF.PI * 440f * i / SampleRate) * 16000f);
        return new AudioClip("Tone", samples, SampleRate);
    }
}
