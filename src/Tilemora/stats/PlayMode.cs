namespace Tilemora.Stats;

/// <summary>
/// Which game "Main" plays, the main one or the day's, and the clock that says which day it is.
/// One object for the whole run, so the choice outlives the scene change that makes it.
/// </summary>
public sealed class PlayMode
{
    public bool Daily { get; set; }

    /// <summary>The clock of the daily game's day; the tests set their own.</summary>
    public Func<DateTime> UtcNow { get; init; } = () => DateTime.UtcNow;

    public int Today => DailyDate.Of(UtcNow());
}
