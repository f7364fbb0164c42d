namespace TevrinGames;

/// <summary>One authored layout: the objects to build, in order.</summary>
public sealed class LevelData
{
    public List<GameObjectData> gameObjects = new();
}
