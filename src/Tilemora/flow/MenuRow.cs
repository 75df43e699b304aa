using Tilemora.Core;

namespace Tilemora.Flow;

/// <summary>
/// One button of the pause menu's row of extra buttons: a plate with a short label that the
/// pointer, the keys and the pad press like the menu's own four. What it does is the subclass's.
/// </summary>
public abstract class MenuRowButton : GameBehaviour
{
    /// <summary>The words a player reads for the button (on the plate, and wherever a label is shown).</summary>
    public string label = "";

    /// <summary>Runs in the frame of the press, while the game is in "StatePaused".</summary>
    public abstract void Press();
}

/// <summary>
/// The pause menu's row of extra buttons, below the menu's four. The game controller hands it
/// every press its own buttons do not take.
/// </summary>
public sealed class MenuRow : GameBehaviour
{
    public static MenuRow? instance;

    /// <summary>The row's buttons in order; set by the scene.</summary>
    public readonly List<MenuRowButton> buttons = new(4);

    protected override void OnCreate() => Singleton.Claim(ref instance, this);

    /// <summary>Presses the row's button that is <paramref name="pressed"/>; false when it is none of them.</summary>
    public bool Press(SceneObject pressed)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            if (buttons[i].Owner != pressed) continue;
            buttons[i].Press();
            return true;
        }
        return false;
    }
}
