using Ballistic.Engine;
using Ballistic.Game.Scenes;

namespace Ballistic.Benchmarks;

/// <summary>A headless game started from the boot scene and run until the field scene is up and settled.</summary>
public sealed class DevSceneFixture : IDisposable
{
    private readonly string _dataDir;

    public DevSceneFixture(bool render = true)
    {
        Debug.ConsoleEnabled = false;
        _dataDir = Path.Combine(Path.GetTempPath(), "ballistic-bench-" + Guid.NewGuid().ToString("N"));
        Application.SetPersistentDataPath(_dataDir);
        Host = new HeadlessHost { RenderFrames = render };
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Boot);
        Host.RunUntil(() => SceneManager.GetActiveScene().name == GameScenes.Dev, 10);
        Host.RunSeconds(5); // let start-up routines and first allocations settle
    }

    public HeadlessHost Host { get; }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
