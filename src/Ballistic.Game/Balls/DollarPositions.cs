namespace Ballistic.Game;

/// <summary>Where the dollar bills lie, in the binary record file "DollarPositions".</summary>
public sealed class DollarPositions : Saveable
{
    public const string FILE_NAME = "DollarPositions";

    /// <summary>Saved positions farther from the centre than this are not on the field.</summary>
    private const float Limit = 50f;

    public List<Vec2D> pos = new();

    /// <summary>Takes the list from the file, or starts an empty one.</summary>
    public void Load()
    {
        var saved = Load<DollarPositions>(FILE_NAME);
        pos = saved?.pos ?? new List<Vec2D>();
        int dropped = pos.RemoveAll(static p => p is null || !(MathF.Abs(p.x) <= Limit) || !(MathF.Abs(p.y) <= Limit));
        if (dropped > 0) Ballistic.Engine.Debug.LogWarning(FILE_NAME + " held " + dropped + " bill positions off the field; those bills are left out");
    }

    public bool Save() => Save(this, FILE_NAME);
}
