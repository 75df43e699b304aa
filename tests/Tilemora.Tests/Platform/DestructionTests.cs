/*
 * Checks what destroying a scene object does to its subtree, its behaviours' hooks and the tweens
 * tied to it. The tests build the same four-object world through Family, act on one object, step
 * frames, and then compare the graph, the recorders' shared journal or the tweens with what should
 * be left. The world has already run frame 0 when Family returns, so the first Step in a test is
 * frame 1. That is why hooks test for frame 1, and why the journal is cleared before the part
 * under test.
 */
using Tilemora.Platform.Scenes;
using Tilemora.Platform.Tweens;

namespace Tilemora.Tests.Platform;

public class DestructionTests
{
    /// <summary>Parent > Child > Grandchild, and a Bystander, each with a recorder.</summary>
    private static TestWorld Family() => new(scene =>
    {
        // Creation order matters here: updates run in the order Parent, Child, Grandchild,
        // Bystander, and the expected journals rely on it.
        SceneObject parent = scene.CreateObject("Parent");
        SceneObject child = scene.CreateObject("Child");
        SceneObject grandchild = scene.CreateObject("Grandchild");
        child.Node.SetParent(parent.Node);
        grandchild.Node.SetParent(child.Node);
        grandchild.Tag = "Leaf";
        foreach (SceneObject o in new[] { parent, child, grandchild, scene.CreateObject("Bystander") })
            o.AddComponent<Recorder>();
    });

    [Fact]
    public void ADestroyedObjectStaysInTheGraphUntilTheEndOfTheFrameThenLeavesWithItsSubtree()
    {
        var world = Family();
        SceneObject parent = world.Object("Parent"), child = world.Object("Child"), grandchild = world.Object("Grandchild");
        Recorder childRecorder = child.GetComponent<Recorder>()!;
        bool? seenDuringFrame = null;
        // Bystander's Late runs after Parent's Update, where Destroy is called, so this looks at
        // the graph in the same frame but after the call. The flag starts as null, so the test
        // also fails if the hook does not run at all.
        world.Object("Bystander").GetComponent<Recorder>()!.Then = (self, hook) =>
        {
            if (hook != "Late" || self.Engine.Clock.Frame != 1) return;
            seenDuringFrame = parent.Node.ChildCount == 1 && self.Scene.Find("Child") == child
                && self.Scene.FindWithTag("Leaf") == grandchild && child.IsAlive && childRecorder.IsAlive();
        };
        world.Object("Parent").GetComponent<Recorder>()!.Then = (self, hook) =>
        {
            if (hook == "Update" && self.Engine.Clock.Frame == 1) child.Destroy();
        };
        world.Journal.Clear();

        world.Step();

        Assert.True(seenDuringFrame);
        Assert.Equal(0, parent.Node.ChildCount);
        Assert.False(child.IsAlive);
        Assert.False(grandchild.IsAlive);
        Assert.False(childRecorder.IsAlive());
        Assert.False(child.Node.IsAlive());
        Assert.True(parent.IsAlive);
        Assert.Null(world.Scene.Find("Child"));
        Assert.Null(world.Scene.FindWithTag("Leaf"));
        Assert.DoesNotContain(child, world.Scene.Objects);
        // The destroyed pair's hooks stopped the moment Destroy was called; removal is told once each.
        Assert.Equal(new[]
        {
            "Parent:Update", "Bystander:Update", "Parent:Late", "Bystander:Late", "Grandchild:Removed", "Child:Removed",
        }, world.Journal);

        world.Journal.Clear();
        child.Destroy(); // again, after removal: nothing happens
        world.Step();
        Assert.Equal(new[] { "Parent:Update", "Bystander:Update", "Parent:Late", "Bystander:Late" }, world.Journal);
    }

    /// <summary>
    /// Being destroyed is inherited from the parent while the frame is still open, so a child can
    /// be rescued by moving it before the step that does the removal.
    /// </summary>
    [Fact]
    public void AChildMovedOutFromUnderADestroyedParentSurvivesAndRunsAgain()
    {
        var world = Family();
        SceneObject parent = world.Object("Parent"), child = world.Object("Child"), bystander = world.Object("Bystander");
        world.Journal.Clear();

        parent.Destroy();
        Assert.True(child.IsDestroyed);
        child.Node.SetParent(bystander.Node);
        Assert.False(child.IsDestroyed);
        world.Step();

        Assert.False(parent.IsAlive);
        Assert.True(child.IsAlive);
        Assert.True(world.Object("Grandchild").IsAlive);
        Assert.Same(bystander.Node, child.Node.Parent);
        // Child now hangs under Bystander yet still updates before it, since updates follow
        // creation order and not the tree.
        Assert.Equal(new[] { "Child:Update", "Grandchild:Update", "Bystander:Update" }, world.Journal.Where(l => l.EndsWith(":Update", StringComparison.Ordinal)));
        Assert.Equal(new[] { "Parent:Removed" }, world.Journal.Where(l => l.EndsWith(":Removed", StringComparison.Ordinal)));
    }

    [Fact]
    public void ATweenOnADestroyedObjectIsKilledSilently()
    {
        var world = Family();
        SceneObject child = world.Object("Child");
        bool killed = false;
        // One flag serves both kill callbacks, so either of them firing fails the test.
        Tween tween = child.Node.MoveX(10f, 1f).OnKill(() => killed = true);
        // Only the second part belongs to the destroyed subtree. Bystander lives on, yet losing
        // Grandchild must end the whole sequence.
        Sequence sequence = world.Engine.Tweens.Sequence()
            .Append(world.Object("Bystander").Node.MoveY(1f, 0.1f))
            .Append(world.Object("Grandchild").Node.ScaleTo(2f, 1f))
            .OnKill(() => killed = true);
        world.Step(3);
        // Read before the destruction, so the later equality shows that the tween did not write
        // the position once more in the frame that removed its object.
        float x = child.Node.Position.X;

        world.Object("Parent").Destroy();
        world.Step();

        Assert.False(killed);
        Assert.False(tween.IsPlaying);
        Assert.False(sequence.IsPlaying);
        Assert.Equal(x, child.Node.Position.X);
        Assert.Empty(world.Errors);
        Assert.Equal(0, world.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void AGetterSetterTweenTiedToAnObjectDiesSilentlyWithIt()
    {
        var world = Family();
        float value = 0f;
        bool killed = false;
        // The getter and setter touch only a local variable, so SetTarget is the one link between
        // this tween and Child.
        Tween tween = world.Engine.Tweens.To(() => value, v => value = v, 1f, 1f)
            .SetTarget(world.Object("Child"))
            .OnKill(() => killed = true);
        world.Step(3);
        float reached = value;

        world.Object("Child").Destroy();
        world.Step(90);

        // The tween must have been stopped partway: at 0 or 1 the equality below would hold for a
        // tween that had not begun or had already ended.
        Assert.InRange(reached, 0.01f, 0.99f);
        Assert.Equal(reached, value);
        Assert.False(killed);
        Assert.False(tween.IsPlaying);
    }
}
