namespace Ballistic.Engine;

/// <summary>
/// The review service that runs here: requests complete at once with <see cref="NextResult"/>; each launch is
/// recorded and raised through <see cref="FlowLaunched"/>, where a window shows its review dialog.
/// </summary>
public sealed class LocalReviewService : IReviewService
{
    private int _nextId;

    public ReviewErrorCode NextResult { get; set; } = ReviewErrorCode.NoError;

    public int RequestCount { get; private set; }

    public List<ReviewInfo> Launched { get; } = new();

    public event Action<ReviewInfo>? FlowLaunched;

    /// <summary>The current world's review service (a local one unless a host set its own).</summary>
    public static IReviewService Current => World.Current.GetOrAddService<IReviewService>(static () => new LocalReviewService());

    public void RequestReviewFlow(Action<ReviewErrorCode, ReviewInfo?> onCompleted)
    {
        RequestCount++;
        var result = NextResult;
        onCompleted?.Invoke(result, result == ReviewErrorCode.NoError ? new ReviewInfo(++_nextId) : null);
    }

    public void LaunchReviewFlow(ReviewInfo info)
    {
        if (info is null) return;
        Launched.Add(info);
        FlowLaunched?.Invoke(info);
    }
}
