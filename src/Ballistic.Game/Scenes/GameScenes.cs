using Ballistic.Engine;

namespace Ballistic.Game.Scenes;

/// <summary>Registers the game's scenes with the current world: "Boot" (the long-lived managers) and "Dev" (the field).</summary>
public static class GameScenes
{
    public const string Boot = "Boot";
    public const string Dev = "Dev";

    public static void RegisterAll()
    {
        Resources.AddAssembly(typeof(GameScenes).Assembly);
        SceneManager.RegisterScene(Boot, BootScene.Build);
        SceneManager.RegisterScene(Dev, DevScene.Build);
    }
}
