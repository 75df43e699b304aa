using Tilemora.Art;
using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Drawing;

namespace Tilemora.Scenes;

/// <summary>
/// One tutorial scene: a game scene whose board comes prepared with a gap, one shape that fits
/// the gap waiting in a holder, and the hand showing the drag from the shape to the gap.
/// </summary>
/// <param name="Filled">The tiles that hold a block from the start.</param>
/// <param name="Gap">The centre of the tiles the shape fits.</param>
internal sealed record TutorialScene(string Name, (int Column, int Row)[] Filled, ShapeTypes Family, int Holder, Vector2 Gap)
{
    /// <summary>Row 3 full but for columns 2 to 4; the straight three goes there.</summary>
    public static readonly TutorialScene First = new(SceneNames.Tutorial1, Rows([3], gapColumns: [2, 3, 4]), ShapeTypes.Shape_I, 1, new Vector2(0f, 0f));

    /// <summary>Rows 0 and 1 full but for columns 5 and 6; the square clears both.</summary>
    public static readonly TutorialScene Second = new(SceneNames.Tutorial2, Rows([0, 1], gapColumns: [5, 6]), ShapeTypes.Shape_O, 2, new Vector2(2.5f, -2.5f));

    /// <summary>A held shape rides this far above the finger, so the finger ends this far below the gap.</summary>
    private const float Lift = 1f;

    /// <summary>The hand starts with its fingertip just under the shape's blocks, still on the shape.</summary>
    private const float UnderShape = 0.05f;

    /// <summary>The hand is drawn larger than the sprite's own size, so it stands out beside the half-size shape it demonstrates.</summary>
    private const float HandScale = 1.35f;

    /// <summary>The blocks already on the board, in the board's own colours.</summary>
    private static readonly BlockTypes[] Colours = [BlockTypes.Block_R, BlockTypes.Block_S, BlockTypes.Block_L, BlockTypes.Block_T, BlockTypes.Block_Z, BlockTypes.Block_O, BlockTypes.Block_X];

    public void Build(Scene scene, GameConfig config, Templates templates)
    {
        MainScene.Build(scene, config, templates, isTutorial: true);
        SceneObject managers = scene.Find(ObjectNames.GameManager)!;
        BoardManager board = managers.GetComponent<BoardManager>()!;
        ShapeManager shapes = managers.GetComponent<ShapeManager>()!;
        // The managers build the board and holders the way a game does; in a tutorial they do it for the scene.
        board.ClearBoard();
        shapes.GenerateShapeHolders();
        foreach ((int column, int row) in Filled)
        {
            Node tile = board.boardHolder!.GetChild(column * board.rows + row);
            Template block = shapes.GetBlockPrefab(Colours[(column + row) % Colours.Length])!;
            scene.Instantiate(block, tile.Position, Quaternion.Identity, tile);
        }

        Node holder = shapes.shapeHolders[Holder];
        SceneObject shape = scene.Instantiate(shapes.GetShapePrefab(Family)!, holder.Position, Quaternion.Identity, holder);
        shape.Node.LocalScale = ShapeController.HolderScale;

        Vector3 home = holder.Position;
        float halfHeight = ShapeHalfHeight(Family) * ShapeController.HolderScale;
        var start = new Vector2(home.X, home.Y - halfHeight - UnderShape);
        var end = new Vector2(Gap.X, Gap.Y - Lift);
        Template hand = HandTemplate(config.Art);
        scene.Instantiate(hand, new Vector3(start, 0f), Quaternion.Identity).GetComponent<HandController>()!.Configure(hand, start, end);
    }

    /// <summary>The hand: its sprite starts see-through, so a new copy shows nothing until its fade begins.</summary>
    private static Template HandTemplate(GameArt art) => new("Hand", scene =>
    {
        SceneObject hand = scene.CreateObject("Hand");
        hand.Node.LocalScale = HandScale;
        SpriteRenderer r = SceneKit.Sprite(hand, art.Hand, DrawLayerNames.Hand);
        r.Color = r.Color.WithAlpha(0f);
        hand.AddComponent<HandController>();
        return hand;
    });

    private static float ShapeHalfHeight(ShapeTypes family)
    {
        float top = 0f;
        foreach (var layout in ShapeLayouts.All)
            if (layout.Family == family)
                foreach (Vector2 offset in layout.Offsets) top = MathF.Max(top, MathF.Abs(offset.Y) + 0.5f);
        return top;
    }

    private static (int, int)[] Rows(int[] rows, int[] gapColumns)
    {
        var cells = new List<(int, int)>();
        foreach (int row in rows)
            for (int column = 0; column < BoardManager.StandardSide; column++)
                if (Array.IndexOf(gapColumns, column) < 0) cells.Add((column, row));
        return cells.ToArray();
    }
}
