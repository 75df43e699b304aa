using System.Runtime.ExceptionServices;
using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Core.SaveFormat;
using Tilemora.Flow;

namespace Tilemora.Startup;

// Writing the game to the save file and reading it back.
public sealed partial class GameManager
{
    private string SavePath => SaveFile.PathIn(Engine.DataFolder);

    /// <summary>Writes the running game to the save file; does nothing until the scene has started.</summary>
    public void SaveGame()
    {
        if (!initialised) return;
        // The record is taken now, in the frame; the disk's part may be done off the frame thread.
        Save save = CreateSaveGameObject();
        SaveFile.Write(Engine.Files, SavePath, save, saved ??= Saved);
    }

    private Action<Exception?>? saved;

    /// <summary>The end of a save, heard on the frame thread.</summary>
    private void Saved(Exception? failure)
    {
        if (failure is IOException or UnauthorizedAccessException)
        {
            // The previous save is still whole; the next pause or quit tries again.
            Log.Error($"The game could not be saved: {failure.Message}");
            return;
        }
        if (failure is not null) ExceptionDispatchInfo.Throw(failure);
        Log.Info("Game Saved!");
    }

    private Save CreateSaveGameObject()
    {
        AudioManager audio = audioManager!;
        ScoreManager scores = scoreManager!;
        var save = new Save
        {
            rewardPlayed = rewardPlayed ? 1 : 0,
            isTutorial = isTutorial ? 1 : 0,
            playMusic = audio.playMusic ? 1 : 0,
            playSFX = audio.playSFX ? 1 : 0,
            launchCount = launchCount,
        };
        float now = Engine.Clock.Time;
        playedTime += now - lastSaveTime;
        save.playedTime = playedTime;
        lastSaveTime = now;

        save.best = scores._newBest;
        // A game that is over is not resumed: its board stays in the file, but a score of 0 starts afresh.
        save.score = gameController?.fsm?.stateName == StateNames.Gameover ? 0 : scores._newScore;

        if (boardManager!.boardHolder.IsAlive())
            BoardSnapshot.Take(boardManager.boardHolder, save.boardState, save.shapeState, save.shapeRotationState, Log);
        else Log.Warning("There is no board to save; the save holds no blocks and no shapes.");
        Log.Info(save.ToString());
        return save;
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
        if (found.Save is not { } save)
        {
            SetAsideUnreadable(found.Problem);
            ShowSwitches();
            return;
        }

        ScoreManager scores = scoreManager!;
        // A save written during the tutorial holds the tutorial's board and points, not a game.
        bool game = save.isTutorial == 0;
        if (game && save.score >= 1)
        {
            scores.SetScoreHard(save.score, 0);
            if (boardManager!.boardHolder.IsAlive())
            {
                BoardSnapshot.Restore(boardManager.boardHolder, save, shapeManager!, Log);
                boardManager.boardHolder.Owner.GetComponent<BoardController>()?.CheckLoadedGame();
            }
            else Log.Warning("There is no board to put the saved game on.");
        }

        launchCount = save.launchCount + 1;
        playedTime = save.playedTime;
        if (game) scores.SetScoreHard(save.best, 1);
        AudioManager audio = audioManager!;
        audio.playMusic = save.playMusic == 1;
        audio.playSFX = save.playSFX == 1;
        ShowSwitches();
        rewardPlayed = save.rewardPlayed == 1;
        Log.Info("Game Loaded!");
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
