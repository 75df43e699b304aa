/*
 * Lays out the statistics panel inside a template's builder and wires its parts into the
 * StatsScreen component. One running y walks down from the first row through the named rows, the
 * best games' heading and the best games, so a change to a spacing or a count moves everything
 * listed after it. The title and the two choices stand at fixed heights outside that walk, and the
 * lists must end above the choices. Text and Choice make the pieces as children of the panel.
 */
using Tilemora.Art;
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Drawing;
using Tilemora.Stats;

namespace Tilemora.Scenes;

/// <summary>The statistics screen: a tall panel of named rows, the ten best games, and its two choices at the foot.</summary>
internal static class StatsScreenTemplate
{
    private const float Width = 7.2f;
    private const float Height = 12.4f;
    private const float TitleY = 5.55f;
    private const float FirstRowY = 4.75f;
    private const float RowSpacing = 0.43f;
    private const float TopSpacing = 0.36f;
    /// <summary>
    /// Half the panel's width is 3.6, so names and values start 0.4 in from its edges.
    /// </summary>
    private const float Side = 3.2f;
    private const float TitleSize = Layout.ScreenTitleSize;
    private const float RowSize = 0.3f;
    private const float TopSize = 0.26f;
    private const float ChoiceY = -5.5f;
    private static readonly Vector2 ChoicePlate = new(3.3f, 0.8f);
    /// <summary>
    /// A plate 3.3 wide centred here runs from 0.1 to 3.4, which leaves 0.2 between the two plates
    /// and 0.2 to the panel's edge.
    /// </summary>
    private const float ChoiceX = 1.75f;
    /// <summary>Extra room above the best games' heading, so the two lists read apart.</summary>
    private const float BestGamesGap = 0.2f;
    /// <summary>Nearer the pointer than the panel's own box, so the plate, not the panel, answers.</summary>
    private const float ChoiceDepth = -0.01f;

    public const string Name = "Statistics";
    public const string ResetButton = "Reset Statistics";
    public const string CloseButton = "Close Statistics";

    public static Template Build(GameArt art) =>
        new(Name, scene =>
        {
            SceneObject panel = PanelTemplates.Panel(scene, art, Name, new Vector2(Width, Height));
            // The panel takes the pointer everywhere on it, so a press between its rows reaches nothing beneath.
            SceneKit.Collider(panel, new Vector2(Width, Height), PhysicsLayers.Buttons);
            StatsScreen screen = panel.AddComponent<StatsScreen>();

            Text(scene, panel, Name, 0f, TitleY, TitleSize, TextAlign.Center);
            float y = FirstRowY;
            // Index i here belongs to index i of StatsScreen.Rows, so whoever fills in a value
            // finds its label by the row's place.
            screen.values = new TextLabel[StatsScreen.Rows.Length];
            for (int i = 0; i < StatsScreen.Rows.Length; i++, y -= RowSpacing)
            {
                Text(scene, panel, StatsScreen.Rows[i], -Side, y, RowSize, TextAlign.Left);
                screen.values[i] = Text(scene, panel, "0", Side, y, RowSize, TextAlign.Right);
                // Text names its objects alike; this name tells one value from another.
                screen.values[i].Owner.Name = "Value " + StatsScreen.Rows[i];
            }
            // y already stands one row below the last row here. With 10 rows it would be 4.75 -
            // 4.3 = 0.45, the heading would land at 0.25 and the first best game at -0.18.
            y -= BestGamesGap;
            Text(scene, panel, "Best games", 0f, y, RowSize, TextAlign.Center).FaceColor = Palette.Gold;
            y -= RowSpacing;
            screen.best = new TextLabel[GameStats.TopCount];
            for (int i = 0; i < screen.best.Length; i++, y -= TopSpacing)
            {
                // Empty to begin with, so a place without a game shows nothing.
                screen.best[i] = Text(scene, panel, "", -Side, y, TopSize, TextAlign.Left);
                screen.best[i].Owner.Name = "Best Game " + (i + 1);
            }

            screen.resetButton = Choice(scene, art, panel, ResetButton, "Reset statistics", -ChoiceX);
            screen.closeButton = Choice(scene, art, panel, CloseButton, "Close", ChoiceX);
            screen.focus = PanelTemplates.FocusFrame(scene, art, panel.Node, DrawLayerNames.Panel, Layout.PanelFrameOrder, screen.resetButton, screen.closeButton);
            // Index 1 is the close button, second in the list given to FocusFrame, so the focus
            // does not begin on the choice that resets. Swapping the two there would change that.
            screen.focus.FocusOn(1);
            return panel;
        });

    private static SceneObject Choice(Scene scene, GameArt art, SceneObject panel, string name, string text, float x)
    {
        SceneObject o = SceneKit.Child(scene, name, panel.Node, new Vector3(x, ChoiceY, 0f));
        PanelTemplates.Plate(o, art, ChoicePlate, DrawLayerNames.Panel, Layout.PanelPlateOrder);
        TextLabel label = SceneKit.Label(o, RowSize, Palette.TextFace, DrawLayerNames.Panel);
        label.Text = text;
        label.DrawOrder = Layout.PanelTextOrder;
        // Keeps x and y and only brings the choice forward. Plate, label and box are all on this
        // one object, so they move together.
        o.Node.LocalPosition = new Vector3(x, ChoiceY, ChoiceDepth);
        // The same size as the plate, so the area that answers a press is the one that is drawn.
        SceneKit.Collider(o, ChoicePlate, PhysicsLayers.Buttons);
        return o;
    }

    private static TextLabel Text(Scene scene, SceneObject panel, string text, float x, float y, float size, TextAlign align)
    {
        SceneObject o = SceneKit.Child(scene, "Text", panel.Node, new Vector3(x, y, 0f));
        TextLabel label = SceneKit.Label(o, size, Palette.TextFace, DrawLayerNames.Panel, align);
        label.Text = text;
        label.DrawOrder = Layout.PanelTextOrder;
        return label;
    }
}
