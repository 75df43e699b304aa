using System.Runtime.ExceptionServices;
using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Core.SaveFormat;
using Tilemora.Flow;
using Tilemora.Platform.Files;
using Tilemora.Stats;

namespace Tilemora.Startup;

// Writing the game to the save file and reading it back.
public sealed partial class GameManager
{
    // Worked out once: a save asks for no new string.
    private string SavePath => savePath ??= daily ? DailySave.PathIn(Engine.DataFolder) : SaveFile.PathIn(Engine.DataFolder);
    private string? savePath;

    // A save file that is there but could not be read is the player's, and a save would replace it.
    private string? savesWithheld;

    // The tutorial does not load the game, yet its saves must not lose the best of one.
    private int carriedBest;

    private RecordHandOver<Save>? saves;
    private Action<Save>? takeRecord;
    private Action<Exception?>? saved;

    /// <summary>Whether the latest save asked for was not written; the program ends with a failure then.</summary>
    public bool LastSaveFailed { get; private set; }

    /// <summary>Writes the running game to the save file; does nothing until the scene has started.</summary>
    public void SaveGame()
    {
        if (!initialised) return;
        if (savesWithheld is not null)
        {
            Log.Error($"The game is not saved: the save file could not be read ({savesWithheld}) and is kept as it is.");
            SaveFailed();
            return;
        }
        // First, so the scores, the game's state and the board in the record all include the placement.
        SettlePlacement();
        // The record is taken now, in the frame; the disk's part may be done off the frame thread.
        (saves ??= SaveFile.HandOver(BoardEntries)).Replace(Engine.Files, SavePath, takeRecord ??= TakeRecord, saved ??= Saved);
    }

    /// <summary>The end of a save, heard on the frame thread.</summary>
    private void Saved(Exception? failure)
    {
        if (failure is IOException or UnauthorizedAccessException)
        {
            // The previous save is still whole; the next pause or quit tries again.
            Log.Error($"The game could not be saved: {failure.Message}");
            SaveFailed();
            return;
        }
        if (failure is not null) ExceptionDispatchInfo.Throw(failure);
        LastSaveFailed = false;
        Log.Info("Game Saved!");
    }

    private void SaveFailed()
    {
        LastSaveFailed = true;
        SaveFailedNotice.Show(Scene);
    }

    // No list of the record holds more entries than the board holder has children.
    private int BoardEntries => boardManager!.boardHolder.IsAlive() ? boardManager.boardHolder.ChildCount : 0;

    /// <summary>Sets every field of <paramref name="save"/>, a record kept from one save to the next, to the running game.</summary>
    private void TakeRecord(Save save)
    {
        AudioManager audio = audioManager!;
        ScoreManager scores = scoreManager!;
        save.rewardPlayed = rewardPlayed ? 1 : 0;
        save.isTutorial = isTutorial ? 1 : 0;
        save.playMusic = audio.playMusic ? 1 : 0;
        save.playSFX = audio.playSFX ? 1 : 0;
        save.launchCount = launchCount;
        save.gameOverCount = save.restartCount = 0;
        save.lastAdTime = save.lastRewardTime = 0f;
        float now = Engine.Clock.Time;
        playedTime += now - lastSaveTime;
        save.playedTime = playedTime;
        lastSaveTime = now;

        save.best = Math.Max(scores._newBest, carriedBest);
        // A game that is over is not resumed: its board stays in the file, but a score of 0 starts afresh.
        save.score = gameController?.fsm?.stateName == StateNames.Gameover ? 0 : scores._newScore;

        save.boardState.Clear();
        save.shapeState.Clear();
        save.shapeRotationState.Clear();
        if (boardManager!.boardHolder.IsAlive())
            BoardSnapshot.Take(boardManager.boardHolder, save.boardState, save.shapeState, save.shapeRotationState, Log);
        else Log.Warning("There is no board to save; the save holds no blocks and no shapes.");
        Log.Info(save.ToString());
    }

    /// <summary>A placement between its blocks' landing and its line check is carried through first, so the save holds it whole.</summary>
    private void SettlePlacement()
    {
        List<Node> holders = shapeManager!.shapeHolders;
        for (int i = 0; i < holders.Count; i++)
        {
            Node holder = holders[i];
            for (int c = 0; c < holder.ChildCount; c++) holder.GetChild(c).Owner.GetComponent<ShapeController>()?.HandOverIfLanded();
        }
        if (boardManager!.boardHolder.IsAlive()) boardManager.boardHolder.Owner.GetComponent<BoardController>()?.RunPendingLineCheck();
    }

    /// <summary>
    /// Reads the save file back into the running game: a game with points gets its board and
    /// shapes back; scores, switches and counters come back in every case. A file that cannot
    /// be read is moved aside and the game goes on as a first start.
    /// </summary>
    public void LoadGame()
    {
        // A save still on its way to the disk is the newest game there is.
        Engine.FinishWrites();
        SaveLoad found = SaveFile.Load(SavePath);
        if (found.Status == SaveLoadStatus.Missing)
        {
            Log.Info("No saved game was found!");
            ShowSwitches();
            return;
        }
        if (found.Status == SaveLoadStatus.Unreachable)
        {
            WithholdSaves(found.Problem);
            ShowSwitches();
            return;
        }
        if (found.Save is not { } save)
        {
            SetAsideUnreadable(found.Problem);
            ShowSwitches();
            return;
        }
        SaveBounds.MakeSane(save, Log);

        ScoreManager scores = scoreManager!;
        // A save written during the tutorial holds the tutorial's board and points, not a game.
        bool game = save.isTutorial == 0;
        // Yesterday's daily game cannot be taken up today; its best still counts.
        bool resume = !(daily && stats is not null && stats.DailyIsStale);
        if (game && resume && save.score >= 1)
        {
            scores.SetScoreHard(save.score, 0);
            if (boardManager!.boardHolder.IsAlive())
            {
                BoardSnapshot.Restore(boardManager.boardHolder, save, shapeManager!, Log);
                boardManager.boardHolder.Owner.GetComponent<BoardController>()?.CheckLoadedGame();
            }
            else Log.Warning("There is no board to put the saved game on.");
        }

        launchCount = SaveBounds.NextLaunch(save.launchCount);
        playedTime = save.playedTime;
        scores.SetScoreHard(save.best, 1);
        AudioManager audio = audioManager!;
        audio.playMusic = save.playMusic == 1;
        audio.playSFX = save.playSFX == 1;
        ShowSwitches();
        rewardPlayed = save.rewardPlayed == 1;
        Log.Info("Game Loaded!");
    }

    /// <summary>A tutorial scene's saves carry the saved best along, and leave a file they cannot read alone.</summary>
    private void CarryBest()
    {
        SaveLoad found = SaveFile.Load(SavePath);
        if (found.Status == SaveLoadStatus.Unreachable) WithholdSaves(found.Problem);
        if (found.Save is not { } save) return;
        SaveBounds.MakeSane(save, Log);
        carriedBest = save.best;
    }

    private void WithholdSaves(string? problem)
    {
        savesWithheld = problem;
        Log.Error($"The save file cannot be read ({problem}); it is left as it is, and this game is not saved.");
        SaveFailedNotice.Show(Scene);
    }

    private void SetAsideUnreadable(string? problem)
    {
        try
        {
            string aside = SaveFile.MoveAside(SavePath);
            Log.Warning($"The save file cannot be read ({problem}); it was moved to {aside} and a new game starts.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The save file cannot be read ({problem}) nor moved aside ({e.Message}); a new game starts.");
        }
    }

    /// <summary>
    /// The switch buttons show what the switches hold. Their looks start on, while music starts
    /// off, so a first start without a save asks for the music button's off look too.
    /// </summary>
    private void ShowSwitches()
    {
        if (!audioManager!.playMusic) ShowOff(ObjectNames.MusicButton);
        if (!audioManager.playSFX) ShowOff(ObjectNames.SoundButton);
    }

    /// <summary>Asks a switch button for its off look from the next frame, unless it shows it already.</summary>
    private void ShowOff(string button)
    {
        Toggle? toggle = Scene.Find(button)?.GetComponent<Toggle>();
        if (toggle is null)
        {
            Log.Warning($"There is no \"{button}\" to show the saved setting.");
            return;
        }
        if (!toggle.toggleOff) toggle.toggle = true;
    }
}
