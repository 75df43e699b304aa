using Tilemora.Art;
using Tilemora.Core;
using Tilemora.Flow;

namespace Tilemora.Scenes;

/// <summary>The pause menu's key focus: a frame among its four buttons, top to bottom, then the row of extra buttons, drawn over the bar.</summary>
internal static class PauseMenuFocus
{
    public static KeyFocus? Build(Scene scene, GameArt art, IReadOnlyList<SceneObject>? row = null)
    {
        SceneObject? bar = scene.Find(ObjectNames.MenuBar);
        string[] names = { ObjectNames.PlayButton, ObjectNames.RestartButton, ObjectNames.MusicButton, ObjectNames.SoundButton };
        var buttons = new SceneObject[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            SceneObject? button = scene.Find(names[i]);
            if (bar is null || button is null) return null;
            buttons[i] = button;
        }
        if (row is not null) buttons = [.. buttons, .. row];
        return PanelTemplates.FocusFrame(scene, art, bar!.Node, DrawLayerNames.Menu, Layout.PanelFrameOrder, buttons);
    }
}
