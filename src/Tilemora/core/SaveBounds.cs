using Tilemora.Platform.Services;

namespace Tilemora.Core;

/// <summary>
/// The numbers of a <see cref="Save"/> as a game can hold them. A file edited by hand, damaged
/// in a way the reader cannot see, or written by something else may carry any value; one out
/// of range is said once and replaced by a safe one, so no later sum wraps and no later output
/// fails on a value that is not a number.
/// </summary>
public static class SaveBounds
{
    /// <summary>Far above any score a real game reaches, and far enough below the largest int that adding a placement never wraps.</summary>
    public const int MaxScore = 1_000_000_000;

    /// <summary>Brings every number of <paramref name="save"/> into range, warning for each it changes.</summary>
    public static void MakeSane(Save save, ILog log)
    {
        save.score = Score(save.score, "score", log);
        save.best = Score(save.best, "best", log);
        if (save.best < save.score)
        {
            log.Warning($"The saved best {save.best} is below the saved score {save.score}; the best is the score.");
            save.best = save.score;
        }
        if (!float.IsFinite(save.playedTime) || save.playedTime < 0)
        {
            log.Warning($"The saved playedTime {save.playedTime} is not a time; it counts from 0.");
            save.playedTime = 0;
        }
        if (save.launchCount < 0)
        {
            log.Warning($"The saved launchCount {save.launchCount} is below 0; it counts from 0.");
            save.launchCount = 0;
        }
        if (save.isTutorial is not (0 or 1))
        {
            log.Warning($"The saved isTutorial {save.isTutorial} is neither 0 nor 1; the tutorial counts as not finished.");
            save.isTutorial = 1;
        }
    }

    /// <summary>The launch after <paramref name="launchCount"/>, staying at the largest int rather than wrapping.</summary>
    public static int NextLaunch(int launchCount) => launchCount == int.MaxValue ? int.MaxValue : launchCount + 1;

    private static int Score(int value, string name, ILog log)
    {
        if (value is >= 0 and <= MaxScore) return value;
        int safe = value < 0 ? 0 : MaxScore;
        log.Warning($"The saved {name} {value} is outside 0 to {MaxScore}; it is {safe}.");
        return safe;
    }
}
