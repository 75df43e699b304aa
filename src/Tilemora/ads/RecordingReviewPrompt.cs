namespace Tilemora.Ads;

/// <summary>Records that the game asked for the review prompt; shows nothing.</summary>
public sealed class RecordingReviewPrompt : IReviewPrompt
{
    public int Requests { get; private set; }
    public int ShownNow { get; private set; }
    public void RequestReview() => Requests++;
    public void ShowNow() => ShownNow++;
}
