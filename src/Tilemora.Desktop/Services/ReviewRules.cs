namespace Tilemora.Desktop.Services;

/// <summary>
/// When the review prompt may ask: not before a number of launches and hours of play, not
/// again within a number of hours of the last time, and never again once the player chose to rate.
/// </summary>
internal sealed record ReviewRules(int MinLaunches = 3, double MinPlayHours = 2, double HoursBetween = 72)
{
    public bool Allow(ReviewRecord record, DateTime utcNow) =>
        !record.Rated
        && record.Launches >= MinLaunches
        && record.PlaySeconds >= MinPlayHours * 3600.0
        && (record.LastShownUtc is not DateTime last || (utcNow - last).TotalHours >= HoursBetween);
}
