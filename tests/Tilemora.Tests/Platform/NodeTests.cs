/*
 * Checks how a node's world position, turn and scale follow from its own local values and those of
 * its parent, and what re-parenting keeps. The tests set local or world values on small parent and
 * child scenes, then read the other side back through Near and SameTurn, which allow for rounding.
 * Expected values are worked out by hand in the order scale, turn, move.
 */
using System.Numerics;
using Tilemora.Platform.Scenes;

namespace Tilemora.Tests.Platform;

public class NodeTests
{
    private const float Tolerance = 1e-5f;

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, found {actual}");
    }

    private static void SameTurn(Quaternion expected, Quaternion actual)
    {
        // q and -q are the same turn.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - Tolerance, $"expected {expected}, found {actual}");
    }

    private static (TestWorld World, Node Parent, Node Child) ParentAndChild()
    {
        var world = new TestWorld(scene =>
        {
            SceneObject parent = scene.CreateObject("Parent");
            scene.CreateObject("Child").Node.SetParent(parent.Node, keepWorld: false);
        });
        return (world, world.Object("Parent").Node, world.Object("Child").Node);
    }

    [Fact]
    public void AChildsWorldPlacementComposesItsParentsPositionTurnAndScale()
    {
        var (_, parent, child) = ParentAndChild();
        parent.Position = new Vector3(2f, 3f, 1f);
        parent.RotateOwnAxis(90f);
        parent.LocalScale = 2f;
        child.LocalPosition = new Vector3(1f, 0f, 0.5f);
        child.LocalScale = 1.5f;

        // The local (1, 0, 0.5) doubles to (2, 0, 1), turns clockwise to (0, -2, 1) and moves by
        // (2, 3, 1) to (2, 1, 2).
        Near(new Vector3(2f, 1f, 2f), child.Position);
        Assert.Equal(3f, child.WorldScale);
        Near(new Vector3(0f, -1f, 0f), Vector3.Transform(Vector3.UnitX, child.Rotation));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));

        // Cached world values follow a later move of the parent.
        parent.Position = new Vector3(0f, 0f, 0f);
        Near(new Vector3(0f, -2f, 1f), child.Position);

        child.Position = new Vector3(4f, 0f, 0f);
        // Setting the world position works backwards: (4, 0, 0) turned back is (0, 4, 0), and
        // halved it is (0, 2, 0).
        Near(new Vector3(0f, 2f, 0f), child.LocalPosition);
    }

    [Theory]
    [InlineData(90f, 0f, -1f)]
    [InlineData(180f, -1f, 0f)]
    [InlineData(-90f, 0f, 1f)]
    [InlineData(450f, 0f, -1f)]
    public void RotateOwnAxisTurnsClockwiseOnScreen(float degrees, float x, float y)
    {
        var (_, parent, child) = ParentAndChild();
        child.LocalPosition = new Vector3(1f, 0f, 0f);
        parent.RotateOwnAxis(degrees);
        // The child sits one unit along x, so its world position shows the turn directly: 90
        // degrees takes it to (0, -1), and 450 ends in the same place.
        Near(new Vector3(x, y, 0f), child.Position);
    }

    [Fact]
    public void SetParentKeepsTheWorldPlacementOrTheLocalOneAndAppendsTheChildLast()
    {
        var world = new TestWorld(scene =>
        {
            foreach (string name in new[] { "Old", "New", "Sibling", "Moved" }) scene.CreateObject(name);
        });
        Node old = world.Object("Old").Node, target = world.Object("New").Node, moved = world.Object("Moved").Node;
        // Sibling goes under the target first, so the later check can tell appending from
        // inserting in front.
        world.Object("Sibling").Node.SetParent(target);
        old.Position = new Vector3(-1f, 2f, 0f);
        old.RotateOwnAxis(30f);
        old.LocalScale = 0.5f;
        target.Position = new Vector3(3f, -4f, 2f);
        target.RotateOwnAxis(-75f);
        target.LocalScale = 4f;
        moved.SetParent(old, keepWorld: false);
        moved.LocalPosition = new Vector3(1f, 1f, 1f);
        moved.RotateOwnAxis(10f);
        // World values are noted while the node is under the old parent, whose position, turn and
        // scale all differ from the target's.
        Vector3 position = moved.Position;
        Quaternion rotation = moved.Rotation;
        float scale = moved.WorldScale;

        moved.SetParent(target);

        Near(position, moved.Position);
        SameTurn(rotation, moved.Rotation);
        // The world scale stays 0.5 under a parent of scale 4, so the local scale has to become
        // 0.125.
        Assert.Equal(scale, moved.WorldScale, 5);
        Assert.Same(target, moved.Parent);
        Assert.Equal(new[] { "Sibling", "Moved" }, new[] { target.GetChild(0).Owner.Name, target.GetChild(1).Owner.Name });
        Assert.Equal(0, old.ChildCount);

        moved.SetParent(null);
        Assert.Null(moved.Parent);
        Near(position, moved.Position);
        // Without a parent, local and world values are the same.
        Near(position, moved.LocalPosition);
        Assert.Equal(scale, moved.LocalScale, 5);

        // This equals the old world position. Kept as a local value under the target, it now leads
        // to a different world position.
        Vector3 local = moved.LocalPosition;
        moved.SetParent(target, keepWorld: false);
        Near(local, moved.LocalPosition);
        Near(target.TransformPoint(local), moved.Position);

        // The moved node is a child of the target at this point, so this call would close a loop.
        Assert.Throws<InvalidOperationException>(() => target.SetParent(moved));
    }
}
