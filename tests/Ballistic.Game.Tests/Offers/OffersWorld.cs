using Ballistic.Engine;
using Ballistic.Game.Tests.Services;

namespace Ballistic.Game.Tests.Offers;

/// <summary>
/// A headless game for the offers: its own data folder (kept across <see cref="Restart"/>), the event hub,
/// analytics, the interface with the reward popup, and an ad manager over a scripted service. Frames are an
/// eighth of a second, so whole seconds of game time add up exactly.
/// </summary>
internal sealed class OffersWorld : IDisposable
{
    public const float Frame = 0.125f;

    public readonly string Dir = Directory.CreateTempSubdirectory("ballistic-offers-").FullName;
    public HeadlessHost Host { get; private set; } = null!;
    public AnalyticsRecorder Analytics { get; private set; } = null!;
    public LogRecorder Log { get; private set; } = null!;
    public ScriptedMediationService Ads { get; private set; } = null!;
    public UIManager UI { get; private set; } = null!;

    /// <param name="remote">The remote configuration file's text, written before anything reads it.</param>
    public OffersWorld(bool rewardedReady = true, string? remote = null)
    {
        if (remote is not null) WriteRemote(remote);
        Start(rewardedReady);
    }

    private void Start(bool rewardedReady)
    {
        Application.SetPersistentDataPath(Dir);
        Prefs.Reload();
        Host = new HeadlessHost(frameDelta: Frame, screenWidth: 1080, screenHeight: 1920);
        SceneManager.RegisterScene("Dev", () => { });
        Analytics = new AnalyticsRecorder();
        Host.World.SetService<IAnalyticsSink>(Analytics);
        Log = new LogRecorder();
        new GameObject("EventManager").AddComponent<EventManager>();
        new GameObject("Kesmir_Manager").AddComponent<Kesmir_Manager>();
        Ads = new ScriptedMediationService { RewardedReady = rewardedReady };
        Host.World.SetService<IAdMediationService>(Ads);
        var ads = new GameObject("AdManager").AddComponent<AdManager>();
        Ads.RaiseInitialized();
        ads.CheckRewardedAvailable();
        UI = UIFactory.BuildUIManager(UIFactory.BuildCanvas("Canvas"));
        Host.Step();
    }

    /// <summary>Quits and starts again over the same data folder (a new world).</summary>
    public void Restart(bool rewardedReady = true)
    {
        Host.World.SendApplicationQuit();
        Log.Dispose();
        Host.Dispose();
        Start(rewardedReady);
    }

    public void WriteRemote(string json) =>
        File.WriteAllText(Path.Combine(Dir, LocalRemoteConfigService.DefaultFileName), json);

    /// <summary>Finishes the rewarded video on screen.</summary>
    public void FinishAd() => Ads.AnswerRewarded(Ads.RewardedShows[^1], RewardedVideoResult.Finished);

    public bool PopUpShowing => UI.popUpParent!.activeSelf;

    public string? PopUpRewardId => PopUpShowing ? UI.popUp!.rewardId : null;

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        Application.SetPersistentDataPath(null);
        Prefs.Reload();
        try { Directory.Delete(Dir, true); }
        catch (IOException) { }
    }
}
