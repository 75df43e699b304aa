using Tilemora.Board;

namespace Tilemora.Scenes;

/// <summary>
/// Each family's block offsets in tile units around the centre of the blocks' bounding box;
/// the first block listed is the reference block of the placement check.
/// </summary>
internal static class ShapeLayouts
{
    public static readonly (ShapeTypes Family, BlockTypes Block, Vector2[] Offsets)[] All =
    {
        (ShapeTypes.Shape_I, BlockTypes.Block_I, new Vector2[] { new(-1, 0), new(0, 0), new(1, 0) }),
        (ShapeTypes.Shape_L, BlockTypes.Block_L, new Vector2[] { new(-1, 1), new(-1, 0), new(-1, -1), new(0, -1), new(1, -1) }),
        (ShapeTypes.Shape_O, BlockTypes.Block_O, new Vector2[] { new(-0.5f, 0.5f), new(0.5f, 0.5f), new(-0.5f, -0.5f), new(0.5f, -0.5f) }),
        (ShapeTypes.Shape_R, BlockTypes.Block_R, new Vector2[] { new(-0.5f, 0.5f), new(-0.5f, -0.5f), new(0.5f, -0.5f) }),
        (ShapeTypes.Shape_S, BlockTypes.Block_S, new Vector2[] { new(-1, -0.5f), new(0, -0.5f), new(0, 0.5f), new(1, 0.5f) }),
        (ShapeTypes.Shape_T, BlockTypes.Block_T, new Vector2[] { new(-1, 0.5f), new(0, 0.5f), new(1, 0.5f), new(0, -0.5f) }),
        (ShapeTypes.Shape_X, BlockTypes.Block_X, new Vector2[] { new(0, 0) }),
        (ShapeTypes.Shape_Z, BlockTypes.Block_Z, new Vector2[] { new(-1, 0.5f), new(0, 0.5f), new(0, -0.5f), new(1, -0.5f) }),
    };
}
