using System.Numerics;
using Tilemora.Board;
using Tilemora.Core;

namespace Tilemora.Tests.Game;

/// <summary>A waiting shape is taken by a press anywhere in its holder's slot, however small the shape; a press between slots takes none.</summary>
[Collection(GameCollection.Name)]
public sealed class SlotPickUpTests
{
    public static TheoryData<string, ShapeTypes, Vector2, int?> Presses => new()
    {
        // Offsets from the middle holder's centre; the slot is 2.2 units square.
        { "the one block itself", ShapeTypes.Shape_X, new Vector2(0f, 0f), 1 },
        { "a corner of the one block's slot", ShapeTypes.Shape_X, new Vector2(-1.05f, 1.05f), 1 },
        { "the other corner", ShapeTypes.Shape_X, new Vector2(1.05f, -1.05f), 1 },
        { "beside a large shape, in its slot", ShapeTypes.Shape_L, new Vector2(1.05f, 0.9f), 1 },
        { "between the middle and the right slot", ShapeTypes.Shape_X, new Vector2(1.25f, 0f), null },
        { "just past the slot's top", ShapeTypes.Shape_X, new Vector2(0f, 1.2f), null },
        { "the right slot's near corner", ShapeTypes.Shape_X, new Vector2(1.45f, -1.0f), 2 },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_in_a_slot_picks_up_its_shape_and_one_between_slots_picks_up_none(string where, ShapeTypes family, Vector2 offset, int? taken)
    {
        using var game = new GameHarness();
        ShapeController[] offered = { game.Offer(0, ShapeTypes.Shape_X), game.Offer(1, family), game.Offer(2, ShapeTypes.Shape_X) };
        Vector3 middle = game.Shapes.shapeHolders[1].Position;

        game.Down(new Vector2(middle.X, middle.Y) + offset);
        game.Step(2);

        for (int i = 0; i < offered.Length; i++)
            Assert.True((offered[i].fsm!.stateName == StateNames.Grabbed) == (taken == i), $"{where}: holder {i} is {offered[i].fsm!.stateName}");
    }

    [Fact]
    public void A_shape_out_of_its_holder_answers_only_on_its_blocks_and_back_home_on_its_whole_slot_again()
    {
        using var game = new GameHarness();
        ShapeController shape = game.Offer(1, ShapeTypes.Shape_X);
        Vector3 home = game.Shapes.shapeHolders[1].Position;
        var corner = new Vector2(home.X - 1.05f, home.Y + 1.05f);

        // Dragged away and let go off the board, it flies back; a press on the slot's corner while it flies takes nothing.
        game.Drag(shape, new Vector2(0f, 6f), release: false);
        game.Up(new Vector2(0f, 5f));
        game.Step();
        game.Down(corner);
        game.Step();
        game.Up(corner);
        game.Step(60);
        Assert.Equal(StateNames.Idle, shape.fsm!.stateName);

        game.Down(corner);
        game.Step(2);
        Assert.Equal(StateNames.Grabbed, shape.fsm!.stateName);
    }
}
