using Tilemora.Flow;

namespace Tilemora.Scenes;

/// <summary>The pause menu's settings button, on the row of extra buttons: it opens the settings screen.</summary>
internal sealed class SettingsButton : MenuRowButton
{
    public const string Name = "Settings Button";

    public override void Press() => SettingsScreen.instance?.Open();
}
