/*
 * Checks input scripts from text to effect: parsing and its errors, playback by the headless host,
 * recording, and the scripted ad service. A script event for frame N is applied after frame N-1
 * and before the step of frame N. Code that runs during that gap still reads N-1 from the clock,
 * while update and pointer hooks read N; most expected stamps here follow from that. Worlds driven
 * by the host are built with step: false, so that the host runs frame 0 itself.
 */
using Tilemora.Ads;
using System.Numerics;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Hosting;
using Tilemora.Platform.Physics;
using Tilemora.Platform.Services;

namespace Tilemora.Tests.Platform;

public class ScriptTests
{
    [Theory]
    [InlineData("0 down 1", 1, "two numbers")]
    [InlineData("# note\n\n3 jump", 3, "unknown action \"jump\"")]
    [InlineData("1 quit\nx down 1 2", 2, "expected \"FRAME action")]
    [InlineData("-1 quit", 1, "expected \"FRAME action")]
    [InlineData("1 key", 1, "one key name")]
    [InlineData("2 quit now", 1, "takes no arguments")]
    [InlineData("4 ad maybe", 1, "finished, skipped or failed")]
    [InlineData("4 move 1 y", 1, "two numbers")]
    public void AMalformedLineIsReportedWithItsNumber(string text, int line, string says)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text));
        Assert.StartsWith($"Script line {line}:", e.Message);
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void ParsingSkipsCommentsAndBlanksAndOrdersByFrameKeepingTheWrittenOrderWithinAFrame()
    {
        // The frame 2 lines stand after a frame 5 line, yet come out first and in their written
        // order. Action names are read in any case, as "Down" shows, and key names are brought to
        // one form: "A" becomes "a" and "escape" becomes "Escape".
        InputScript script = InputScript.Parse("# replay\r\n5 Down 1.5 -2\r\n\r\n  2 key A\n5 up 0 0\n2 pause\n2 key escape\n7 ad finished\n");
        Assert.Equal(new[]
        {
            new ScriptEvent(2, ScriptAction.Key, Argument: "a"),
            new ScriptEvent(2, ScriptAction.Pause),
            new ScriptEvent(2, ScriptAction.Key, Argument: "Escape"),
            new ScriptEvent(5, ScriptAction.Down, new Vector2(1.5f, -2f)),
            new ScriptEvent(5, ScriptAction.Up, Vector2.Zero),
            new ScriptEvent(7, ScriptAction.CoverEnd, Argument: "finished"),
        }, script.Events);
    }

    /// <summary>
    /// A target under the pointer that notes its presses and Escape, and on frame 1 shows a
    /// video; the scene loads with the first step the test runs.
    /// </summary>
    private static TestWorld TargetShowingAVideo(AdListener listener, Action<Recorder> eachUpdate) => new(scene =>
    {
        TestWorld.AddMainCamera(scene);
        var target = scene.CreateObject("Target");
        target.Node.Position = new Vector3(1f, 1f, 0f);
        target.AddComponent<BoxCollider>();
        Recorder r = target.AddComponent<Recorder>();
        r.WithFrame = true;
        // Writing "Escape", or a line from eachUpdate, calls this lambda again with that hook
        // name; the first test ends the nested call, which would otherwise recurse.
        r.Then = (self, hook) =>
        {
            if (hook != "Update") return;
            if (self.Engine.Input.KeyDown("Escape")) self.Write("Escape");
            eachUpdate(self);
            if (self.Engine.Clock.Frame != 1) return;
            self.Engine.Ads.Initialize("game", testMode: true);
            // The listener is added before Show, so it is in place when the video starts.
            self.Engine.Ads.AddListener(listener);
            self.Engine.Ads.Show("video");
        };
    }, step: false);

    private sealed class AdListener : IAdListener
    {
        public readonly List<string> Heard = new();
        /// <summary>
        /// Set by the test once the world exists, since the world's builder needs the listener
        /// first. It must be set before the host runs, as the callbacks below call it unchecked.
        /// </summary>
        public Func<long>? Frame;
        public void OnAdReady(string placementId) { }
        /// <summary>
        /// The callback comes between frames, when the clock still shows the frame just done;
        /// adding 1 names the frame about to run.
        /// </summary>
        public void OnAdStarted(string placementId) => Heard.Add($"started@{Frame!() + 1}");
        public void OnAdFinished(string placementId, AdResult result) => Heard.Add($"{result}@{Frame!() + 1}");
        public void OnAdError(string message) => Heard.Add("error");
    }

    [Fact]
    public void AHeadlessRunAppliesEachEventJustBeforeTheStepOfItsFrameAndStopsAtQuit()
    {
        var listener = new AdListener();
        TestWorld world = TargetShowingAVideo(listener, self =>
        {
            if (self.Engine.Clock.Frame == 5) self.Write($"At {self.Scene.MainCamera!.ScreenToWorld(self.Engine.Input.PointerScreen)}");
        });
        listener.Frame = () => world.Engine.Clock.Frame;
        long framesAtQuit = -1;
        // The lines are out of order on purpose of the check: parsing sorts them by frame. The
        // release at 3 3 is away from the point pressed, and still goes to the target that took
        // the press.
        InputScript script = InputScript.Parse(
            "3 down 1 1\n5 move 2 -1\n6 up 3 3\n4 key escape\n2 pause\n3 resume\n2 ad skipped\n8 quit\n");

        HeadlessHost.Run(world.Engine, new HostOptions
        {
            Script = script,
            Frames = 100,
            AtQuit = e => framesAtQuit = e.Clock.Frame,
        });

        // Quit is due at frame 8 and applied before that step, so the last frame run is 7, far
        // short of the limit of 100.
        Assert.Equal(7, framesAtQuit);
        // Pause is due at frame 2 and Resume at 3, but both hooks run before their step and are
        // stamped 1 and 2. The clock moving between them shows that the host keeps stepping
        // through a pause.
        Assert.Equal(new[]
        {
            "Target:Pause@1", "Target:Resume@2", "Target:PointerDown@3", "Target:Escape@4",
            "Target:At <2, -1, 0>@5", "Target:PointerUp@6", "Target:Quit@7",
        }, world.JournalWithout("Create", "Enable", "FirstFrame", "Update", "Late"));
        // Service callbacks arrive between frames, just before the frame that follows the event.
        Assert.Equal(new[] { "started@2", "Skipped@2" }, listener.Heard);
    }

    [Fact]
    public void A_recording_reads_back_as_the_script_of_the_same_events_on_the_same_frames_video_ends_included()
    {
        using var world = new TestWorld(scene => TestWorld.AddMainCamera(scene));
        string path = Path.Combine(Path.GetTempPath(), $"tilemora-recording-{Guid.NewGuid():N}.txt");
        try
        {
            // The recorder is disposed at the end of this block, before the file is loaded, so
            // that the recording is complete and closed when it is read.
            using (var recorder = new ScriptRecorder(path, new[] { "seed 1" }, world.Log))
            {
                Camera cam = world.Scene.MainCamera!;
                // The recorder is given a screen position, but the script holds world units, so
                // the expected event has the 1.5 and -2 that went into WorldToScreen.
                recorder.Pointer(world.Engine, ScriptAction.Down, cam.WorldToScreen(new Vector3(1.5f, -2f, 0f)));
                recorder.Key(world.Engine, "Enter");
                // The clock stood at 0, so the events above are recorded for frame 1; after this
                // step it stands at 1 and the rest belong to frame 2.
                world.Engine.Step();
                recorder.CoverEnded(world.Engine, ScriptedAdService.ScriptWord(AdResult.Finished));
                recorder.CoverEnded(world.Engine, ScriptedAdService.ScriptWord(AdResult.Skipped));
                recorder.CoverEnded(world.Engine, ScriptedAdService.ScriptWord(AdResult.Failed));
                recorder.Pause(world.Engine, true);
                recorder.Quit(world.Engine);
            }
            InputScript script = InputScript.Load(path);
            // The "seed 1" header given to the recorder does not come back as an event.
            Assert.Equal(new[]
            {
                new ScriptEvent(1, ScriptAction.Down, new Vector2(1.5f, -2f)),
                new ScriptEvent(1, ScriptAction.Key, Argument: "Enter"),
                new ScriptEvent(2, ScriptAction.CoverEnd, Argument: "finished"),
                new ScriptEvent(2, ScriptAction.CoverEnd, Argument: "skipped"),
                new ScriptEvent(2, ScriptAction.CoverEnd, Argument: "failed"),
                new ScriptEvent(2, ScriptAction.Pause),
                new ScriptEvent(2, ScriptAction.Quit),
            }, script.Events);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_video_on_screen_takes_the_presses_and_keys_of_every_frame_up_to_the_one_it_ends_in()
    {
        var listener = new AdListener();
        TestWorld world = TargetShowingAVideo(listener, _ => { });
        listener.Frame = () => world.Engine.Clock.Frame;
        // In frame 4 the press is written after "ad finished" and is still swallowed: the video
        // keeps input for the whole frame it ends in. The press in frame 5 is the first to reach
        // the target.
        InputScript script = InputScript.Parse(
            "2 down 1 1\n3 up 1 1\n4 key escape\n4 ad finished\n4 down 1 1\n5 down 1 1\n5 key escape\n6 up 1 1\n7 quit\n");

        HeadlessHost.Run(world.Engine, new HostOptions { Script = script, Frames = 100 });

        // Up to the frame it ends in, nothing reaches the game; the release of a press it took goes nowhere.
        Assert.Equal(new[] { "Target:PointerDown@5", "Target:Escape@5", "Target:PointerUp@6", "Target:Quit@6" },
            world.JournalWithout("Create", "Enable", "FirstFrame", "Update", "Late"));
        Assert.Equal(new[] { "started@2", "Finished@4" }, listener.Heard);
    }

    [Theory]
    [InlineData("game", new[] { "a@2", "b@2" })]
    [InlineData("", new string[0])]
    public void TheScriptedServiceReportsTheGamesPlacementsReadyOnceStarted(string gameId, string[] heard)
    {
        var ready = new List<string>();
        var ads = new ScriptedAdService("a", "b");
        var world = new TestWorld(scene => scene.CreateObject("Driver").AddComponent<Recorder>().Then = (self, hook) =>
        {
            if (hook != "Update" || self.Engine.Clock.Frame != 1) return;
            self.Engine.Ads.AddListener(new ReadyListener(p => ready.Add($"{p}@{self.Engine.Clock.Frame + 1}")));
            self.Engine.Ads.Initialize(gameId, testMode: true);
        }, ads: ads);

        world.Step(4);

        Assert.Equal(heard, ready);
    }

    private sealed class ReadyListener(Action<string> ready) : IAdListener
    {
        public void OnAdReady(string placementId) => ready(placementId);
        public void OnAdStarted(string placementId) { }
        public void OnAdFinished(string placementId, AdResult result) { }
        public void OnAdError(string message) { }
    }

    [Fact]
    public void AHeadlessRunStopsAtItsFrameLimit()
    {
        var world = new TestWorld(_ => { }, step: false);
        HeadlessHost.Run(world.Engine, new HostOptions { Frames = 4 });
        // Frames counts steps, frame 0 included: a limit of 4 runs frames 0 to 3.
        Assert.Equal(3, world.Engine.Clock.Frame);
    }

    [Fact]
    public void A_press_on_the_first_frame_lands_where_the_new_scenes_camera_shows_its_world_point()
    {
        Vector2 pressedAt = default;
        var world = new TestWorld(scene =>
        {
            // Size 4 differs from the default 5 so that a wrong camera would show: 960 pixels over
            // 8 units is 120 a unit, putting x = 1.5 at 180 pixels from the centre instead of 144.
            // The event precedes step 0, in which the scene is loaded, so its world point can only
            // be placed once this camera exists.
            TestWorld.AddMainCamera(scene, size: 4f);
            scene.CreateObject("Pad").AddComponent<PressSpy>().Pressed = p => pressedAt = p;
        }, step: false);
        var script = InputScript.Parse("0 down 1.5 -2\n");
        HeadlessHost.Run(world.Engine, new HostOptions { Frames = 1, Script = script });
        Assert.Equal(world.ToScreen(new Vector2(1.5f, -2f)), pressedAt);
    }

    private sealed class PressSpy : Behaviour
    {
        public Action<Vector2>? Pressed;

        /// <summary>
        /// Polls the input state instead of using OnPointerDown, so the pad needs no collider under
        /// the pointer.
        /// </summary>
        protected internal override void OnUpdate()
        {
            if (Engine.Input.PrimaryDownThisFrame) Pressed?.Invoke(Engine.Input.PointerScreen);
        }
    }
}
