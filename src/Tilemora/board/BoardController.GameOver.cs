namespace Tilemora.Board;

public sealed partial class BoardController
{
    /// <summary>
    /// Whether no offered shape fits anywhere: the line check asks it after every placement
    /// outside the tutorial. Until the game flow is in place the game always goes on.
    /// </summary>
    public bool checkGameOver() => false;
}
