namespace Tilemora.Ads;

public enum AdResult { Finished, Skipped, Failed }

/// <summary>Callbacks of the advertising service; always delivered on the frame thread, between frames.</summary>
public interface IAdListener
{
    void OnAdReady(string placementId);
    void OnAdStarted(string placementId);
    void OnAdFinished(string placementId, AdResult result);
    void OnAdError(string message);
}

/// <summary>
/// A rewarded-video service: initialise, listen, show a placement. The service outlives the
/// scenes, so a listener that goes away with its scene takes itself off again.
/// </summary>
public interface IAdService
{
    void Initialize(string gameId, bool testMode);
    void AddListener(IAdListener listener);
    void RemoveListener(IAdListener listener);
    void Show(string placementId);
}
