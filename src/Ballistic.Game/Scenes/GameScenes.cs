using Ballistic.Engine;

namespace Ballistic.Game.Scenes;

/// <summary>
/// Registers the game's scenes with the current world: "Boot" (the long-lived managers), "Dev" (the field) and
/// "kit" (the template kit's demo).
/// </summary>
public static class GameScenes
{
    public const string Boot = "Boot";
    public const string Dev = "Dev";
    public const string Kit = KitScene.Name;

    public static void RegisterAll()
    {
        Resources.AddAssembly(typeof(GameScenes).Assembly);
        SceneManager.RegisterScene(Boot, BootScene.Build);
        SceneManager.RegisterScene(Dev, DevScene.Build);
        KitScene.Register();
    }

    /// <summary>
    /// The scene a start begins with: "kit" when the command line asks for it with --scene, else Boot (which loads
    /// the field). Another name falls back to Boot with a warning.
    /// </summary>
    public static string StartScene
    {
        get
        {
            var asked = LaunchOptions.Get("scene");
            if (asked is null || string.Equals(asked, Boot, StringComparison.OrdinalIgnoreCase) || string.Equals(asked, Dev, StringComparison.OrdinalIgnoreCase)) return Boot;
            if (string.Equals(asked, Kit, StringComparison.OrdinalIgnoreCase)) return Kit;
            Debug.LogWarning("There is no scene \"" + asked + "\" to start in; starting the game.");
            return Boot;
        }
    }
}
