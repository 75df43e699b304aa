// The record as the standard binary serializer sees it: a serializable class named "Save"
// in the global namespace with the game's fifteen fields in the game's order, so the
// serializer writes the same type name and layout the game's own writer does. The benchmarks
// compile this file too, to time the serializer on the same class.

using GameSave = Tilemora.Core.Save;

[Serializable]
public sealed class Save
{
    public int score;
    public int best;
    public int playMusic;
    public int playSFX;
    public float playedTime;
    public int launchCount;
    public int isTutorial;
    public int gameOverCount;
    public int restartCount;
    public float lastAdTime;
    public float lastRewardTime;
    public int rewardPlayed;
    public List<int>? boardState = new();
    public List<int>? shapeState = new();
    public List<int>? shapeRotationState = new();
}

public static class ReferenceSaves
{
    /// <summary>
    /// The game's record as the reference class. With <paramref name="spareCapacity"/> the lists
    /// grow as Add makes them grow, so their arrays are longer than their counts; without it each
    /// list has capacity and change count equal to its count, as the game's writer records them.
    /// </summary>
    public static Save From(GameSave save, bool spareCapacity = false) => new()
    {
        score = save.score,
        best = save.best,
        playMusic = save.playMusic,
        playSFX = save.playSFX,
        playedTime = save.playedTime,
        launchCount = save.launchCount,
        isTutorial = save.isTutorial,
        gameOverCount = save.gameOverCount,
        restartCount = save.restartCount,
        lastAdTime = save.lastAdTime,
        lastRewardTime = save.lastRewardTime,
        rewardPlayed = save.rewardPlayed,
        boardState = Copy(save.boardState, spareCapacity),
        shapeState = Copy(save.shapeState, spareCapacity),
        shapeRotationState = Copy(save.shapeRotationState, spareCapacity),
    };

    private static List<int>? Copy(List<int>? list, bool spareCapacity)
    {
        if (list is null) return null;
        var copy = spareCapacity ? new List<int>() : new List<int>(list.Count);
        foreach (int item in list) copy.Add(item);
        return copy;
    }
}
