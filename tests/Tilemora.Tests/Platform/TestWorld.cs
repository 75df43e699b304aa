using Tilemora.Ads;
using System.Numerics;
using System.Runtime.CompilerServices;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Hosting;
using Tilemora.Platform.Scenes;
using Tilemora.Platform.Services;

namespace Tilemora.Tests.Platform;

/// <summary>
/// An engine with a memory log and one scene built from a lambda, loaded and stepped once
/// (frame 0), so a test starts with the scene's creation and first-frame hooks behind it.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public const string SceneName = "Test";

    private static readonly ConditionalWeakTable<Engine, List<string>> Journals = new();

    /// <param name="step">False leaves the load pending, for a test that drives frame 0 itself.</param>
    public TestWorld(Action<Scene> build, bool step = true, ulong seed = 1, int screenWidth = 540, int screenHeight = 960, IAdService? ads = null)
    {
        Engine = new Engine(new EngineOptions { Log = Log, Seed = seed, ScreenWidth = screenWidth, ScreenHeight = screenHeight, Services = ads is null ? [] : [ads] });
        Engine.Scenes.Register(SceneName, build);
        Engine.LoadScene(SceneName);
        if (step) Engine.Step();
    }

    public MemoryLog Log { get; } = new();
    public Engine Engine { get; }
    public Scene Scene => Engine.ActiveScene ?? throw new InvalidOperationException("No scene is loaded.");

    /// <summary>What <see cref="Recorder"/>s of this engine wrote, "Name:Hook" a line.</summary>
    public List<string> Journal => JournalOf(Engine);

    /// <summary>The journal less the lines of the given hooks ("Update", "Late", ...), frame stamps or not.</summary>
    public IEnumerable<string> JournalWithout(params string[] hooks) => Journal.Where(line =>
    {
        int colon = line.IndexOf(':');
        int at = line.IndexOf('@', colon + 1);
        string hook = at < 0 ? line[(colon + 1)..] : line[(colon + 1)..at];
        return Array.IndexOf(hooks, hook) < 0;
    });

    public static List<string> JournalOf(Engine engine) => Journals.GetValue(engine, static _ => new List<string>());

    public IEnumerable<string> Errors => Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step();
    }

    public SceneObject Object(string name) =>
        Scene.Find(name) ?? throw new InvalidOperationException($"No active object named \"{name}\".");

    /// <summary>A main camera at (0, 0, -10): with the default 540 × 960 surface and size 5, 96 pixels a unit.</summary>
    public static Camera AddMainCamera(Scene scene, float size = 5f)
    {
        SceneObject o = scene.CreateObject("Main Camera");
        o.Tag = Camera.MainCameraTag;
        o.Node.Position = new Vector3(0f, 0f, -10f);
        Camera camera = o.AddComponent<Camera>();
        camera.OrthographicSize = size;
        return camera;
    }

    public Vector2 ToScreen(Vector2 world) => Scene.MainCamera!.WorldToScreen(new Vector3(world, 0f));

    public void Dispose() => Engine.Dispose();
}
