namespace Tilemora.Stats;

/// <summary>One finished game in the table of best games.</summary>
public readonly record struct BestGame(DateTime EndedUtc, int Score, int Lines, bool Daily);

/// <summary>
/// What one game has done so far. Kept in the statistics file while the game is open, so a
/// game resumed after a quit goes on counting where it stopped and is counted once, when it ends.
/// </summary>
public sealed class GameTally
{
    public int placements;
    public int lines;
    public int mostLines;
    public int continues;
    public int hints;
    public double seconds;
    /// <summary>The best score as this game began: ending above it is a new best.</summary>
    public int bestBefore;
    /// <summary>For the daily game, the day it belongs to (yyyyMMdd); 0 for the main game.</summary>
    public int day;

    /// <summary>Nothing placed yet: a game left now was never played (a hint alone does not make one).</summary>
    public bool IsEmpty => placements == 0;

    public void CopyTo(GameTally into)
    {
        into.placements = placements;
        into.lines = lines;
        into.mostLines = mostLines;
        into.continues = continues;
        into.hints = hints;
        into.seconds = seconds;
        into.bestBefore = bestBefore;
        into.day = day;
    }
}

/// <summary>The daily game's record: the day last finished, its score, the best daily score, and the days in a row.</summary>
public sealed class DailyRecord
{
    /// <summary>yyyyMMdd of the last day whose daily game was finished; 0 before the first.</summary>
    public int lastDay;
    public int lastScore;
    public int bestScore;
    public int streak;

    /// <summary>The days in a row as they stand on <paramref name="today"/>: a day missed since the last one breaks them.</summary>
    public int StreakOn(int today) =>
        lastDay == today || lastDay == DailyDate.Previous(today) ? streak : 0;

    /// <summary>Whether the daily game of <paramref name="today"/> has been played to its end.</summary>
    public bool FinishedOn(int today) => lastDay == today;

    public void CopyTo(DailyRecord into)
    {
        into.lastDay = lastDay;
        into.lastScore = lastScore;
        into.bestScore = bestScore;
        into.streak = streak;
    }
}

/// <summary>
/// Everything the statistics keep across games: totals, records, the ten best games, the daily
/// record, and the tallies of the games still open.
/// </summary>
public sealed class GameStats
{
    /// <summary>How many games the table of best games keeps.</summary>
    public const int TopCount = 10;

    public int gamesPlayed;
    public long totalScore;
    public int bestScore;
    public long linesCleared;
    public int mostLines;
    public long placements;
    public int continues;
    public int hints;
    public double playSeconds;
    public readonly List<BestGame> top = new(TopCount + 1);
    public DailyRecord daily = new();

    /// <summary>The open main game and the open daily game; each is counted once, when it ends.</summary>
    public GameTally current = new();
    public GameTally dailyCurrent = new();

    public double AverageScore => gamesPlayed == 0 ? 0 : (double)totalScore / gamesPlayed;

    public GameTally Open(bool daily) => daily ? dailyCurrent : current;

    /// <summary>Makes <paramref name="into"/> hold what this holds, in records of its own, reusing them: a copy that asks for no memory.</summary>
    public void CopyTo(GameStats into)
    {
        into.gamesPlayed = gamesPlayed;
        into.totalScore = totalScore;
        into.bestScore = bestScore;
        into.linesCleared = linesCleared;
        into.mostLines = mostLines;
        into.placements = placements;
        into.continues = continues;
        into.hints = hints;
        into.playSeconds = playSeconds;
        into.top.Clear();
        into.top.AddRange(top);
        daily.CopyTo(into.daily);
        current.CopyTo(into.current);
        dailyCurrent.CopyTo(into.dailyCurrent);
    }

    /// <summary>
    /// Counts a finished game into the totals and the table, and closes its tally: the next game
    /// starts a fresh one from the best score it ends with.
    /// </summary>
    public void Finish(GameTally game, int score, int best, DateTime endedUtc)
    {
        gamesPlayed++;
        totalScore += Math.Max(0, score);
        bestScore = Math.Max(bestScore, score);
        linesCleared += game.lines;
        mostLines = Math.Max(mostLines, game.mostLines);
        placements += game.placements;
        continues += game.continues;
        hints += game.hints;
        playSeconds += game.seconds;
        AddToTop(new BestGame(endedUtc, score, game.lines, game.day != 0));
        if (game.day != 0) FinishDaily(game.day, score);
        Reset(game, best);
    }

    /// <summary>Starts a tally afresh for a game that begins with <paramref name="best"/> as the best.</summary>
    public static void Reset(GameTally game, int best)
    {
        int day = game.day;
        game.placements = game.lines = game.mostLines = game.continues = game.hints = 0;
        game.seconds = 0;
        game.bestBefore = best;
        game.day = day;
    }

    /// <summary>Keeps the ten highest scores, highest first; among equal scores the earlier game stays ahead.</summary>
    public void AddToTop(BestGame game)
    {
        int at = top.Count;
        while (at > 0 && top[at - 1].Score < game.Score) at--;
        if (at >= TopCount) return;
        top.Insert(at, game);
        if (top.Count > TopCount) top.RemoveAt(TopCount);
    }

    private void FinishDaily(int day, int score)
    {
        if (daily.lastDay == day) daily.lastScore = Math.Max(daily.lastScore, score);
        else
        {
            daily.streak = daily.lastDay == DailyDate.Previous(day) ? daily.streak + 1 : 1;
            daily.lastDay = day;
            daily.lastScore = score;
        }
        daily.bestScore = Math.Max(daily.bestScore, score);
    }
}
