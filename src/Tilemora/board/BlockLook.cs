using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Drawing;

namespace Tilemora.Board;

/// <summary>
/// A block's two looks, the plain one and the colour-blind aid's; it shows the one the settings
/// ask for from its first frame, and all blocks change together when the setting does.
/// </summary>
public sealed class BlockLook : GameBehaviour
{
    public Sprite? plain;
    public Sprite? aid;

    protected override void OnFirstFrame() =>
        Show(SettingsManager.instance.IsAlive() && SettingsManager.instance!.settings.colourBlindAid);

    public void Show(bool withAid)
    {
        if (Owner.GetComponent<SpriteRenderer>() is { } renderer && (withAid ? aid : plain) is { } sprite) renderer.Sprite = sprite;
    }

    /// <summary>Every block of the scene in the look asked for: those on the board and those of the offered shapes.</summary>
    public static void ShowAll(Scene scene, bool withAid)
    {
        if (BoardManager.instance.IsAlive() && BoardManager.instance!.boardHolder is Node board) ShowUnder(board, withAid);
        var shapes = new List<SceneObject>();
        scene.FindAllWithTag(Tags.Shape, shapes);
        foreach (SceneObject shape in shapes) ShowUnder(shape.Node, withAid);
    }

    private static void ShowUnder(Node node, bool withAid)
    {
        for (int i = 0; i < node.ChildCount; i++)
        {
            Node child = node.GetChild(i);
            child.Owner.GetComponent<BlockLook>()?.Show(withAid);
            ShowUnder(child, withAid);
        }
    }
}
