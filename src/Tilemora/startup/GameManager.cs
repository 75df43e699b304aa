using Tilemora.Ads;
using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Drawing;

namespace Tilemora.Startup;

/// <summary>
/// Wires one game scene together and starts it in a fixed order: board, shapes, score,
/// game controller, reward flags, the saved game, the advertising service, and last the flag
/// that allows saving. Keeps the counters that go into the save file.
/// </summary>
public sealed partial class GameManager : GameBehaviour
{
    public static GameManager? instance;

    private Camera? cam;
    private BoardManager? boardManager;
    private ShapeManager? shapeManager;
    private ScoreManager? scoreManager;
    private AudioManager? audioManager;
    private AdManager? adManager;
    public GameController? gameController;
    public float lastSaveTime;
    public float playedTime;
    public int launchCount;
    public bool isTutorial;
    public bool rewardAdReady;
    public bool rewardPlayed;
    public bool initialised;

    protected override void OnCreate()
    {
        // A duplicate destroys its object but still fits the camera, as the first one does.
        Singleton.Claim(ref instance, this);
        cam = Scene.MainCamera;
        boardManager = Owner.GetComponent<BoardManager>();
        shapeManager = Owner.GetComponent<ShapeManager>();
        scoreManager = Owner.GetComponent<ScoreManager>();
        audioManager = Owner.GetComponent<AudioManager>();
        adManager = Owner.GetComponent<AdManager>();
        gameController = Owner.GetComponent<GameController>();
        Input.MultiTouch = false;
        if (cam is null) Log.Error("The scene has no main camera; the screen was not fitted.");
        else cam.SetCameraSize();
    }

    protected override void OnFirstFrame() => Init();

    // Either direction of a pause is a moment to save, as quitting is.
    protected override void OnApplicationPause(bool paused) => SaveGame();
    protected override void OnApplicationQuit() => SaveGame();

    private void Init()
    {
        if (boardManager is null || shapeManager is null || scoreManager is null || gameController is null || adManager is null || audioManager is null)
        {
            Log.Error("The managers' scene object lacks one of its managers; the scene cannot start.");
            return;
        }
        boardManager.Init();
        shapeManager.Init();
        scoreManager.Init();
        gameController.Init();
        rewardPlayed = false;
        rewardAdReady = false;
        if (!isTutorial) LoadGame();
        else CarryBest();
        adManager.Init();
        initialised = true;
    }
}
