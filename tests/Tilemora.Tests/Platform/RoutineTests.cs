/*
 * Checks where in a frame a routine runs, how a nested one hands back to its caller, and what ends
 * one for good. Each test takes a parent and child whose recorders share one journal, has the
 * child start a routine from its update in frame 1, steps on and compares the journal. The
 * expected lines carry the frame number, so they pin both the order within a frame and the frame
 * itself.
 */
using Tilemora.Platform.Routines;
using Tilemora.Platform.Scenes;

namespace Tilemora.Tests.Platform;

public class RoutineTests
{
    /// <summary>Parent > Runner, with recorders that stamp the frame on each line.</summary>
    private static (TestWorld World, Recorder Runner) World()
    {
        var world = new TestWorld(scene =>
        {
            SceneObject parent = scene.CreateObject("Parent");
            SceneObject runner = scene.CreateObject("Runner");
            runner.Node.SetParent(parent.Node);
            parent.AddComponent<Recorder>().WithFrame = true;
            runner.AddComponent<Recorder>().WithFrame = true;
        });
        // Frame 0 ran inside the constructor, so its creation and update lines are dropped here
        // and the expected lists begin with frame 1.
        world.Journal.Clear();
        return (world, world.Object("Runner").GetComponent<Recorder>()!);
    }

    /// <summary>Starts <paramref name="body"/> from the runner's update in the next frame (frame 1).</summary>
    private static Routine? StartInNextUpdate(TestWorld world, Recorder runner, Func<Recorder, IEnumerator<object?>> body)
    {
        Routine? started = null;
        // Write calls Then again for the routine's own lines, at first while `started` is still
        // null. The "Update" test keeps that nested call from starting a second routine; the null
        // test does the same for the updates of later frames.
        runner.Then = (self, hook) =>
        {
            if (hook == "Update" && started is null) started = self.StartRoutine(body(self));
        };
        world.Step();
        return started;
    }

    /// <summary>The journal without the recorders' own hooks: what the routines wrote.</summary>
    private static IEnumerable<string> RoutineLines(TestWorld world) =>
        world.JournalWithout("Update", "Late", "Enable", "Disable", "Removed");

    [Fact]
    public void ARoutineRunsAtOnceToItsFirstYieldThenOnceEachFrameAfterTheUpdates()
    {
        var (world, runner) = World();
        // The first "Step" is written inside the runner's update, because StartRoutine runs the
        // body to its first yield before it returns. Later ones come between the updates and the
        // late updates.
        StartInNextUpdate(world, runner, static r => r.EveryFrame("Step"));
        world.Step(2);

        Assert.Equal(new[]
        {
            "Parent:Update@1", "Runner:Update@1", "Runner:Step@1", "Parent:Late@1", "Runner:Late@1",
            "Parent:Update@2", "Runner:Update@2", "Runner:Step@2", "Parent:Late@2", "Runner:Late@2",
            "Parent:Update@3", "Runner:Update@3", "Runner:Step@3", "Parent:Late@3", "Runner:Late@3",
        }, world.Journal);
    }

    [Fact]
    public void AYieldedRoutineRunsToItsEndThenTheOuterOneGoesOnAtOnce()
    {
        var (world, runner) = World();
        static IEnumerator<object?> Inner(Recorder r)
        {
            r.Write("Inner1");
            yield return null;
            r.Write("Inner2");
        }
        static IEnumerator<object?> Instant(Recorder r)
        {
            r.Write("Instant");
            yield break;
        }
        static IEnumerator<object?> Outer(Recorder r)
        {
            r.Write("Outer1");
            // Inner waits one frame, so a single turn in frame 2 writes Inner2, Outer2, Instant
            // and Outer3. Neither the end of a nested routine nor one that ends without yielding
            // costs the outer one a frame.
            yield return Inner(r);
            r.Write("Outer2");
            yield return Instant(r);
            r.Write("Outer3");
            yield return null;
            r.Write("Outer4");
        }
        Routine? routine = StartInNextUpdate(world, runner, Outer);
        world.Step(2);

        Assert.Equal(new[]
        {
            "Runner:Outer1@1", "Runner:Inner1@1",
            "Runner:Inner2@2", "Runner:Outer2@2", "Runner:Instant@2", "Runner:Outer3@2",
            "Runner:Outer4@3",
        }, RoutineLines(world));
        Assert.True(routine!.IsDone);
        Assert.Equal(0, world.Engine.Routines.Count);
    }

    [Theory]
    [InlineData("Destroy")]
    [InlineData("DeactivateSelf")]
    [InlineData("DeactivateParent")]
    [InlineData("DisableBehaviour")]
    [InlineData("Stop")]
    public void ARoutineStopsWhenItsObjectIsDestroyedOrDeactivated(string how)
    {
        var (world, runner) = World();
        Routine routine = StartInNextUpdate(world, runner, static r => r.EveryFrame("Step"))!;
        SceneObject parent = world.Object("Parent");
        // The parent updates first, so its act comes before the routine's turn in the same frame.
        parent.GetComponent<Recorder>()!.Then = (self, hook) =>
        {
            if (hook != "Update" || self.Engine.Clock.Frame != 2) return;
            switch (how)
            {
                case "Destroy": runner.Owner.Destroy(); break;
                case "DeactivateSelf": runner.Owner.SetActive(false); break;
                case "DeactivateParent": self.Owner.SetActive(false); break;
                case "DisableBehaviour": runner.Enabled = false; break;
                case "Stop": routine.Stop(); break;
            }
        };
        // Frames 2 to 4 run with the runner stopped one way or another, then all is switched back
        // on for frame 5. A routine that was merely suspended would write again there; only
        // "Step@1" may remain.
        world.Step(3);
        runner.Owner.SetActive(true);
        parent.SetActive(true);
        runner.Enabled = true;
        world.Step();

        Assert.Equal(new[] { "Runner:Step@1" }, RoutineLines(world));
        Assert.True(routine.IsDone);
        Assert.Equal(0, world.Engine.Routines.Count);
    }
}
