/*
 * Redirects the process-wide data path and preferences to a temporary folder before building the
 * host, and puts them back on disposal. Because that state is static, a fixture must be disposed
 * before another is used.
 */
using Ballistic.Engine;
using Ballistic.Game;

namespace Ballistic.Game.Tests.Core;

/// <summary>A headless world with a fresh data folder, a "Dev" scene that counts its loads, and the core managers on demand.</summary>
internal sealed class GameFixture : IDisposable
{
    public readonly string DataDir = Directory.CreateTempSubdirectory("ballistic-gm-").FullName;
    public readonly HeadlessHost Host;
    public readonly AnalyticsRecorder Analytics = new();
    public int DevLoads;

    public GameFixture(float frameDelta = 0.25f)
    {
        // The path must be set before the reload, or the preferences would be read from the
        // previous folder.
        Application.SetPersistentDataPath(DataDir);
        Prefs.Reload();
        Host = new HeadlessHost(frameDelta: frameDelta);
        Host.World.SetService<IAnalyticsSink>(Analytics);
        SceneManager.RegisterScene("Dev", () => DevLoads++);
    }

    /// <summary>
    /// Call it before creating the component that reads the configuration.
    /// </summary>
    public void WriteRemote(string json) =>
        File.WriteAllText(Path.Combine(DataDir, LocalRemoteConfigService.DefaultFileName), json);

    public EventManager Hub() => new GameObject("EventManager").AddComponent<EventManager>();

    public GameManager Game() => new GameObject("GameManager").AddComponent<GameManager>();

    public Kesmir_Manager Kesmir() => new GameObject("Kesmir_Manager").AddComponent<Kesmir_Manager>();

    public void Dispose()
    {
        Host.Dispose();
        Application.SetPersistentDataPath(null);
        Prefs.Reload();
        // A folder that cannot be deleted because of an I/O error is left behind and does not fail
        // the test.
        try { Directory.Delete(DataDir, true); }
        catch (IOException) { }
    }
}
