using System.Globalization;
using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Startup;

namespace Tilemora.Diagnostics;

/// <summary>
/// The save file set against the game: what the file must hold for the game as it stands (read
/// by the bot from the scene, not through the game's own snapshot), and whether a game started
/// from a file came back as the file says.
/// </summary>
internal static class BotSaves
{
    /// <summary>The record the game should have written just now.</summary>
    public static Save Expected(BotBoard board)
    {
        GameManager game = GameManager.instance!;
        ScoreManager scores = ScoreManager.instance!;
        AudioManager audio = AudioManager.instance!;
        bool over = GameController.instance?.fsm?.stateName == StateNames.Gameover;
        var save = new Save
        {
            score = over ? 0 : scores._newScore,
            best = scores._newBest,
            playMusic = audio.playMusic ? 1 : 0,
            playSFX = audio.playSFX ? 1 : 0,
            playedTime = game.playedTime,
            launchCount = game.launchCount,
            isTutorial = game.isTutorial ? 1 : 0,
            rewardPlayed = game.rewardPlayed ? 1 : 0,
        };
        for (int i = 0; i < BotBoard.TileCount; i++) save.boardState.Add(board.Tiles[i].Entry);
        Node holder = BoardManager.instance!.boardHolder!;
        for (int i = 0; i < holder.ChildCount; i++)
        {
            Node child = holder.GetChild(i);
            if (child.Owner.Tag != Tags.ShapeHolder || child.ChildCount != 1) continue;
            ShapeController? shape = child.GetChild(0).Owner.GetComponent<ShapeController>();
            // A shape whose blocks all lie on the board already is the board's now.
            if (shape is null || shape.Node.ChildCount == 0) continue;
            save.shapeState.Add((int)shape.shapeType);
            save.shapeRotationState.Add(shape.shapeRotation);
        }
        return save;
    }

    /// <summary>The first member in which the file differs from the game, or none.</summary>
    public static string? Difference(Save game, Save file)
    {
        (string Name, double Game, double File)[] numbers =
        {
            ("score", game.score, file.score), ("best", game.best, file.best),
            ("playMusic", game.playMusic, file.playMusic), ("playSFX", game.playSFX, file.playSFX),
            ("playedTime", game.playedTime, file.playedTime), ("launchCount", game.launchCount, file.launchCount),
            ("isTutorial", game.isTutorial, file.isTutorial), ("gameOverCount", 0, file.gameOverCount),
            ("restartCount", 0, file.restartCount), ("lastAdTime", 0, file.lastAdTime),
            ("lastRewardTime", 0, file.lastRewardTime), ("rewardPlayed", game.rewardPlayed, file.rewardPlayed),
        };
        foreach ((string name, double g, double f) in numbers)
            if (g != f) return string.Create(CultureInfo.InvariantCulture, $"{name} is {f} in the file, {g} in the game");
        return ListDifference("boardState", game.boardState, file.boardState)
            ?? ListDifference("shapeState", game.shapeState, file.shapeState)
            ?? ListDifference("shapeRotationState", game.shapeRotationState, file.shapeRotationState);
    }

    private static string? ListDifference(string name, List<int> game, List<int> file) =>
        game.SequenceEqual(file) ? null : $"{name} is [{string.Join(',', file)}] in the file, [{string.Join(',', game)}] in the game";

    /// <summary>
    /// What a game scene that has just started from <paramref name="save"/> must show: the
    /// tutorial again while the file says so; in "Main" the saved game while it has points (its
    /// blocks, its shapes from the first holder on, its score), else a fresh board; and always the
    /// best, the switches, the continue used or not, and one launch more.
    /// </summary>
    public static string? RestoreDifference(Save save, string scene, BotBoard board, BotShapes shapes)
    {
        string expectedScene = save.isTutorial == 1 ? SceneNames.Tutorial1 : SceneNames.Main;
        if (scene != expectedScene) return $"the file says {(save.isTutorial == 1 ? "the tutorial" : "a game")}, and \"{scene}\" started";
        if (scene != SceneNames.Main) return null;

        GameManager game = GameManager.instance!;
        ScoreManager scores = ScoreManager.instance!;
        AudioManager audio = AudioManager.instance!;
        bool resumed = save.score >= 1;
        int score = resumed ? save.score : 0;
        if (scores._newScore != score || scores._score != score)
            return $"score {scores._newScore} (shown {scores._score}) after a start from a save of {save.score}";
        if (scores._newBest != save.best || scores._best != save.best)
            return $"best {scores._newBest} (shown {scores._best}) after a start from a save of {save.best}";
        for (int i = 0; i < BotBoard.TileCount; i++)
        {
            int expected = resumed && i < save.boardState.Count ? save.boardState[i] : (int)BlockTypes.Block_NONE;
            if (expected is < 0 or > 8) expected = (int)BlockTypes.Block_NONE;
            int now = board.Tiles[i].Children == 0 ? (int)BlockTypes.Block_NONE : (int)board.Tiles[i].Type;
            if (now != expected) return $"tile {i / BotBoard.Size},{i % BotBoard.Size} holds {now}, the file {expected}";
        }
        if (resumed)
            for (int h = 0; h < Math.Min(shapes.Holders, save.shapeState.Count); h++)
            {
                OfferedShape? s = shapes.InHolder(h);
                int turns = h < save.shapeRotationState.Count ? save.shapeRotationState[h] & 3 : 0;
                if (s is null || (int)s.Shape.shapeType != save.shapeState[h] || s.Shape.shapeRotation != turns)
                    return $"holder {h} offers {(s is null ? "nothing" : $"{s.Shape.shapeType}/{s.Shape.shapeRotation}")}, the file {save.shapeState[h]}/{turns}";
            }
        if (audio.playMusic != (save.playMusic == 1) || audio.playSFX != (save.playSFX == 1))
            return $"music {audio.playMusic} and sound {audio.playSFX} after a save of {save.playMusic} and {save.playSFX}";
        if (game.rewardPlayed != (save.rewardPlayed == 1)) return $"continue used {game.rewardPlayed} after a save of {save.rewardPlayed}";
        if (game.launchCount != save.launchCount + 1) return $"launch {game.launchCount} after a save of launch {save.launchCount}";
        if (game.playedTime != save.playedTime) return $"played time {game.playedTime} after a save of {save.playedTime}";
        return null;
    }
}
