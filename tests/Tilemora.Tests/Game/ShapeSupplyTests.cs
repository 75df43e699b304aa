/*
 * Checks how shapes get from the template list to the player: the list is shuffled into a bag, the
 * bag is dealt into three holders below the board, and the offered shapes can be turned. Tests
 * that change the list rebuild the bag or call Init afterwards, since the harness has already
 * dealt from the full list. Stepping the game also deals into fresh holders and lets the shapes
 * fly up.
 */
using Tilemora.Board;
using Tilemora.Platform.Scenes;

namespace Tilemora.Tests.Game;

[Collection(GameCollection.Name)]
public sealed class ShapeSupplyTests
{
    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(77UL)]
    public void A_bag_of_two_is_always_dealt_second_then_first(ulong seed)
    {
        using var game = new GameHarness(seed);
        Template a = game.Shapes.shapes[0], b = game.Shapes.shapes[1];
        game.Shapes.shapes = new[] { a, b };
        game.Shapes.GenerateShapeBag();
        // With two entries, only the swapped order leaves neither at its own place, so every seed
        // must give it.
        Assert.Equal(new[] { b, a }, game.Shapes.shapeBag);

        game.Shapes.GenerateShapeHolders();
        game.Shapes.GenerateShapeObjects();
        string[] dealt = game.Shapes.shapeHolders.Select(h => h.GetChild(0).Owner.Name).ToArray();
        // The bag runs out after two shapes; the third holder is served from a refilled bag, which
        // starts with the second template again.
        Assert.Equal(new[] { b.Name, a.Name, b.Name }, dealt);
    }

    [Fact]
    public void After_a_shuffle_no_entry_of_a_fresh_bag_stands_at_its_place()
    {
        using var game = new GameHarness(seed: 9);
        // One shuffle could meet the rule by chance, so it is repeated, and entries are compared
        // by reference.
        for (int i = 0; i < 200; i++)
        {
            game.Shapes.GenerateShapeBag();
            for (int k = 0; k < game.Shapes.shapes.Length; k++)
                Assert.NotSame(game.Shapes.shapes[k], game.Shapes.shapeBag[k]);
        }
    }

    [Fact]
    public void Dealt_shapes_are_turned_zero_to_two_quarter_turns_never_three_and_fly_up_to_half_scale()
    {
        var seen = new HashSet<int>();
        for (ulong seed = 1; seed <= 12; seed++)
        {
            // Disposed at the end of each pass, before the next seed makes its game, as an older
            // game may not be stepped once a newer one exists.
            using var game = new GameHarness(seed);
            for (int round = 0; round < 5; round++)
            {
                game.Shapes.GenerateShapeHolders();
                // Gives the new holders time to be dealt to and the shapes time to finish their
                // flight; before that they are neither home nor idle.
                game.Step(40);
                foreach (Node holder in game.Shapes.shapeHolders)
                {
                    ShapeController shape = holder.GetChild(0).Owner.GetComponent<ShapeController>()!;
                    seen.Add(shape.shapeRotation);
                    Assert.Equal(holder.Position, shape.Node.Position);
                    Assert.Equal(0.5f, shape.Node.LocalScale);
                    Assert.Equal("StateIdle", shape.fsm!.stateName);
                }
            }
        }
        // 12 seeds, 5 rounds and 3 holders give 180 shapes, plenty for each turn to occur. A
        // single shape turned three times would add a 3 and fail the comparison.
        Assert.Equal(new[] { 0, 1, 2 }, seen.Order());
    }

    [Fact]
    public void Holders_stand_below_the_board_and_a_full_set_deals_nothing()
    {
        using var game = new GameHarness();
        float[] xs = game.Shapes.shapeHolders.Select(h => h.LocalPosition.X).ToArray();
        Assert.Equal(new[] { -2.5f, 0f, 2.5f }, xs);
        Assert.All(game.Shapes.shapeHolders, h => Assert.Equal(-5f, h.LocalPosition.Y));
        Assert.All(game.Shapes.shapeHolders, h => Assert.Equal("Board", h.Parent!.Owner.Name));

        int bag = game.Shapes.shapeBag.Count;
        game.Shapes.GenerateShapeObjects();
        // The harness starts with all holders full, so an unchanged bag count shows that nothing
        // was drawn.
        Assert.Equal(bag, game.Shapes.shapeBag.Count);
    }

    /// <summary>
    /// Start, degrees and expected count: from 3, a half turn gives (3 + 2) % 4 = 1.
    /// </summary>
    public static TheoryData<int, float, int> Turns => new()
    {
        { 3, 90f, 0 },
        { 3, 180f, 1 },
        { 1, 90f, 2 },
        { 0, 270f, 3 },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Turning_counts_quarter_turns_modulo_four_and_keeps_the_blocks_upright(int start, float degrees, int expected)
    {
        using var game = new GameHarness();
        ShapeController shape = game.Offer(0, ShapeTypes.Shape_L);
        // Sets only the counter; the shape itself is not turned, which is enough for the modulo
        // check.
        shape.shapeRotation = start;
        shape.RotateShape90(degrees);
        Assert.Equal(expected, shape.shapeRotation);
        // W is the cosine of half the angle, so an upright block has 1 or -1, both meaning no
        // rotation. A quarter turn left on a block would give about 0.71.
        Assert.All(shape.blocks, b => Assert.True(MathF.Abs(b.Rotation.W) > 0.99999f, $"{b.Rotation}"));
    }

    [Fact]
    public void A_quarter_turn_moves_a_block_from_the_right_to_below()
    {
        using var game = new GameHarness();
        ShapeController shape = game.Offer(0, ShapeTypes.Shape_I);
        Node right = shape.blocks[2];
        float scale = shape.Node.LocalScale;
        shape.RotateShape90(90f);
        // Dividing by the shape's scale turns the world offset back into whole tiles, so the
        // expected values hold for a shape offered at reduced size. Going from right to below
        // means positive degrees turn clockwise.
        System.Numerics.Vector3 offset = (right.Position - shape.Node.Position) / scale;
        Assert.Equal(0f, offset.X, 4);
        Assert.Equal(-1f, offset.Y, 4);
    }

    [Fact]
    public void The_turn_key_turns_every_offered_shape_and_an_empty_holder_is_left_alone()
    {
        using var game = new GameHarness();
        int[] before = game.Shapes.shapeHolders.Select(h => h.GetChild(0).Owner.GetComponent<ShapeController>()!.shapeRotation).ToArray();
        game.Engine.Input.PressKey("c");
        // The key press is only acted on when a frame runs.
        game.Step();
        int[] after = game.Shapes.shapeHolders.Select(h => h.GetChild(0).Owner.GetComponent<ShapeController>()!.shapeRotation).ToArray();
        Assert.Equal(before.Select(r => (r + 1) % 4), after);

        // There is nothing to assert here: the call passes if it does not throw on a node without
        // children.
        game.Shapes.RotateShape90(game.Scene.CreateObject("Empty").Node, 90f);
    }

    [Fact]
    public void A_family_without_a_template_logs_the_error_and_gives_nothing()
    {
        using var game = new GameHarness();
        Assert.Null(game.Shapes.GetShapePrefab(ShapeTypes.Shape_NONE));
        Assert.Null(game.Shapes.GetBlockPrefab((BlockTypes)42));
        // Both lookups log the same text, the block one included, hence two entries.
        Assert.Equal(2, game.Log.Count("No matching shape prefab found"));
    }

    [Fact]
    public void An_empty_shape_list_deals_nothing_and_says_so_once()
    {
        using var game = new GameHarness();
        game.Shapes.shapes = Array.Empty<Template>();
        // Init runs again so that the holders are set up anew against the empty list; the shapes
        // dealt earlier would otherwise still hang there.
        game.Shapes.Init();
        game.Step(10);
        Assert.All(game.Shapes.shapeHolders, h => Assert.Equal(0, h.ChildCount));
        // The holders stay empty for all ten frames, yet the message must not come again with each
        // frame.
        Assert.Equal(1, game.Log.Count("There are no shapes to deal: the shape list is empty."));
    }
}
