using Tilemora.Platform.Scenes;

namespace Tilemora.Tests.Platform;

/// <summary>
/// A behaviour that writes "Name:Hook" to its engine's journal for every hook, then runs
/// <see cref="Then"/> with the hook's name, so a test can act at a precise point of a frame.
/// </summary>
public sealed class Recorder : Behaviour
{
    public Action<Recorder, string>? Then;

    /// <summary>Also journals "Name:Update@frame" style lines when set, for checks across frames.</summary>
    public bool WithFrame;

    public void Write(string hook)
    {
        string line = WithFrame ? $"{Owner.Name}:{hook}@{Engine.Clock.Frame}" : $"{Owner.Name}:{hook}";
        TestWorld.JournalOf(Engine).Add(line);
        Then?.Invoke(this, hook);
    }

    /// <summary>A timed routine that writes <paramref name="line"/> once a frame until stopped.</summary>
    public IEnumerator<object?> EveryFrame(string line)
    {
        while (true)
        {
            Write(line);
            yield return null;
        }
    }

    protected internal override void OnCreate() => Write("Create");
    protected internal override void OnEnable() => Write("Enable");
    protected internal override void OnDisable() => Write("Disable");
    protected internal override void OnFirstFrame() => Write("FirstFrame");
    protected internal override void OnUpdate() => Write("Update");
    protected internal override void OnLateUpdate() => Write("Late");
    protected internal override void OnPointerDown() => Write("PointerDown");
    protected internal override void OnPointerUp() => Write("PointerUp");

    protected internal override void OnRemoved() => Write("Removed");
    protected internal override void OnApplicationPause(bool paused) => Write(paused ? "Pause" : "Resume");
    protected internal override void OnApplicationQuit() => Write("Quit");
}
