/*
 * Pins the order in which a frame runs its hooks, and which collider a press goes to. Recorder
 * components write "Name:Hook" to the world's journal and then call their Then callback, which
 * lets a test act from inside a hook. Most tests let TestWorld run frame 0 on creation, clear the
 * journal, step, and compare the lines. Where frame 0 itself matters or input must come before it,
 * the world is made with step: false.
 */
using System.Numerics;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Physics;
using Tilemora.Platform.Scenes;
using Tilemora.Platform.Tweens;

namespace Tilemora.Tests.Platform;

public class FrameOrderTests
{
    /// <summary>
    /// Makes an object with a recorder, parented before the recorder is added. The order of these
    /// calls is the creation order that the expected journals follow.
    /// </summary>
    private static Recorder Add(Scene scene, string name, Node? parent = null)
    {
        SceneObject o = scene.CreateObject(name);
        if (parent is not null) o.Node.SetParent(parent);
        return o.AddComponent<Recorder>();
    }

    [Fact]
    public void CreationHooksOfABuildRunOnceTheWholeTreeExistsThenEachFrameRunsInItsOrder()
    {
        Recorder? siblingSeenAtCreation = null;
        var world = new TestWorld(scene =>
        {
            TestWorld.AddMainCamera(scene);
            Recorder a = Add(scene, "A");
            a.Owner.AddComponent<BoxCollider>();
            a.Then = (self, hook) =>
            {
                // B is made after A, so finding it here proves that creation hooks wait until the
                // whole build is done.
                if (hook == "Create") siblingSeenAtCreation = scene.Find("B")?.GetComponent<Recorder>();
                // A routine runs up to its first yield as soon as it is started, so in frame 0 its
                // line falls inside A's FirstFrame and before B's. In later frames it resumes
                // between the updates and Late.
                if (hook == "FirstFrame")
                    self.StartRoutine(self.EveryFrame("Routine"));
                // A tween of zero duration ends in the frame that starts it, so its kill callback
                // marks where tweens run: after all updates and before Late.
                if (hook == "Update" && self.Engine.Clock.Frame == 0)
                    self.Engine.Tweens.To(static () => 0f, static _ => { }, 1f, 0f)
                        .OnKill(() => self.Write("TweenKill"));
            };
            Add(scene, "B");
        }, step: false);
        // Pressed before the first frame: the scene is built at that frame's start, so the press finds A.
        world.Engine.Input.PressPointer(new Vector2(270f, 480f));
        world.Step();

        Assert.NotNull(siblingSeenAtCreation);
        Assert.Equal(new[]
        {
            "A:Create", "A:Enable", "B:Create", "B:Enable",
            "A:FirstFrame", "A:Routine", "B:FirstFrame",
            "A:PointerDown",
            "A:Update", "B:Update",
            "A:TweenKill",
            "A:Late", "B:Late",
        }, world.Journal);

        world.Journal.Clear();
        // Far away from A's collider, yet A still gets the release, because that goes to whoever
        // took the press.
        world.Engine.Input.ReleasePointer(new Vector2(0f, 0f));
        world.Step();
        Assert.Equal(new[] { "A:PointerUp", "A:Update", "B:Update", "A:Routine", "A:Late", "B:Late" }, world.Journal);
    }

    [Fact]
    public void UpdatesFollowCreationOrderNotTreeOrder()
    {
        var world = new TestWorld(scene =>
        {
            Recorder first = Add(scene, "First");
            Recorder second = Add(scene, "Second");
            // Under a parent made after both: the tree now reads Third > First, Second.
            Recorder third = Add(scene, "Third");
            first.Node.SetParent(third.Node);
        });
        world.Journal.Clear();
        world.Step();
        Assert.Equal(new[] { "First:Update", "Second:Update", "Third:Update", "First:Late", "Second:Late", "Third:Late" }, world.Journal);
    }

    [Fact]
    public void ObjectsMadeDuringAFrameGetCreationHooksAtOnceAndStartNextFrame()
    {
        var world = new TestWorld(scene =>
        {
            Recorder maker = Add(scene, "Maker");
            maker.Then = (self, hook) =>
            {
                // Frame 1 is the step below, as the world has run frame 0 already. The new
                // object's Create and Enable run at once, inside Maker's Update, but its
                // FirstFrame, Update and Late wait for the next frame.
                if (hook == "Update" && self.Engine.Clock.Frame == 1) Add(self.Scene, "Made");
            };
        });
        world.Journal.Clear();
        world.Step();
        Assert.Equal(new[] { "Maker:Update", "Made:Create", "Made:Enable", "Maker:Late" }, world.Journal);

        world.Journal.Clear();
        world.Step();
        Assert.Equal(new[] { "Made:FirstFrame", "Maker:Update", "Made:Update", "Maker:Late", "Made:Late" }, world.Journal);
    }

    [Fact]
    public void ActivationTurnsASubtreesBehavioursOffAndOnAndAnObjectMadeInactiveStartsOnceActive()
    {
        var world = new TestWorld(scene =>
        {
            Recorder parent = Add(scene, "Parent");
            Add(scene, "Child", parent.Node);
            // Made inactive: it still gets Create, but Enable and FirstFrame wait until it is
            // switched on.
            Add(scene, "Dormant").Owner.SetActive(false);
        });
        Assert.Equal(new[] { "Parent:Create", "Parent:Enable", "Child:Create", "Child:Enable", "Dormant:Create" }, world.Journal.Take(5));
        Assert.DoesNotContain(world.Journal, l => l.StartsWith("Dormant:", StringComparison.Ordinal) && l != "Dormant:Create");

        world.Journal.Clear();
        world.Object("Parent").SetActive(false);
        world.Step();
        // Switching off the parent reaches the child too. Neither runs in the step that follows,
        // and Dormant is still off, so these two lines are the whole journal.
        Assert.Equal(new[] { "Parent:Disable", "Child:Disable" }, world.Journal);

        world.Journal.Clear();
        // Objects are listed in creation order, so 0 is Parent and 2 is Dormant.
        world.Scene.Objects[0].SetActive(true);
        world.Scene.Objects[2].SetActive(true);
        world.Step();
        // Only Dormant gets a FirstFrame. Parent and Child had theirs in frame 0, and switching
        // them on again does not repeat it.
        Assert.Equal(new[]
        {
            "Parent:Enable", "Child:Enable", "Dormant:Enable",
            "Dormant:FirstFrame", "Parent:Update", "Child:Update", "Dormant:Update", "Parent:Late", "Child:Late", "Dormant:Late",
        }, world.Journal);
    }

    [Fact]
    public void ATemplateBuiltAtRunTimeGetsItsCreationHooksOnceItsTreeExists()
    {
        var template = new Template("Pair", scene =>
        {
            Recorder root = Add(scene, "Root");
            Add(scene, "Leaf", root.Node);
            return root.Owner;
        });
        var world = new TestWorld(_ => { });
        world.Journal.Clear();

        // Called between frames: the creation hooks have already run when this returns, with no
        // step needed.
        SceneObject made = world.Scene.Instantiate(template, new Vector3(1f, 2f, 0f), Quaternion.Identity);
        Assert.Equal(new[] { "Root:Create", "Root:Enable", "Leaf:Create", "Leaf:Enable" }, world.Journal);
        Assert.NotNull(made.Node.FindChild("Leaf")?.Owner.GetComponent<Recorder>());
        Assert.Equal(new Vector3(1f, 2f, 0f), made.Node.Position);

        // The prototype is for reading only: its behaviours never run.
        Assert.Equal("Leaf", template.Prototype.Node.GetChild(0).Owner.Name);
        // Still the four lines of the instance, so building and reading the prototype wrote
        // nothing.
        Assert.Equal(4, world.Journal.Count);
    }

    [Fact]
    public void ACreationHookThatBuildsATemplateQueuesItBehindTheOthers()
    {
        var template = new Template("Child", scene => Add(scene, "Built").Owner);
        var world = new TestWorld(scene =>
        {
            Recorder a = Add(scene, "A");
            a.Then = (self, hook) =>
            {
                // Runs while the build's creation hooks are still being worked through. Built
                // therefore waits behind B, but it is in time for the FirstFrame pass of the same
                // frame.
                if (hook == "Create") self.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            };
            Add(scene, "B");
        });
        Assert.Equal(new[]
        {
            "A:Create", "A:Enable", "B:Create", "B:Enable", "Built:Create", "Built:Enable",
            "A:FirstFrame", "B:FirstFrame", "Built:FirstFrame",
        }, world.Journal.Take(9));
    }

    /// <summary>
    /// Each value is one rule for choosing between overlapping colliders. The switch in the test
    /// sets it up so that, where it can, a weaker rule would pick Under instead.
    /// </summary>
    public enum Tie
    {
        NearerZ, HigherLayer, HigherOrder, GroupOrderOverOwn, OutermostGroupDecides, MemberOrderInGroup, LaterInTree, LaterInTreeMadeEarlier,
        InnerGroupsInOneOuterGroup, InnerGroupWithoutOwnSpriteInOneOuterGroup,
    }

    /// <summary>
    /// Two overlapping colliders under the press; "Over" should get it in every case. Except in the
    /// last case "Over" is made first, so that creation order alone would not pick it.
    /// </summary>
    [Theory]
    [InlineData(Tie.NearerZ)]
    [InlineData(Tie.HigherLayer)]
    [InlineData(Tie.HigherOrder)]
    [InlineData(Tie.GroupOrderOverOwn)]
    [InlineData(Tie.OutermostGroupDecides)]
    [InlineData(Tie.MemberOrderInGroup)]
    [InlineData(Tie.LaterInTree)]
    [InlineData(Tie.LaterInTreeMadeEarlier)]
    [InlineData(Tie.InnerGroupsInOneOuterGroup)]
    [InlineData(Tie.InnerGroupWithoutOwnSpriteInOneOuterGroup)]
    public void ThePressGoesToTheNearestColliderThenTheOneOnTopAndTheReleaseFollowsIt(Tie tie)
    {
        var sprite = new Sprite("s", new Texture("t", 1, 1, new byte[4]), new PixelRect(0, 0, 1, 1), 1f);
        var world = new TestWorld(scene =>
        {
            scene.Engine!.DrawLayers.Define("Back", "Front");
            TestWorld.AddMainCamera(scene);
            SceneObject group = scene.CreateObject("Group");
            group.AddComponent<DrawGroup>();
            // LaterInTree leaves all else equal, so Over has to be made second to come later in
            // the tree. The other cases make it first.
            string[] names = tie == Tie.LaterInTree ? new[] { "Under", "Over" } : new[] { "Over", "Under" };
            foreach (string name in names)
            {
                bool over = name == "Over";
                Recorder r = Add(scene, name);
                r.Owner.Layer = over ? 0 : 3; // presses see every physics layer
                r.Owner.AddComponent<BoxCollider>().Size = new Vector2(2f, 2f);
                SpriteRenderer sr = r.Owner.AddComponent<SpriteRenderer>();
                sr.Sprite = sprite;
                switch (tie)
                {
                    case Tie.NearerZ:
                        // The camera looks from negative z, so -1 is nearer. Distance is compared
                        // first and beats Under's higher layer.
                        r.Node.Position = new Vector3(0f, 0f, over ? -1f : 0f);
                        sr.DrawLayer = over ? "Back" : "Front";
                        break;
                    case Tie.HigherLayer:
                        sr.DrawLayer = over ? "Front" : "Back";
                        // Under has the higher order, which must not count across different
                        // layers.
                        sr.DrawOrder = over ? 0 : 5;
                        break;
                    case Tie.HigherOrder:
                        sr.DrawOrder = over ? 2 : 1;
                        break;
                    case Tie.GroupOrderOverOwn:
                        sr.DrawOrder = over ? 0 : 9;
                        // The groups' 4 against 3 decides, not the sprites' own 0 against 9.
                        r.Owner.AddComponent<DrawGroup>().DrawOrder = over ? 4 : 3;
                        break;
                    case Tie.OutermostGroupDecides:
                        // The inner groups favour Under with 9 against 0, but each sits in an
                        // outer group of its own, and those decide with 4 against 3.
                        r.Owner.AddComponent<DrawGroup>().DrawOrder = over ? 0 : 9;
                        SceneObject outer = scene.CreateObject(name + " group");
                        outer.AddComponent<DrawGroup>().DrawOrder = over ? 4 : 3;
                        r.Node.SetParent(outer.Node);
                        break;
                    case Tie.MemberOrderInGroup:
                        // Both share the one outer group, so that is a tie and their own orders
                        // inside it decide.
                        sr.DrawOrder = over ? 5 : 0;
                        r.Node.SetParent(group.Node);
                        break;
                    case Tie.InnerGroupsInOneOuterGroup:
                        // Inside one outer group each inner group sorts as one; the sprites' own orders stay inside them.
                        sr.DrawOrder = over ? 0 : 9;
                        r.Owner.AddComponent<DrawGroup>().DrawOrder = over ? 2 : 1;
                        r.Node.SetParent(group.Node);
                        break;
                    case Tie.InnerGroupWithoutOwnSpriteInOneOuterGroup:
                        // A dragged shape over a tile: the shape's group is on a higher layer and draws only through its children.
                        DrawGroup inner = r.Owner.AddComponent<DrawGroup>();
                        // The layer is compared before the order, so Front at 0 beats Back at 1.
                        inner.DrawLayer = over ? "Front" : "Back";
                        inner.DrawOrder = over ? 0 : 1;
                        sr.DrawLayer = "Back";
                        if (over)
                        {
                            // Over's collider sits on an object that draws nothing itself. Its
                            // place on top has to come from its group, whose only visible member
                            // is the child block.
                            sr.Enabled = false;
                            SceneObject block = scene.CreateObject("Block");
                            block.Node.SetParent(r.Node);
                            block.AddComponent<SpriteRenderer>().Sprite = sprite;
                        }
                        r.Node.SetParent(group.Node);
                        break;
                }
            }
            // Over, made first, now comes last in the tree: under a root made after everything.
            if (tie == Tie.LaterInTreeMadeEarlier) scene.Find("Over")!.Node.SetParent(scene.CreateObject("Holder").Node);
        });
        world.Journal.Clear();

        // Both boxes are 2 by 2 around the origin and so cover (0.5, 0.5). The release at (4, 4)
        // is outside both and must still reach the object that was pressed.
        world.Engine.Input.PressPointer(world.ToScreen(new Vector2(0.5f, 0.5f)));
        world.Step();
        world.Engine.Input.ReleasePointer(world.ToScreen(new Vector2(4f, 4f)));
        world.Step();

        // All pointer lines are compared, so this also shows that Under heard neither the press
        // nor the release.
        Assert.Equal(new[] { "Over:PointerDown", "Over:PointerUp" },
            world.Journal.Where(l => l.Contains("Pointer", StringComparison.Ordinal)));
    }

    /// <summary>A hook that throws is logged as an error and every other hook of the frame still runs.</summary>
    [Theory]
    [InlineData("Create")]
    [InlineData("Enable")]
    [InlineData("FirstFrame")]
    [InlineData("PointerDown")]
    [InlineData("Update")]
    [InlineData("Late")]
    [InlineData("Routine")]
    [InlineData("TweenSetter")]
    [InlineData("TweenKill")]
    [InlineData("Removed")]
    public void AHookThatThrowsIsLoggedAndTheFrameGoesOn(string failing)
    {
        var world = new TestWorld(scene =>
        {
            TestWorld.AddMainCamera(scene);
            Recorder thrower = Add(scene, "Thrower");
            thrower.Owner.AddComponent<BoxCollider>();
            thrower.Then = (self, hook) =>
            {
                // The recorder calls this after writing its line, so the exception leaves the hook
                // itself, just as it would from a behaviour's own code.
                if (hook == failing) throw new InvalidOperationException("Boom");
                if (hook == "FirstFrame" && failing == "Routine") self.StartRoutine(FailsOnResume());
                // These failures have to be provoked from a running frame: Removed needs a
                // destroyed object, and the tween cases need a tween whose setter or kill callback
                // throws.
                if (hook == "Update" && self.Engine.Clock.Frame == 1)
                {
                    if (failing == "Removed") self.Owner.Destroy();
                    if (failing == "TweenSetter")
                        self.Engine.Tweens.To(static () => 0f, static _ => throw new InvalidOperationException("Boom"), 1f, 0.1f);
                    if (failing == "TweenKill")
                        self.Engine.Tweens.To(static () => 0f, static _ => { }, 1f, 0f)
                            .OnKill(static () => throw new InvalidOperationException("Boom"));
                }
            };
            Add(scene, "Other");
        }, step: false);
        world.Engine.Input.PressPointer(new Vector2(270f, 480f));

        world.Step(3);

        Assert.Contains(world.Errors, e => e.Contains("Boom", StringComparison.Ordinal));
        Assert.Equal(new[] { "Other:Create", "Other:Enable", "Other:FirstFrame" }, world.Journal.Where(l => l.StartsWith("Other:", StringComparison.Ordinal)).Take(3));
        // Three steps give exactly three updates, so Other missed none in the frame of the failure
        // or after it.
        Assert.Equal(3, world.Journal.Count(l => l == "Other:Update"));
        Assert.Equal(3, world.Journal.Count(l => l == "Other:Late"));

        static IEnumerator<object?> FailsOnResume()
        {
            // The first part runs inside StartRoutine, so yielding once moves the throw to the
            // next frame, where the engine itself resumes the routine.
            yield return null;
            throw new InvalidOperationException("Boom");
        }
    }
}
