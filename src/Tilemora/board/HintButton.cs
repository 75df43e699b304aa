using Tilemora.Core;
using Tilemora.Flow;

namespace Tilemora.Board;

/// <summary>The pause menu's hint: back to the board, where the hint shows at once.</summary>
public sealed class HintButton : MenuRowButton
{
    public override void Press()
    {
        Hint? hint = Hint.Current;
        if (hint is null) return;
        hint.Request();
        GameController.instance?.fsm?.SwitchState(StateNames.Play);
    }
}
