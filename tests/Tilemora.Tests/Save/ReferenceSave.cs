// The record as the standard binary serializer sees it: a serializable class named "Save"
// in the global namespace with the game's fifteen fields in the game's order, so the
// serializer writes the same type name and layout the game's own writer does.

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
