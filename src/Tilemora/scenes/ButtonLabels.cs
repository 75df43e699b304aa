using Tilemora.Art;
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Drawing;

namespace Tilemora.Scenes;

/// <summary>The labels of the icon buttons, each to the right of its button, hidden until the hover or the key focus shows it.</summary>
internal static class ButtonLabels
{
    private const float TextSize = 0.34f;
    private const float Gap = 0.12f;
    /// <summary>In front of its button, so the label is never hidden behind the button it names.</summary>
    private const float Depth = -0.05f;
    /// <summary>After the menu row's text on the same layer, so a label draws over the buttons it passes.</summary>
    private const int LabelOrder = 5;

    private static readonly (string Button, string Label)[] Named =
    {
        (ObjectNames.MenuButton, "Menu"),
        (ObjectNames.PlayButton, "Resume"),
        (ObjectNames.RestartButton, "Restart"),
        (ObjectNames.MusicButton, "Music"),
        (ObjectNames.SoundButton, "Sound"),
    };

    public static ButtonHints Build(Scene scene, SceneObject on)
    {
        var buttons = new List<SceneObject>();
        var labels = new List<SceneObject>();
        foreach ((string name, string text) in Named)
        {
            if (scene.Find(name) is not SceneObject button) continue;
            float half = button.GetComponent<Platform.Physics.BoxCollider>()?.Size.X / 2f ?? 0.5f;
            SceneObject label = SceneKit.Child(scene, name + " Label", button.Node, new Vector3(half + Gap, 0f, Depth));
            TextLabel t = SceneKit.Label(label, TextSize, Palette.TextFace, DrawLayerNames.Menu, TextAlign.Left);
            t.Text = text;
            t.DrawOrder = LabelOrder;
            label.SetActive(false);
            buttons.Add(button);
            labels.Add(label);
        }
        ButtonHints hints = on.AddComponent<ButtonHints>();
        hints.buttons = buttons.ToArray();
        hints.labels = labels.ToArray();
        return hints;
    }
}
