namespace Tilemora.Flow;

/// <summary>
/// Where the game-over panels stand and how long their moves take, in world units and seconds.
/// Every panel rises from below into the middle and leaves off the top, overshooting a little.
/// </summary>
public static class PanelTimings
{
    /// <summary>The reward and the final panel start here, below the view.</summary>
    public static readonly Vector3 Start = new(0f, -11f, 0f);

    /// <summary>The notice waits this long before the board dims.</summary>
    public const float NoticeDelay = 0.5f;
    public const float DimSeconds = 0.25f;
    public const float DimAlpha = 0.5f;
    public const float NoticeRiseSeconds = 0.4f;
    public const float NoticeHoldSeconds = 1.5f;
    public const float NoticeLeaveSeconds = 0.4f;
    public const float NoticeLeaveY = 9f;

    /// <summary>The reward and the final panel enter and leave in this long.</summary>
    public const float PanelMoveSeconds = 0.5f;
    public const float PanelLeaveY = 11f;

    /// <summary>The final panel's exit clears the board's dimming from this far into it.</summary>
    public const float UndimAt = 0.25f;
}
