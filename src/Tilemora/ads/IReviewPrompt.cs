namespace Tilemora.Ads;

/// <summary>The store's rate-this-app prompt, under the service's own timing rules or at once.</summary>
public interface IReviewPrompt
{
    void RequestReview();
    void ShowNow();
}
