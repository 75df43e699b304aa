/*
 * Checks how the engine treats the services it is given: it calls them in turn between frames,
 * asks whether one covers the screen, and looks them up by type. The nested Service plays both
 * roles and writes each call to a list its test owns, while KeyWatch is the scene's side and shows
 * whether a key press got through.
 */
using Tilemora.Platform.Hosting;
using Tilemora.Platform.Services;

namespace Tilemora.Tests.Platform;

public sealed class EngineServicesTests
{
    private sealed class Service(string name, List<string> heard, bool throws = false) : IBetweenFrames, IScreenCover
    {
        public bool CoversScreen { get; set; }

        public void Deliver(long frame)
        {
            // Written before the throw, so a failing service still leaves its entry and the order
            // can be checked.
            heard.Add($"{name}@{frame}");
            if (throws) throw new InvalidOperationException("broken");
        }
    }

    [Fact]
    public void Every_service_hears_each_frame_in_order_even_after_one_throws()
    {
        var heard = new List<string>();
        var log = new MemoryLog();
        using var engine = new Engine(new EngineOptions
        {
            Log = log,
            Services = [new Service("first", heard, throws: true), new Service("second", heard)],
        });
        engine.Step();
        engine.Step();
        Assert.Equal(new[] { "first@0", "second@0", "first@1", "second@1" }, heard);
        // One error for each of the two frames: the service that threw is not dropped and is
        // called again in the next frame.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.StartsWith("Service failed between frames", StringComparison.Ordinal)));
    }

    private sealed class KeyWatch : Behaviour
    {
        public bool Heard;
        /// <summary>
        /// Keeps the result once it is true, since the key counts as going down only for a frame.
        /// </summary>
        protected internal override void OnUpdate() => Heard |= Scene.Engine!.Input.KeyDown("z");
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Any_service_covering_the_screen_holds_back_the_frames_keys(bool firstCovers, bool secondCovers, bool heard)
    {
        var first = new Service("first", new()) { CoversScreen = firstCovers };
        var second = new Service("second", new()) { CoversScreen = secondCovers };
        using var engine = new Engine(new EngineOptions { Services = [first, second] });
        KeyWatch? watch = null;
        engine.Scenes.Register("Keys", scene => watch = scene.CreateObject("Watch").AddComponent<KeyWatch>());
        engine.LoadScene("Keys");
        // The scene is built at the start of this step, so KeyWatch exists before the key is
        // pressed and the next step is the one under test.
        engine.Step();
        engine.Input.PressKey("z");
        engine.Step();
        Assert.Equal(heard, watch!.Heard);
    }

    [Fact]
    public void A_service_is_found_by_any_type_it_has_and_a_missing_one_is_null()
    {
        var service = new Service("only", new());
        using var engine = new Engine(new EngineOptions { Services = [service] });
        Assert.Same(service, engine.Services.Find<IScreenCover>());
        // Service does not implement IDisposable, so nothing matches.
        Assert.Null(engine.Services.Find<IDisposable>());
    }
}
