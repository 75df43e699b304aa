using Tilemora.Art;
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Drawing;

namespace Tilemora.Scenes;

/// <summary>
/// The settings screen's panel: a title, one row a setting (its name on the left, its value on the
/// right) and Done, with the gold key focus. It stands just in front of everything the pointer can
/// press, and a box the size of any view behind the rows takes every press that misses them.
/// </summary>
internal static class SettingsScreenBuild
{
    private const float Width = 6.6f;
    private const float Height = 10.2f;
    private const float RowHeight = 0.95f;
    private const float FirstRowY = 3.3f;
    private const float TitleY = 4.35f;
    private const float TextSize = 0.36f;
    private const float Depth = -0.3f;
    private const float NameX = -2.85f, ValueX = 2.85f;
    /// <summary>Set apart from the rows above it, so the way out reads as its own choice.</summary>
    private const float DoneGap = 0.35f;
    private const float RowDepth = -0.1f;
    /// <summary>Inset from the screen's sides and from the next row, so a press between rows finds none.</summary>
    private const float RowInsetX = 0.4f, RowInsetY = 0.1f;
    private static readonly Vector2 DonePlate = new(3.2f, 0.85f);
    /// <summary>Larger than any view: the open screen takes every press, so none reaches the game behind it.</summary>
    private static readonly Vector2 PressCatcher = new(100f, 100f);
    private const int BodyOrder = Layout.PanelBodyOrder, PlateOrder = Layout.PanelPlateOrder,
        FrameOrder = Layout.PanelFrameOrder, TextOrder = Layout.PanelTextOrder;

    private static readonly string[] Names =
    {
        "Music volume", "Sound volume", "Animation speed", "Reduced motion", "Colour-blind aid", "Mute in background", "Full screen", "Done",
    };

    /// <summary>Builds the screen, closed; call before the managers, so that it takes the input before them.</summary>
    public static SettingsScreen Build(Scene scene, GameArt art)
    {
        SceneObject root = scene.CreateObject("Settings Screen");
        root.Node.Position = new Vector3(0f, 0f, Depth);
        DrawGroup group = root.AddComponent<DrawGroup>();
        group.DrawLayer = DrawLayerNames.Panel;
        SpriteRenderer body = SceneKit.Sprite(root, art.Panel, DrawLayerNames.Panel, BodyOrder);
        body.DrawMode = SpriteDrawMode.Sliced;
        body.Size = new Vector2(Width, Height);
        SceneKit.Collider(root, PressCatcher, PhysicsLayers.Buttons);
        Text(scene, root, "Settings", new Vector3(0f, TitleY, 0f), Layout.ScreenTitleSize, TextAlign.Center, Palette.TextFace);

        var rows = new SceneObject[Names.Length];
        var values = new TextLabel?[Names.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            bool done = i == Names.Length - 1;
            // In front of the box behind them, so a press on a row finds the row.
            SceneObject row = SceneKit.Child(scene, Names[i], root.Node, new Vector3(0f, FirstRowY - i * RowHeight - (done ? DoneGap : 0f), RowDepth));
            SceneKit.Collider(row, new Vector2(Width - RowInsetX, RowHeight - RowInsetY), PhysicsLayers.Buttons);
            if (done)
            {
                SpriteRenderer plate = SceneKit.Sprite(row, art.ButtonPlate, DrawLayerNames.Panel, PlateOrder);
                plate.DrawMode = SpriteDrawMode.Sliced;
                plate.Size = DonePlate;
                Text(scene, row, Names[i], Vector3.Zero, TextSize, TextAlign.Center, Palette.TextFace);
            }
            else
            {
                Text(scene, row, Names[i], new Vector3(NameX, 0f, 0f), TextSize, TextAlign.Left, Palette.TextFace);
                values[i] = Text(scene, row, "", new Vector3(ValueX, 0f, 0f), TextSize, TextAlign.Right, Palette.Gold);
            }
            rows[i] = row;
        }

        SceneObject holder = scene.CreateObject("Settings");
        SettingsScreen screen = holder.AddComponent<SettingsScreen>();
        screen.panel = root;
        screen.rows = rows;
        screen.values = values;
        screen.focus = PanelTemplates.FocusFrame(scene, art, root.Node, DrawLayerNames.Panel, FrameOrder, rows);
        root.SetActive(false);
        return screen;
    }

    private static TextLabel Text(Scene scene, SceneObject parent, string text, Vector3 at, float size, TextAlign align, Color face)
    {
        SceneObject o = SceneKit.Child(scene, "Text", parent.Node, at);
        TextLabel label = SceneKit.Label(o, size, face, DrawLayerNames.Panel, align);
        label.Text = text;
        label.DrawOrder = TextOrder;
        return label;
    }
}
