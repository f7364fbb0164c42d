/*
 * Assembles the world that the interface tests share: data folder, host, event hub, canvas and
 * UIManager, with analytics and logs recorded. The constructor leaves a started interface with no
 * game manager or ads; tests that need those call Game or Ads, which also run the frames they take
 * to settle. Dispose undoes the static state, so one test's folder and settings do not reach the
 * next.
 */
using Ballistic.Engine;
using Ballistic.Game.Tests.Services;

namespace Ballistic.Game.Tests.Presentation;

/// <summary>A headless game with the interface built by <see cref="UIFactory"/>, its own data folder and recorded analytics.</summary>
internal sealed class ScreenWorld : IDisposable
{
    public const float Frame = 0.05f;

    public readonly string Dir = Directory.CreateTempSubdirectory("ballistic-screens-").FullName;
    public readonly HeadlessHost Host;
    public readonly AnalyticsRecorder Analytics = new();
    public readonly LogRecorder Log = new();
    public readonly Canvas Canvas;
    public readonly UIManager UI;
    public int DevLoads;

    public ScreenWorld()
    {
        Application.SetPersistentDataPath(Dir);
        // Must follow the path change, so that the settings are read from the new empty folder and
        // not kept from an earlier test.
        Prefs.Reload();
        Host = new HeadlessHost(frameDelta: Frame, screenWidth: 1080, screenHeight: 1920);
        Host.World.SetService<IAnalyticsSink>(Analytics);
        // The scene has no content; loading it only raises the count, which tests compare before
        // and after.
        SceneManager.RegisterScene("Dev", () => DevLoads++);
        new GameObject("EventManager").AddComponent<EventManager>();
        new GameObject("Kesmir_Manager").AddComponent<Kesmir_Manager>();
        Canvas = UIFactory.BuildCanvas("Canvas");
        UI = UIFactory.BuildUIManager(Canvas);
        Host.Step();
    }

    public EventManager Hub => EventManager.Instance!;

    public PopUp PopUp => UI.popUp!;

    public bool PopUpShown => UI.popUpParent!.activeSelf;

    /// <summary>The game manager, after its first scene load.</summary>
    public GameManager Game()
    {
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        Host.Step();
        // Allows up to 2 s for the first load, so callers start from a settled game and a DevLoads
        // value that already includes it.
        Assert.True(Host.RunUntil(() => !gm.IsLoadingScene, 2));
        return gm;
    }

    /// <summary>An ad manager over a scripted service whose rewarded video is (or is not) ready.</summary>
    public (AdManager ads, ScriptedMediationService service) Ads(bool rewardedReady)
    {
        var service = new ScriptedMediationService { RewardedReady = rewardedReady };
        Host.World.SetService<IAdMediationService>(service);
        var ads = new GameObject("AdManager").AddComponent<AdManager>();
        // Raised after the manager has been added, so that it is there to hear the event.
        service.RaiseInitialized();
        ads.CheckRewardedAvailable();
        Host.Step();
        return (ads, service);
    }

    /// <summary>The reward-popup analytics sent so far, as "event:reward id".</summary>
    public string[] PopUpEvents() => Analytics.Events
        .Where(e => e.Name.StartsWith("reward_popup_", StringComparison.Ordinal))
        .Select(e => e.Name["reward_popup_".Length..] + ":" + e.Get("name"))
        .ToArray();

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        Application.SetPersistentDataPath(null);
        // Reloads once the override is gone, to drop settings cached from this test's folder.
        Prefs.Reload();
        try { Directory.Delete(Dir, true); }
        catch (IOException) { }
    }
}
