namespace TevrinGames;

/// <summary>The layout list of the layout loader: one <see cref="LevelData"/> per authored layout.</summary>
public sealed class Levels
{
    public List<LevelData> LevelBuilddataList = new();
}
