/*
 * Checks how a scene is replaced, what happens when a load or a builder fails, and how the frame
 * clock counts. A load is only a request: LoadScene leaves the active scene alone, and the next
 * step does the swap before it runs the frame. The tests therefore ask, clear the journal, step
 * once, and read what that one step wrote.
 */
using Tilemora.Platform.Scenes;
using Tilemora.Platform.Services;
using Tilemora.Platform.Tweens;

namespace Tilemora.Tests.Platform;

public class SceneLoadTests
{
    [Fact]
    public void ALoadTakesEffectAtTheStartOfTheNextStepAndTheOldSceneIsGoneWithItsTweensAndRoutines()
    {
        var world = new TestWorld(scene =>
        {
            Recorder r = scene.CreateObject("Old").AddComponent<Recorder>();
            r.Then = (self, hook) => { if (hook == "FirstFrame") self.StartRoutine(self.EveryFrame("Routine")); };
        });
        world.Engine.Scenes.Register("Next", scene => scene.CreateObject("New").AddComponent<Recorder>());
        Scene old = world.Scene;
        SceneObject oldObject = world.Object("Old");
        bool killed = false;
        // One second is 60 frames and only 4 run before the load, so the tween cannot have ended
        // by itself. `killed` staying false then shows that dropping a scene discards its tweens
        // without their callbacks.
        oldObject.Node.MoveX(1f, 1f).OnKill(() => killed = true);
        world.Step(4);
        float time = world.Engine.Clock.Time;

        world.Engine.LoadScene("Next");
        Assert.Same(old, world.Engine.ActiveScene);
        world.Journal.Clear();
        world.Step();

        Assert.Equal("Next", world.Scene.Name);
        Assert.False(oldObject.IsAlive);
        Assert.False(old.IsLoaded);
        Assert.False(killed);
        Assert.Equal(0, world.Engine.Tweens.ActiveCount);
        Assert.Equal(0, world.Engine.Routines.Count);
        // The old scene gets Removed with no Disable before it, and the new one goes from Create
        // to its first Update and Late within the same step.
        Assert.Equal(new[] { "Old:Removed", "New:Create", "New:Enable", "New:FirstFrame", "New:Update", "New:Late" }, world.Journal);
        // The frame clock runs on across the change.
        Assert.Equal(5, world.Engine.Clock.Frame);
        Assert.Equal(time + FrameClock.DefaultDeltaTime, world.Engine.Clock.Time, 5);
    }

    [Fact]
    public void AnUnknownSceneIsLoggedAndTheCurrentOneKept()
    {
        var world = new TestWorld(scene => scene.CreateObject("Stays").AddComponent<Recorder>());
        Scene current = world.Scene;
        world.Engine.LoadScene("Nowhere");
        world.Journal.Clear();
        world.Step();

        Assert.Same(current, world.Engine.ActiveScene);
        Assert.True(world.Object("Stays").IsAlive);
        Assert.Contains(world.Errors, e => e.Contains("Nowhere", StringComparison.Ordinal));
        // No Create or Enable line: the failed load did not rebuild the current scene, which
        // simply ran its frame.
        Assert.Equal(new[] { "Stays:Update", "Stays:Late" }, world.Journal);
    }

    [Fact]
    public void ABuilderThatFailsIsLoggedAndWhatItMadeBeforeTheFailureRuns()
    {
        var world = new TestWorld(scene =>
        {
            scene.CreateObject("Made").AddComponent<Recorder>();
            throw new InvalidOperationException("Builder broke");
        });
        world.Step();

        Assert.Contains(world.Errors, e => e.Contains("Builder broke", StringComparison.Ordinal));
        // The journal was not cleared, so it holds the two frames run: frame 0 in the constructor,
        // where the builder threw, and the explicit step after it.
        Assert.Equal(new[] { "Made:Create", "Made:Enable", "Made:FirstFrame", "Made:Update", "Made:Late", "Made:Update", "Made:Late" }, world.Journal);
    }

    [Fact]
    public void TheFrameClockStartsAtZeroAndRunsAtSixtyFramesASecond()
    {
        var world = new TestWorld(_ => { });
        // The constructor's step is frame 0 and adds no time, so 60 further steps end on frame 60
        // at one second, compared to five decimals.
        Assert.Equal(0, world.Engine.Clock.Frame);
        Assert.Equal(0f, world.Engine.Clock.Time);
        Assert.Equal(1f / 60f, world.Engine.Clock.DeltaTime);
        world.Step(60);
        Assert.Equal(60, world.Engine.Clock.Frame);
        Assert.Equal(1f, world.Engine.Clock.Time, 5);
    }
}
