namespace Tilemora.Core;

/// <summary>
/// What the game keeps between sessions. The field names, their order and their types are
/// the save file's layout, so they stay exactly as they are; flags are 1 or 0, times are
/// seconds. Some fields are kept only so the layout stays whole and always hold 0.
/// </summary>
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
    public List<int> boardState = new();
    public List<int> shapeState = new();
    public List<int> shapeRotationState = new();

    // The game logs the record by its class name.
    public override string ToString() => nameof(Save);
}
