using System.Numerics;
using Tilemora.Platform.Services;
using Tilemora.Board;
using Tilemora.Tests.Game;

namespace Tilemora.Tests.Flow;

/// <summary>The rewarded continue's deal: new holders, two one-block shapes and the bag's next shape, first or last.</summary>
[Collection(GameCollection.Name)]
public sealed class GameFlowRewardTests
{
    private static ShapeTypes Family(Node holder) => holder.GetChild(0).Owner.GetComponent<ShapeController>()!.shapeType;

    /// <summary>The game's own random numbers, keeping each whole number drawn from a range of at most two: the deal's draws for a single block (a dealt shape's turn comes from a range of three).</summary>
    private sealed class DrawRecorder(IRandom inner) : IRandom
    {
        public List<int> SingleBlockDraws { get; } = new();

        public int Range(int minInclusive, int maxExclusive)
        {
            int drawn = inner.Range(minInclusive, maxExclusive);
            if (maxExclusive < 3) SingleBlockDraws.Add(drawn);
            return drawn;
        }

        public float Range(float min, float max) => inner.Range(min, max);
    }

    [Fact]
    public void Two_single_blocks_and_the_bags_next_shape_never_in_the_middle()
    {
        // Both first draws come up among these seeds: the bag's shape first, and last.
        var places = new HashSet<int>();
        for (ulong seed = 1; seed <= 12; seed++) places.Add(DealAndCheck(seed));
        Assert.Equal(new HashSet<int> { 0, 2 }, places);
    }

    /// <returns>The holder the bag's shape went to.</returns>
    private static int DealAndCheck(ulong seed)
    {
        var random = new DrawRecorder(new SeededRandom(seed));
        using var game = new GameHarness(seed, random: random);
        game.Step(30);
        Node[] oldHolders = game.Shapes.shapeHolders.ToArray();
        SceneObject[] oldShapes = oldHolders.Select(h => h.GetChild(0).Owner).ToArray();
        ShapeTypes next = Enum.Parse<ShapeTypes>(game.Shapes.shapeBag[0].Name);
        int bagBefore = game.Shapes.shapeBag.Count;
        random.SingleBlockDraws.Clear();

        game.Shapes.GenerateRewardShapeObjects();

        List<Node> holders = game.Shapes.shapeHolders;
        Assert.Equal(3, holders.Count);
        Assert.All(holders, h => Assert.DoesNotContain(h, oldHolders));
        Assert.All(holders, h => Assert.Equal(1, h.ChildCount));
        ShapeTypes[] families = holders.Select(Family).ToArray();
        int bagAt = families[0] == ShapeTypes.Shape_X ? 2 : 0;
        Assert.Equal(next, families[bagAt]);
        Assert.Equal(ShapeTypes.Shape_X, families[1]);
        Assert.Equal(ShapeTypes.Shape_X, families[2 - bagAt]);
        // A draw for every holder while fewer than two single blocks are out: none is left for the third after two.
        Assert.Equal(bagAt == 0 ? new[] { 1, 0, 0 } : new[] { 0, 0 }, random.SingleBlockDraws);
        // Only the one shape left the bag (it holds at least two here, so it was not refilled).
        Assert.Equal(bagBefore - 1, game.Shapes.shapeBag.Count);

        // Dealt like any shape: five units below the holder, up to two to either side, turned 0 to 2 quarter turns.
        foreach (Node h in holders)
        {
            Vector3 local = h.GetChild(0).LocalPosition;
            Assert.Equal(-5f, local.Y, 4);
            Assert.InRange(local.X, -2f, 2f);
            Assert.InRange(h.GetChild(0).Owner.GetComponent<ShapeController>()!.shapeRotation, 0, 2);
        }
        game.Step();
        Assert.All(oldShapes, s => Assert.False(s.IsAlive));
        game.Step(60);
        Assert.All(holders, h => Assert.Equal(h.Position, h.GetChild(0).Position));
        Assert.Equal(3, game.Shapes.shapeHolders.Count(h => h.ChildCount == 1));
        return bagAt;
    }

    [Fact]
    public void A_bag_left_with_one_shape_is_filled_and_shuffled_again_at_once()
    {
        using var game = new GameHarness();
        Template last = game.Shapes.GetShapePrefab(ShapeTypes.Shape_T)!;
        game.Shapes.shapeBag.Clear();
        game.Shapes.shapeBag.Add(last);
        game.Shapes.GenerateRewardShapeObjects();

        Assert.Contains(ShapeTypes.Shape_T, game.Shapes.shapeHolders.Select(Family));
        Assert.Equal(game.Shapes.shapes.Length, game.Shapes.shapeBag.Count);
        Assert.NotEqual(game.Shapes.shapes, game.Shapes.shapeBag);
    }

    [Fact]
    public void Without_a_template_for_the_single_block_the_bag_deals_every_holder()
    {
        using var game = new GameHarness();
        game.Shapes.shapeTypeArray = game.Shapes.shapeTypeArray.Where(t => t.shapeType != ShapeTypes.Shape_X).ToArray();
        game.Shapes.shapeBag.RemoveAll(t => t.Name == nameof(ShapeTypes.Shape_X));
        Template[] expected = game.Shapes.shapeBag.Take(3).ToArray();

        game.Shapes.GenerateRewardShapeObjects();

        Assert.True(game.Log.Contains("No matching shape prefab found"));
        Assert.Equal(expected.Select(t => t.Name), game.Shapes.shapeHolders.Select(h => Family(h).ToString()));
    }

    [Theory]
    [InlineData(2, 1ul)] [InlineData(2, 2ul)] [InlineData(2, 3ul)] [InlineData(2, 4ul)]
    [InlineData(4, 1ul)] [InlineData(4, 2ul)] [InlineData(4, 3ul)] [InlineData(4, 4ul)]
    public void Other_numbers_of_holders_give_two_single_blocks_at_most_and_bag_shapes_after(int holders, ulong seed)
    {
        using var game = new GameHarness(seed);
        game.Shapes.numberOfShapes = holders;
        game.Shapes.GenerateRewardShapeObjects();

        ShapeTypes[] families = game.Shapes.shapeHolders.Select(Family).ToArray();
        Assert.Equal(holders, families.Length);
        if (holders == 2)
            Assert.Equal(ShapeTypes.Shape_X, families[1]);
        else
        {
            Assert.Equal(2, families.Take(3).Count(f => f == ShapeTypes.Shape_X));
            Assert.NotEqual(ShapeTypes.Shape_X, families[3]);
        }
    }
}
