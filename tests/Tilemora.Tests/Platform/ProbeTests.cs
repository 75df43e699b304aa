/*
 * Casts rays into scenes of box colliders and checks which box is hit, if any. Box builds an
 * object with one collider, and Probe sends a ray from z = -10 at a given x and y and returns the
 * name of the object hit, or null. The tests cover box edges, the choice among several boxes,
 * turned and scaled parents, and colliders that move, are switched off or are destroyed.
 */
using System.Numerics;
using Tilemora.Platform.Physics;
using Tilemora.Platform.Scenes;

namespace Tilemora.Tests.Platform;

public class ProbeTests
{
    /// <summary>
    /// The position is the middle of the box and the size its full width and height.
    /// </summary>
    private static BoxCollider Box(Scene scene, string name, Vector3 position, Vector2 size, int layer = 0)
    {
        SceneObject o = scene.CreateObject(name);
        o.Node.Position = position;
        o.Layer = layer;
        BoxCollider c = o.AddComponent<BoxCollider>();
        c.Size = size;
        return c;
    }

    private static string? Probe(TestWorld world, float x, float y, int mask = PhysicsWorld.AllLayers) =>
        world.Engine.Physics.Raycast(new Vector3(x, y, -10f), mask, out RaycastHit hit) ? hit.SceneObject!.Name : null;

    [Theory]
    [InlineData(1f, 0.5f, true)]   // corner
    [InlineData(-1f, -0.5f, true)] // opposite corner
    [InlineData(0f, 0.5f, true)]   // top edge
    [InlineData(1.001f, 0f, false)]
    [InlineData(0f, -0.501f, false)]
    public void AProbeHitsInsideTheBoxEdgesIncluded(float x, float y, bool hits)
    {
        // A 2 by 1 box reaches 1 to each side and 0.5 up and down from (3, 4), so the offsets 1
        // and 0.5 lie exactly on its edges.
        var world = new TestWorld(scene => Box(scene, "Box", new Vector3(3f, 4f, 0f), new Vector2(2f, 1f)));
        Assert.Equal(hits ? "Box" : null, Probe(world, 3f + x, 4f + y));
    }

    [Fact]
    public void TheFirstHitIsTheNearestThenTheEarliestMadeOnTheMaskedLayers()
    {
        var world = new TestWorld(scene =>
        {
            // From z = -10 this box is 15 away and the two tied ones 11. The one at z = -20 lies
            // behind the start of the ray.
            Box(scene, "Far", new Vector3(0f, 0f, 5f), Vector2.One);
            Box(scene, "TieFirst", new Vector3(0f, 0f, 1f), Vector2.One, layer: 2);
            Box(scene, "TieSecond", new Vector3(0f, 0f, 1f), Vector2.One);
            Box(scene, "Behind", new Vector3(0f, 0f, -20f), Vector2.One);
        });

        Assert.Equal("TieFirst", Probe(world, 0f, 0f));
        // Layer 0 alone leaves out TieFirst, which is on layer 2, so the second of the tied boxes
        // is found.
        Assert.Equal("TieSecond", Probe(world, 0f, 0f, mask: 1 << 0));
        Assert.Null(Probe(world, 0f, 0f, mask: 1 << 5));

        world.Engine.Physics.Raycast(new Vector3(0.25f, 0f, -10f), 1 << 2, out RaycastHit hit);
        Assert.Equal(new Vector3(0.25f, 0f, 1f), hit.Point);
        Assert.Equal(11f, hit.Distance);
        Assert.Same(world.Object("TieFirst").Node, hit.Node);

        // Inactive objects (or under an inactive parent) and disabled colliders are not there.
        world.Object("TieFirst").SetActive(false);
        SceneObject tieSecond = world.Object("TieSecond");
        // Re-parenting keeps the world position, so the box is still in the ray's path and only
        // its parent's state can hide it.
        tieSecond.Node.SetParent(world.Object("Far").Node);
        world.Object("Far").GetComponent<BoxCollider>()!.Enabled = false;
        world.Object("Far").SetActive(false);
        Assert.Null(Probe(world, 0f, 0f));
    }

    [Fact]
    public void TurnedAndScaledCollidersAreProbedInTheirOwnFrame()
    {
        var world = new TestWorld(scene =>
        {
            SceneObject parent = scene.CreateObject("Parent");
            parent.Node.LocalScale = 2f;
            BoxCollider box = Box(scene, "Box", Vector3.Zero, new Vector2(2f, 1f));
            // The centre is a local offset, so it is scaled and turned with the node. The corner
            // (1.5, 0.5) doubles to (3, 1), and the clockwise turn, which takes (x, y) to (y, -x),
            // brings it to (1, -3).
            box.Center = new Vector2(0.5f, 0f);
            box.Node.SetParent(parent.Node, keepWorld: false);
            parent.Node.RotateOwnAxis(90f);
        });
        // Local x ∈ [-0.5, 1.5], y ∈ [-0.5, 0.5], doubled, then turned clockwise: x ∈ [-1, 1], y ∈ [-3, 1].
        Assert.Equal("Box", Probe(world, 0.9f, -2.9f));
        Assert.Equal("Box", Probe(world, -0.9f, 0.9f));
        Assert.Null(Probe(world, 1.1f, 0f));
        Assert.Null(Probe(world, 0f, 1.1f));
        Assert.Null(Probe(world, 0f, -3.1f));
    }
    [Fact]
    public void CollidersFollowTheirNodesAndParentsAndLeaveWithTheirObjects()
    {
        var world = new TestWorld(scene =>
        {
            SceneObject holder = scene.CreateObject("Holder");
            BoxCollider first = Box(scene, "Pair", Vector3.Zero, Vector2.One);
            first.Node.SetParent(holder.Node);
            // A second collider on the same object, centred 2 to the right, covers x from 1.5 to
            // 2.5 while the first covers -0.5 to 0.5.
            BoxCollider second = first.Owner.AddComponent<BoxCollider>();
            second.Center = new Vector2(2f, 0f);
            Box(scene, "Doomed", new Vector3(-3f, 0f, 0f), Vector2.One);
        });
        Assert.Equal("Pair", Probe(world, 2f, 0f));

        // Both boxes on the node move with the parent, probed before and after a frame.
        world.Object("Holder").Node.Position = new Vector3(10f, 5f, 0f);
        Assert.Equal("Pair", Probe(world, 10f, 5f));
        Assert.Equal("Pair", Probe(world, 12f, 5f));
        Assert.Null(Probe(world, 2f, 0f));
        world.Step();
        Assert.Equal("Pair", Probe(world, 12f, 5f));

        world.Object("Doomed").Destroy();
        world.Step();
        Assert.Null(Probe(world, -3f, 0f));
        // The two left are both colliders of Pair.
        Assert.Equal(2, world.Scene.Registry<ColliderIndex>().Count);
        // The new box takes the place of the destroyed one and must be found without a frame in
        // between.
        Box(world.Scene, "Later", new Vector3(-3f, 0f, 0f), Vector2.One);
        Assert.Equal("Later", Probe(world, -3f, 0f));
    }
}
