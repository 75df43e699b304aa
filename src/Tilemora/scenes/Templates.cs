/*
 * Holds one template for each thing the game makes copies of, with the building code in lambdas
 * and private methods that take the scene to build in. The constructor's order matters: a shape's
 * builder holds on to its block's template, so Blocks is filled before Shapes, and the last
 * game-over panel exists before the panels that lead to it. Blocks is indexed by the BlockTypes
 * value and Shapes by the place in ShapeLayouts.All. ShapeTable and BlockTable rely on those same
 * indexes to pair each template with its type.
 */
using Tilemora.Art;
using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Drawing;

namespace Tilemora.Scenes;

/// <summary>The templates the game instantiates: the tile, one block per block type, one shape per family, the score popup, the game-over panels.</summary>
public sealed class Templates
{
    public Templates(GameArt art)
    {
        Tile = new Template("Tile", scene => BuildTile(scene, art));
        Blocks = new Template[Palette.BlockTypeCount];
        for (int t = 0; t < Blocks.Length; t++)
        {
            // A fresh copy for each turn of the loop. The lambda would otherwise share t, and a
            // builder run after the loop would see its final value, Blocks.Length.
            var type = (BlockTypes)t;
            Blocks[t] = new Template(type.ToString(), scene => BuildBlock(scene, art, type));
        }
        Shapes = new Template[ShapeLayouts.All.Length];
        for (int i = 0; i < Shapes.Length; i++)
        {
            var layout = ShapeLayouts.All[i];
            // Needs the BlockTypes values to run from 0 without gaps, below
            // Palette.BlockTypeCount. The shape's blocks come from this template, so a change in
            // BuildBlock reaches the shapes too.
            Template block = Blocks[(int)layout.Block];
            Shapes[i] = new Template(layout.Family.ToString(), scene => BuildShape(scene, layout.Family, layout.Offsets, block));
        }
        ScorePopup = new Template("Score Popup", BuildPopup);
        // Made first because it is handed to both the reward panel and the first panel, which thus
        // share one template.
        Template final = PanelTemplates.GameOver(art);
        PreGameOver = PanelTemplates.PreGameOver(art, PanelTemplates.GameOverReward(art, final), final);
    }

    public Template Tile { get; }
    public Template[] Blocks { get; }
    public Template[] Shapes { get; }
    public Template ScorePopup { get; }

    /// <summary>The first game-over panel; it leads on to the others.</summary>
    public Template PreGameOver { get; }

    /// <summary>
    /// Makes a new array at each call, though its entries refer to the same templates.
    /// </summary>
    public ShapeType[] ShapeTable()
    {
        var table = new ShapeType[Shapes.Length];
        for (int i = 0; i < Shapes.Length; i++) table[i] = new ShapeType(ShapeLayouts.All[i].Family, Shapes[i]);
        return table;
    }

    public BlockType[] BlockTable()
    {
        var table = new BlockType[Blocks.Length];
        for (int i = 0; i < Blocks.Length; i++) table[i] = new BlockType((BlockTypes)i, Blocks[i]);
        return table;
    }

    private static SceneObject BuildTile(Scene scene, GameArt art)
    {
        SceneObject tile = scene.CreateObject("Tile");
        tile.Tag = Tags.Board;
        SceneKit.Sprite(tile, art.Tile, DrawLayerNames.Board, order: 0);
        SceneKit.Collider(tile, Vector2.One, PhysicsLayers.Tiles);
        DrawGroup group = tile.AddComponent<DrawGroup>();
        group.DrawLayer = DrawLayerNames.Board;
        group.DrawOrder = 1;
        return tile;
    }

    private static SceneObject BuildBlock(Scene scene, GameArt art, BlockTypes type)
    {
        SceneObject block = scene.CreateObject(type.ToString());
        // One above the tile's own sprite, which has order 0, so a block put on a tile shows over
        // it.
        SceneKit.Sprite(block, art.Block((int)type), DrawLayerNames.Board, order: 1);
        block.AddComponent<FiniteStateMachine>();
        block.AddComponent<BlockController>().blockType = type;
        BlockLook look = block.AddComponent<BlockLook>();
        // Both looks are stored here, and the sprite above starts as the plain one.
        look.plain = art.Block((int)type);
        look.aid = art.AidBlock((int)type);
        return block;
    }

    private static SceneObject BuildShape(Scene scene, ShapeTypes family, Vector2[] offsets, Template block)
    {
        SceneObject shape = scene.CreateObject(family.ToString());
        shape.Tag = Tags.Shape;
        shape.AddComponent<FiniteStateMachine>();
        shape.AddComponent<ShapeController>().shapeType = family;
        DrawGroup group = shape.AddComponent<DrawGroup>();
        group.DrawLayer = DrawLayerNames.Shape;

        // Reversed extremes, so the first offset replaces both. The list must hold at least one
        // offset, or the box below has no meaningful size.
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector2 offset in offsets)
        {
            // Blocks are made in the order of the list, which puts the reference block first.
            scene.Instantiate(block, new Vector3(offset, 0f), Quaternion.Identity, shape.Node);
            min = Vector2.Min(min, offset);
            max = Vector2.Max(max, offset);
        }
        // Each block's square is one unit; the box covers them all plus a margin.
        Vector2 size = max - min + Vector2.One + new Vector2(2f * Layout.ShapeColliderMargin);
        // For Shape_S the offsets run from -1 to 1 across and from -0.5 to 0.5 up, so the box is 3
        // by 2 before the margin, centred on 0. Taking the centre from the extremes keeps the
        // blocks covered even if a family's offsets are not centred.
        SceneKit.Collider(shape, size, layer: 0, center: (min + max) * 0.5f);
        return shape;
    }

    /// <summary>
    /// The label gets no text here, only its look.
    /// </summary>
    private static SceneObject BuildPopup(Scene scene)
    {
        SceneObject popup = scene.CreateObject("Score Popup");
        SceneKit.Label(popup, Layout.PopupFontSize, Palette.Gold, DrawLayerNames.Popup);
        popup.AddComponent<VisualScoreIncrease>();
        return popup;
    }
}
