using System.Globalization;

namespace Tilemora.Stats;

/// <summary>
/// The daily game's day: the UTC date written as the number yyyyMMdd, which is also the seed of
/// its random numbers, so every player's game of one day is dealt alike.
/// </summary>
public static class DailyDate
{
    public static int Of(DateTime utc) => utc.Year * 10000 + utc.Month * 100 + utc.Day;

    /// <summary>The day before <paramref name="day"/>; 0 for a number that is no date.</summary>
    public static int Previous(int day) => TryDate(day, out DateTime d) ? Of(d.AddDays(-1)) : 0;

    public static bool TryDate(int day, out DateTime date) =>
        DateTime.TryParseExact(day.ToString(CultureInfo.InvariantCulture), "yyyyMMdd", CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out date);

    /// <summary>The seed of the day's random numbers: the day's number itself, as <c>--seed</c> takes it.</summary>
    public static ulong Seed(int day) => (ulong)day;
}
