namespace Ballistic.Engine;

/// <summary>The in-app review service: request a review flow, then launch it with what the request returned.</summary>
public interface IReviewService
{
    /// <summary>Asks for a review flow; the callback runs on the main thread with the result and, when granted, the info.</summary>
    void RequestReviewFlow(Action<ReviewErrorCode, ReviewInfo?> onCompleted);

    void LaunchReviewFlow(ReviewInfo info);
}
