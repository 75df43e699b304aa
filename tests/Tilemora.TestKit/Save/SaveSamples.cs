using System.Globalization;
using GameSave = Tilemora.Core.Save;
using ReferenceSave = global::Save;

namespace Tilemora.TestKit;

/// <summary>Records to write and read, the same record as the reference class, and a text form to compare them by.</summary>
internal static class SaveSamples
{
    public static GameSave Full() => new()
    {
        score = 1234,
        best = 98765,
        playMusic = 1,
        playSFX = 0,
        playedTime = 3723.25f,
        launchCount = 17,
        isTutorial = 0,
        rewardPlayed = 1,
        boardState = Enumerable.Range(0, 49).Select(i => i % 6 - 1).ToList(),
        shapeState = [12, 0, 27],
        shapeRotationState = [3, 0, 1],
    };

    /// <summary>Values at the ends of their ranges, and a null list (written as the null record).</summary>
    public static GameSave Extremes() => new()
    {
        score = int.MaxValue,
        best = int.MinValue,
        playMusic = -1,
        playedTime = float.NaN,
        launchCount = 1 << 24,
        lastAdTime = -0f,
        lastRewardTime = float.Epsilon,
        boardState = [int.MinValue, -1, int.MaxValue],
        shapeState = null!,
        shapeRotationState = [],
    };

    /// <summary>Empty lists on both sides of a filled one: the empty lists share one array.</summary>
    public static GameSave Partial() => new()
    {
        best = 40,
        playMusic = 1,
        isTutorial = 1,
        boardState = [],
        shapeState = [5],
        shapeRotationState = [],
    };

    public static readonly string[] Names = { nameof(Full), "Empty", nameof(Extremes), nameof(Partial) };

    public static GameSave ByName(string name) => name switch
    {
        nameof(Full) => Full(),
        "Empty" => new GameSave(),
        nameof(Extremes) => Extremes(),
        nameof(Partial) => Partial(),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    public static ReferenceSave ToReference(GameSave save, bool spareCapacity = false) => ReferenceSaves.From(save, spareCapacity);

    public static string Describe(GameSave s) => Describe(ToReference(s));

    public static string Describe(ReferenceSave s) => Describe(
        [s.score, s.best, s.playMusic, s.playSFX, s.playedTime, s.launchCount, s.isTutorial, s.gameOverCount,
         s.restartCount, s.lastAdTime, s.lastRewardTime, s.rewardPlayed],
        [s.boardState, s.shapeState, s.shapeRotationState]);

    /// <summary>How a record reads back: a null list comes back empty.</summary>
    public static string DescribeRead(GameSave written) => Describe(written).Replace("null", "[]");

    private static string Describe(object[] numbers, List<int>?[] lists)
    {
        IEnumerable<string> parts = numbers
            .Select(n => n is float f ? BitConverter.SingleToInt32Bits(f).ToString("X8", CultureInfo.InvariantCulture) + "f" : Convert.ToString(n, CultureInfo.InvariantCulture)!)
            .Concat(lists.Select(l => l is null ? "null" : $"[{string.Join(",", l)}]"));
        return string.Join(" ", parts);
    }

}
