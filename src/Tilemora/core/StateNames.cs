namespace Tilemora.Core;

/// <summary>
/// The names the controllers register their states under. Other components read them from a
/// machine's state name (a block being cleared, the game being over), so they are kept in one place.
/// </summary>
public static class StateNames
{
    public const string Idle = "StateIdle";
    public const string Grabbed = "StateGrabbed";
    public const string Dropped = "StateDropped";
    public const string Placed = "StatePlaced";
    public const string Destroy = "StateDestroy";
    public const string CheckLines = "StateCheckLines";
    public const string Restart = "StateRestart";
    public const string Play = "StatePlay";
    public const string Paused = "StatePaused";
    public const string Gameover = "StateGameover";
}
