using Tilemora.Platform.Input;

namespace Tilemora.Flow;

/// <summary>
/// The keys of the menus and panels, by the names the input gives them: Escape opens, closes
/// and skips; arrows or Tab move the focus; Enter presses what has it. A game controller's d-pad
/// goes by the arrows' names, its A presses as Enter does and its B backs out as Escape does.
/// </summary>
public static class MenuKeys
{
    public const string Escape = "Escape";
    public const string Enter = "Enter";
    public const string Tab = "Tab";
    public const string Up = "Up";
    public const string Down = "Down";
    public const string Left = "Left";
    public const string Right = "Right";

    /// <summary>Enter or the controller's A went down: press what has the focus.</summary>
    public static bool Confirm(IInput input) => input.KeyDown(Enter) || input.KeyDown(KeyName.PadA);

    /// <summary>Escape or the controller's B went down: close, skip, back out.</summary>
    public static bool Back(IInput input) => input.KeyDown(Escape) || input.KeyDown(KeyName.PadB);

    /// <summary>+1 to move the focus on (down, right, Tab), −1 to move it back (up, left), 0 when neither went down.</summary>
    public static int FocusStep(IInput input)
    {
        int step = 0;
        if (input.KeyDown(Down) || input.KeyDown(Right) || input.KeyDown(Tab)) step++;
        if (input.KeyDown(Up) || input.KeyDown(Left)) step--;
        return step;
    }
}
