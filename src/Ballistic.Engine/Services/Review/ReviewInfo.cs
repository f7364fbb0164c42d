namespace Ballistic.Engine;

/// <summary>What a granted review request hands back, to launch the review flow with.</summary>
public sealed class ReviewInfo(int id)
{
    public int Id { get; } = id;
}
