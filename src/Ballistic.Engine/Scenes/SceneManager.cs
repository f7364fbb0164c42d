namespace Ballistic.Engine;

/// <summary>Scene loading by name for the current world.</summary>
public static class SceneManager
{
    private static SceneManagerState S => World.Current.Scenes;

    /// <summary>Registers a scene: a builder that creates its objects in the freshly activated scene.</summary>
    public static void RegisterScene(string name, Action builder) => S.Register(name, builder);

    /// <summary>Replaces the active scene over the next frame; objects kept with DontDestroyOnLoad stay.</summary>
    public static AsyncOperation LoadSceneAsync(string name) => S.LoadAsync(name);

    public static void LoadScene(string name) => S.LoadNow(name);

    public static Scene GetActiveScene() => S.Active;
}
