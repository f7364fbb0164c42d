namespace Ballistic.Game.Scenes;

/// <summary>The play field.</summary>
public static class DevScene
{
    public static void Build()
    {
        FieldBuilder.Build();
    }
}
