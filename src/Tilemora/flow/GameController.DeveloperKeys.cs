/*
 * Lets a tester force game over, scores, a reset, saves and loads from the keyboard. OnUpdate
 * calls CheckKeyPresses last, after the state machine has run and only once Init has set fsm. The
 * key tests are independent, so keys that go down in the same frame all act, top to bottom.
 */
using Tilemora.Ads;
using Tilemora.Core;
using Tilemora.Startup;

namespace Tilemora.Flow;

public sealed partial class GameController
{
    /// <summary>The developer keys, after the state machine, each on the frame its key goes down.</summary>
    private void CheckKeyPresses()
    {
        if (!developerKeys) return;
        if (Input.KeyDown("g")) fsm!.SwitchState(StateNames.Gameover);
        if (Input.KeyDown("r")) ResetToFirstStart();
        if (Input.KeyDown("1")) ScoreManager.instance!.UpdateScore(987);
        if (Input.KeyDown("2")) ScoreManager.instance!.UpdateScore(9876);
        if (Input.KeyDown("3")) ScoreManager.instance!.UpdateScore(98765);
        if (Input.KeyDown("p") && cam is not null)
        {
            // The size comes first because the menu bar is placed from it: an aspect of 0.5 gives
            // 3.75 / 0.5 = 7.5, above the 6.75 minimum. SetUIScale then logs the scale factor from
            // CanvasScale's last update, which predates this resize.
            cam.SetCameraSize();
            cam.SetUIScale();
            cam.SetMenuPosition();
        }
        if (Input.KeyDown("l")) LoadKey();
        if (Input.KeyDown("s")) SaveKey();
        if (Input.KeyDown("v")) Engine.Review.ShowNow();
    }

    /// <summary>Nothing is saved here: the values reach the save file with the next save on pause or quit.</summary>
    private void ResetToFirstStart()
    {
        ScoreManager.instance!.SetScoreHard(0, 0);
        ScoreManager.instance.SetScoreHard(0, 1);
        GameManager game = GameManager.instance!;
        game.launchCount = 0;
        game.playedTime = 0f;
        // While this is set, StatePlay and ShowMenuButtonIfPlaying do not bring the menu button
        // back.
        game.isTutorial = true;
        AudioManager.instance!.playMusic = true;
        AudioManager.instance.playSFX = true;
        Log.Info("Resetting tutorial flag to 1");
    }

    private void LoadKey() => GameManager.instance!.LoadGame();

    private void SaveKey()
    {
        GameManager game = GameManager.instance!;
        game.SaveGame();
        Log.Info("LaunchCount: " + game.launchCount);
        Log.Info("PlayedTime: " + game.playedTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Log.Info("IsTutorial: " + (game.isTutorial ? "True" : "False"));
    }
}
