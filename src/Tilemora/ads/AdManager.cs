using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Drawing;
using Tilemora.Startup;

namespace Tilemora.Ads;

/// <summary>
/// Connects the game to the advertising service for its one purpose, the rewarded continue:
/// learns when the video is ready, shows it, and when it has been watched to the end clears the
/// game-over panels, deals the reward shapes and puts the game back in play. Also asks the
/// review-prompt service for its prompt once per new game.
/// </summary>
public sealed class AdManager : GameBehaviour, IAdListener
{
    public static AdManager? instance;

    public string gameId = "";
    public bool testMode = true;
    public string rewardId = AdPlacements.Rewarded;

    /// <summary>The game identifier from the program's settings; <see cref="Init"/> takes it into <see cref="gameId"/>.</summary>
    public string gameIdSetting = "";

    private bool _listening;
    private readonly List<SceneObject> _panels = new(2);

    protected override void OnCreate()
    {
        Singleton.Claim(ref instance, this);
    }

    /// <summary>Starts the advertising service; without a game identifier it stays off and no reward is ever offered.</summary>
    public void Init()
    {
        gameId = gameIdSetting;
        if (string.IsNullOrEmpty(gameId)) return;
        Engine.Ads.AddListener(this);
        _listening = true;
        Engine.Ads.Initialize(gameId, testMode);
    }

    /// <summary>Shows the rewarded video; the reward panel offers it only once it is ready.</summary>
    public void ShowRewardedVideo() => Engine.Ads.Show(rewardId);

    /// <summary>Asks for the review prompt; the service's own rules decide whether it shows.</summary>
    public void RequestReviewPrompt() => Engine.Review.RequestReview();

    // The service outlives the scene; a listener left behind would hear the next scene's video.
    protected override void OnRemoved()
    {
        if (_listening && Scene.Engine is { } engine) engine.Ads.RemoveListener(this);
        _listening = false;
    }

    public void OnAdReady(string placementId)
    {
        if (!Owner.IsAlive || placementId != rewardId) return;
        GameManager.instance!.rewardAdReady = true;
    }

    public void OnAdStarted(string placementId) { }

    public void OnAdFinished(string placementId, AdResult result)
    {
        if (!Owner.IsAlive) return;
        if (result == AdResult.Finished && placementId == rewardId)
        {
            UiGroup? overlay = Scene.Find(ObjectNames.Overlay)?.GetComponent<UiGroup>();
            if (overlay is not null) overlay.Alpha = 0f;
            // Every panel on screen goes: a video may end while the reward panel is still leaving.
            Scene.FindAllWithTag(Tags.GameOver, _panels);
            for (int i = 0; i < _panels.Count; i++) _panels[i].Destroy();
            _panels.Clear();
            ShapeManager.instance!.GenerateRewardShapeObjects();
            GameController.instance!.fsm!.SwitchState(StateNames.Play);
            GameManager.instance!.rewardPlayed = true;
        }
        else if (result == AdResult.Failed) Log.Warning("The ad did not finish due to an error.");
    }

    public void OnAdError(string message)
    {
        if (Owner.IsAlive) Log.Error("Error with ads");
    }
}
