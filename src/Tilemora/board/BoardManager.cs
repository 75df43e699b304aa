using Tilemora.Core;
using Tilemora.Platform.Drawing;
using Tilemora.Startup;

namespace Tilemora.Board;

/// <summary>
/// Builds the board: a holder named "Board" with one tile per cell, column by column, one
/// world unit apart and centred on the origin; empties it for a new game; and repaints
/// every tile in its plain look each frame, so a preview painted onto the tiles later in the
/// frame lasts exactly one frame unless it is painted again.
/// </summary>
public sealed class BoardManager : GameBehaviour
{
    public static BoardManager? instance;

    /// <summary>Tiles on each side of the square board a game starts with.</summary>
    public const int StandardSide = 7;

    public int columns = StandardSide;
    public int rows = StandardSide;
    public Template? boardTile;
    public int boardOffset = -3;
    public Node? boardHolder;

    private Sprite? _plainSprite;
    private bool _plainSpriteRead;

    protected override void OnCreate()
    {
        Singleton.Claim(ref instance, this);
    }

    public void Init()
    {
        if (!GameManager.instance!.isTutorial) ClearBoard();
    }

    /// <summary>World position of tile (column, row), computed in whole numbers.</summary>
    public Vector3 TilePosition(int column, int row) => new(boardOffset + column, boardOffset + row, 0f);

    public void ClearBoard()
    {
        if (!boardHolder.IsAlive())
        {
            SceneObject holder = Scene.CreateObject(ObjectNames.Board);
            holder.Tag = Tags.BoardHolder;
            holder.AddComponent<BoardController>();
            boardHolder = holder.Node;
        }
        // Removal happens at the end of the frame; until then old and new tiles stand side by side.
        for (int i = 0; i < boardHolder.ChildCount; i++) boardHolder.GetChild(i).Owner.Destroy();
        if (boardTile is null)
        {
            Log.Error("The board has no tile template; no tiles were built.");
            return;
        }
        for (int column = 0; column < columns; column++)
            for (int row = 0; row < rows; row++)
                Scene.Instantiate(boardTile, TilePosition(column, row), Quaternion.Identity, boardHolder);
    }

    public void ResetBoard()
    {
        if (!boardHolder.IsAlive())
        {
            Log.Error("Error: Tried to reset a non-existent board.");
            return;
        }
        for (int i = 0; i < boardHolder.ChildCount; i++)
        {
            Node tile = boardHolder.GetChild(i);
            if (tile.Owner.Tag != Tags.Board) continue;
            for (int b = 0; b < tile.ChildCount; b++) tile.GetChild(b).Owner.Destroy();
        }
    }

    private void CleanBoard()
    {
        if (!boardHolder.IsAlive())
        {
            Log.Error("Error: Tried to clean a non-existent board.");
            return;
        }
        Sprite? plain = PlainSprite;
        for (int i = 0; i < boardHolder.ChildCount; i++)
        {
            Node tile = boardHolder.GetChild(i);
            if (tile.Owner.Tag != Tags.Board) continue;
            SpriteRenderer? renderer = tile.Owner.GetComponent<SpriteRenderer>();
            if (renderer is null) continue;
            renderer.Sprite = plain;
            renderer.Color = renderer.Color.WithAlpha(1f);
        }
    }

    /// <summary>The sprite of the tile template's renderer: the tiles' plain look.</summary>
    private Sprite? PlainSprite
    {
        get
        {
            if (!_plainSpriteRead)
            {
                _plainSprite = boardTile?.Prototype.GetComponent<SpriteRenderer>()?.Sprite;
                _plainSpriteRead = true;
            }
            return _plainSprite;
        }
    }

    protected override void OnUpdate() => CleanBoard();
}
