/*
 * Builds the world the ad tests run in: a temporary data folder, a headless host and a log
 * recorder. A test first registers a service with Simulated() or Scripted(), then calls Manager().
 * Restart() replaces host and log but keeps the folder, so stored preferences survive while
 * services and managers have to be created again.
 */
using Ballistic.Engine;

namespace Ballistic.Game.Tests.Services;

/// <summary>A headless game with an ad manager over a chosen mediation service and its own data folder.</summary>
internal sealed class AdWorld : IDisposable
{
    public const float Frame = 0.1f;

    private readonly string _dir = Directory.CreateTempSubdirectory("ballistic-ads-").FullName;

    public AdWorld() => Start();

    public HeadlessHost Host { get; private set; } = null!;
    public LogRecorder Log { get; private set; } = null!;

    /// <summary>
    /// Counts exact matches in the current recorder, so it depends on the manager's wording and
    /// starts again at 0 after Restart().
    /// </summary>
    public int InterstitialsShown => Log.Infos.Count(l => l == "Showing interstitial");

    private void Start()
    {
        Application.SetPersistentDataPath(_dir);
        Host = new HeadlessHost(frameDelta: Frame);
        Log = new LogRecorder();
    }

    /// <summary>Quits and starts the app again over the same data folder (a new world).</summary>
    public void Restart()
    {
        Log.Dispose();
        Host.Dispose();
        Start();
    }

    public SimulatedMediationService Simulated(AdServiceBehaviour behaviour = AdServiceBehaviour.AlwaysAvailable, float loadSeconds = 0)
    {
        // With the default arguments initialization and loading take no time, so pacing tests need
        // not wait for an ad.
        var service = new SimulatedMediationService(behaviour, new SimulatedAdSettings { InitSeconds = 0, LoadSeconds = loadSeconds });
        Host.World.SetService<IAdMediationService>(service);
        return service;
    }

    public ScriptedMediationService Scripted()
    {
        var service = new ScriptedMediationService();
        Host.World.SetService<IAdMediationService>(service);
        return service;
    }

    public AdManager Manager()
    {
        var m = new GameObject("AdManager").AddComponent<AdManager>();
        // Runs the new component's first frame, so tests receive a started manager with one Frame
        // already elapsed.
        Host.Step();
        return m;
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        Application.SetPersistentDataPath(null);
        // Deleted last, after the host that uses the folder is gone.
        Directory.Delete(_dir, true);
    }
}
