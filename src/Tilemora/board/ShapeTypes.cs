namespace Tilemora.Board;

/// <summary>The shape families. The values are written to the save file and must not change.</summary>
public enum ShapeTypes
{
    Shape_I = 0,
    Shape_L = 1,
    Shape_O = 2,
    Shape_R = 3,
    Shape_S = 4,
    Shape_T = 5,
    Shape_X = 6,
    Shape_Z = 7,
    Shape_NONE = 8,
}

/// <summary>The looks of one block, numbered like the families; also written to the save file.</summary>
public enum BlockTypes
{
    Block_I = 0,
    Block_L = 1,
    Block_O = 2,
    Block_R = 3,
    Block_S = 4,
    Block_T = 5,
    Block_X = 6,
    Block_Z = 7,
    Block_NONE = 8,
}

/// <summary>One row of the family table: a family and the template that makes a shape of it.</summary>
public sealed record ShapeType(ShapeTypes shapeType, Template shapePrefab);

/// <summary>One row of the block table: a block type and the template of a single block of it.</summary>
public sealed record BlockType(BlockTypes blockType, Template blockPrefab);
