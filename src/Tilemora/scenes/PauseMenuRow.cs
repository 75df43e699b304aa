using Tilemora.Art;
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Drawing;

namespace Tilemora.Scenes;

/// <summary>
/// Builds the pause menu's row of extra buttons under the "Menu Bar", below its four buttons:
/// small labelled plates, two to a line, so the row wraps inside the bar's width. A new screen
/// adds its button with one <see cref="Add{T}"/>; the keys reach it in the order it was added.
/// </summary>
internal sealed class PauseMenuRow
{
    private const int PerLine = 2;
    private const float TopY = -4.15f;
    private const float LineSpacing = 0.95f;
    private const float ColumnSpacing = 0.95f;
    private const float LabelSize = 0.25f;
    private static readonly Vector2 PlateSize = new(0.92f, 0.8f);

    private readonly Scene _scene;
    private readonly GameArt _art;
    private readonly Node _bar;
    private readonly MenuRow _row;
    private readonly List<SceneObject> _buttons = new(4);

    private PauseMenuRow(Scene scene, GameArt art, Node bar, MenuRow row)
    {
        _scene = scene;
        _art = art;
        _bar = bar;
        _row = row;
    }

    /// <summary>The row under the scene's "Menu Bar"; none when the scene has no bar.</summary>
    public static PauseMenuRow? Build(Scene scene, GameArt art)
    {
        SceneObject? bar = scene.Find(ObjectNames.MenuBar);
        if (bar is null) return null;
        SceneObject row = SceneKit.Child(scene, ObjectNames.MenuRow, bar.Node, Vector3.Zero);
        return new PauseMenuRow(scene, art, bar.Node, row.AddComponent<MenuRow>());
    }

    /// <summary>The row's buttons in the order they were added: the keys' order after the menu's four.</summary>
    public IReadOnlyList<SceneObject> Buttons => _buttons;

    /// <summary>
    /// Adds a button named <paramref name="name"/> (the name the hit test and the tests find it by)
    /// showing <paramref name="label"/>; its <typeparamref name="T"/> says what a press does.
    /// </summary>
    public T Add<T>(string name, string label) where T : MenuRowButton, new()
    {
        int i = _buttons.Count;
        float x = (i % PerLine - (PerLine - 1) / 2f) * ColumnSpacing;
        float y = TopY - i / PerLine * LineSpacing;
        SceneObject button = SceneKit.Child(_scene, name, _bar, new Vector3(x, y, 0f));
        PanelTemplates.Plate(button, _art, PlateSize, DrawLayerNames.Menu, Layout.PanelPlateOrder);
        TextLabel text = SceneKit.Label(button, LabelSize, Palette.TextFace, DrawLayerNames.Menu);
        text.Text = label;
        // Above the focus ring, last on the menu's layer: the text then draws in one run with the labels that follow.
        text.DrawOrder = Layout.PanelTextOrder;
        SceneKit.Collider(button, PlateSize, PhysicsLayers.Buttons);
        T press = button.AddComponent<T>();
        press.label = label;
        _row.buttons.Add(press);
        _buttons.Add(button);
        return press;
    }
}
