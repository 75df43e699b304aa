using Tilemora.Core;

namespace Tilemora.Ads;

/// <summary>Connects the game to the advertising service for the rewarded continue.</summary>
public sealed class AdManager : GameBehaviour
{
    public static AdManager? instance;

    public string gameId = "";
    public bool testMode = true;
    public string rewardId = "rewardedVideo";

    protected override void OnCreate()
    {
        Singleton.Claim(ref instance, this);
    }

    /// <summary>Starts the advertising service; the rewarded continue is not wired in yet, so there is nothing to start.</summary>
    public void Init() { }
}
