using Tilemora.Art;
using Tilemora.Core;
using Tilemora.Flow;

namespace Tilemora.Scenes;

/// <summary>The pause menu's settings button: a cog under the menu's four buttons, in the bar.</summary>
internal static class SettingsButton
{
    public const string Name = "Settings Button";

    public static SceneObject? Build(Scene scene, GameArt art, SettingsScreen screen)
    {
        if (scene.Find(ObjectNames.MenuBar) is not SceneObject bar) return null;
        float y = 1.5f * Layout.MenuButtonSpacing - 4f * Layout.MenuButtonSpacing;
        SceneObject button = SceneKit.Button(scene, Name, bar.Node, new Vector3(0f, y, 0f), art.SettingsButton, Layout.PauseButtonSize, DrawLayerNames.Menu, 1);
        screen.opener = button;
        return button;
    }
}
