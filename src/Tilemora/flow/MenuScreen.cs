using Tilemora.Core;

namespace Tilemora.Flow;

/// <summary>
/// A screen opened from the pause menu (the statistics, a notice): while one is shown the menu
/// beneath takes no presses and no keys, so a press or an Escape meant for the screen never
/// also resumes the game. Closing it destroys its object.
/// </summary>
public abstract class MenuScreen : GameBehaviour
{
    private static MenuScreen? _shown;

    /// <summary>Whether a screen stands over the pause menu now.</summary>
    public static bool AnyShown => _shown.IsAlive();

    protected override void OnCreate() => _shown = this;

    protected override void OnRemoved()
    {
        if (ReferenceEquals(_shown, this)) _shown = null;
    }

    public void Close() => Owner.Destroy();

    // A shape picked up beside the screen puts the game back in play; the screen belongs to the menu and goes with it.
    protected override void OnLateUpdate()
    {
        if (GameController.instance?.fsm?.stateName != StateNames.Paused) Close();
    }
}
