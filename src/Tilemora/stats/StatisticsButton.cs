using Tilemora.Flow;

namespace Tilemora.Stats;

/// <summary>The pause menu's button (and the key) that opens the statistics screen.</summary>
public sealed class StatisticsButton : MenuRowButton
{
    /// <summary>The key that opens the statistics while the pause menu is shown.</summary>
    public const string Key = "t";

    /// <summary>The statistics screen; set in the scene.</summary>
    public Template? screen;

    public override void Press()
    {
        if (screen is null || MenuScreen.AnyShown) return;
        // Where the camera comes to rest for the menu, even while it is still sliding there.
        float x = GameController.MenuCameraX;
        Scene.Instantiate(screen, new Vector3(x, 0f, DailyButton.MenuScreenZ), Quaternion.Identity);
    }
}
