/*
 * Plays the game from the boot scene through a scripted pointer, stepping a headless host instead
 * of waiting on a real clock. The first class clicks real buttons and checks panels, coins, the
 * time scale and the gun boost offer; two of its tests quit, dispose the host and start another
 * over the same folder to prove that progress was saved. The second class runs the field twice,
 * plain and with a simulated device, and compares where the banner strip and the ball store end
 * up. Both rely on static game state, so the data path must be set before a host starts, and one
 * host is disposed before the next is made.
 */
using System.Numerics;
using Ballistic.Engine;
using Ballistic.Game.Scenes;

namespace Ballistic.Game.Tests.Scenes;

/// <summary>The whole game started headless from the boot scene, played with a scripted pointer.</summary>
public sealed class GameStartScenarioTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ballistic-scenario-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Not readonly, because the restart tests replace it; Dispose then closes whichever host is
    /// current.
    /// </summary>
    private HeadlessHost _host;

    public GameStartScenarioTests()
    {
        Application.SetPersistentDataPath(_dir);
        AdMediation.DefaultBehaviour = AdServiceBehaviour.AlwaysAvailable;
        _host = Start();
    }

    public void Dispose()
    {
        _host.Dispose();
        AdMediation.DefaultBehaviour = null;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Returns with the boot scene only requested: callers still have to run frames until the field
    /// scene is active. The scenes are registered first so that the load can find Boot by name.
    /// </summary>
    private static HeadlessHost Start()
    {
        var host = new HeadlessHost();
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Boot);
        return host;
    }

    /// <summary>
    /// Walks one child name at a time, so "Window/Claim" looks for Window under the root and then
    /// Claim under Window. A missing step throws with the name of the part and its parent, rather
    /// than failing later on a null.
    /// </summary>
    private static GameObject Find(Transform root, string path)
    {
        var t = root;
        foreach (var part in path.Split('/'))
            t = t.Find(part) ?? throw new InvalidOperationException($"no '{part}' under {t.name}");
        return t.gameObject;
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the game can see the pointer go down and
    /// then up. With both in one frame the press could pass unseen.
    /// </summary>
    private void Click(GameObject target)
    {
        var centre = ((RectTransform)target.transform).GetWorldRect().center;
        _host.Pointer.Press(centre);
        _host.Step();
        _host.Pointer.Release();
        _host.Step();
    }

    /// <summary>
    /// Gives false both for a hidden panel and for one that is not registered, so a false result
    /// alone does not prove that the panel exists.
    /// </summary>
    private static bool PanelShown(PanelNames name) =>
        UIManager.Instance!.UIPanelsDictionary.TryGetValue(name, out var p) && p.UIPanel!.activeInHierarchy;

    [Fact]
    public void NewPlayerSeesLoadingThenTheFieldWithThirtyCoins()
    {
        // A single frame is enough to bring up the loading screen, and it has to be checked here,
        // before the field scene takes over.
        _host.Step();
        Assert.True(PanelShown(PanelNames.LoadingScreen));
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().name == GameScenes.Dev, 2));
        _host.Step(2);
        Assert.False(PanelShown(PanelNames.LoadingScreen));
        Assert.True(PanelShown(PanelNames.MainMenu));
        Assert.Equal("30", UIManager.Instance!.coinLabelText);

        Click(DevScene.Buttons!.DropSpeed.gameObject); // the first touch starts play
        Assert.True(GameManager.Instance!.gameActive);
        Assert.False(PanelShown(PanelNames.MainMenu));
    }

    [Fact]
    public void GunBoostOfferPlaysThroughARewardedAdAndIsKeptAcrossRestarts()
    {
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().name == GameScenes.Dev, 2));
        // The offer depends on a rewarded ad, and the simulated service may need some time to have
        // one ready, so the click waits for it.
        Assert.True(_host.RunUntil(() => AdManager.Instance!.IsRewardedAvailable, 10));
        var ui = UIManager.Instance!;
        var newGun = DevScene.Buttons!.NewGun;

        Click(DevScene.Buttons.GunBoost.gameObject);
        Assert.True(ui.isPopUpOpen);
        Assert.Equal(0f, Time.timeScale); // the field freezes under the offer
        Assert.True(ui.popUpParent!.activeInHierarchy);
        _host.RunSeconds(0.6f); // the window grows in on real time

        Click(Find(ui.popUpParent.transform, "Window/Claim"));
        Assert.False(ui.isPopUpOpen);
        Assert.True(AdManager.Instance!.IsFullScreenAdShowing);
        var ads = Assert.IsType<SimulatedMediationService>(_host.World.GetService<IAdMediationService>());
        // The test ends the ad itself; the two frames after it let the reward and the restored
        // time scale arrive before they are checked.
        ads.FinishCurrentAd();
        _host.Step(2);
        Assert.Equal(1, newGun.progress.level);
        Assert.Equal(1f, Time.timeScale);

        // Quit comes before Dispose, so the game can save while its world still exists.
        _host.World.SendApplicationQuit();
        _host.Dispose();
        _host = Start();
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().name == GameScenes.Dev, 2));
        _host.Step();
        // Reads the button again through DevScene: newGun above belongs to the disposed host and
        // would show its old level even if nothing had been loaded.
        Assert.Equal(1, DevScene.Buttons!.NewGun.progress.level);
    }

    [Fact]
    public void DecliningTheOfferClosesItAndResumesTheField()
    {
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().name == GameScenes.Dev, 2));
        var ui = UIManager.Instance!;
        Click(DevScene.Buttons!.GunBoost.gameObject);
        Assert.True(ui.isPopUpOpen);
        _host.RunSeconds(3); // the "No thanks" label fades in on real time while the field is frozen
        Click(Find(ui.popUpParent!.transform, "Window/NoThanks"));
        Assert.False(ui.isPopUpOpen);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, DevScene.Buttons.NewGun.progress.level);
    }

    [Fact]
    public void QuittingSavesTheBalanceAndTheNextStartRestoresIt()
    {
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().name == GameScenes.Dev, 2));
        GameManager.Instance!.Coins = 1234;
        _host.World.SendApplicationQuit();
        _host.Dispose();

        _host = Start();
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().name == GameScenes.Dev, 2));
        _host.Step();
        Assert.Equal(1234, GameManager.Instance!.Coins);
        // The label shortens thousands to one decimal: 1234 is 1.234 thousand, shown as "1.2K",
        // while the balance itself stays exact.
        Assert.Equal("1.2K", UIManager.Instance!.coinLabelText);
    }
}

/// <summary>The field under a simulated phone with a screen cut-out.</summary>
public sealed class SimulatedDeviceScenarioTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ballistic-sim-" + Guid.NewGuid().ToString("N"));

    public SimulatedDeviceScenarioTests() => Application.SetPersistentDataPath(_dir);

    public void Dispose()
    {
        LaunchOptions.Reset();
        Application.isEditor = false;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Applies the launch options before the host is made, so the field is built for that device,
    /// and reads both heights before the host is disposed on return. With no arguments it gives the
    /// plain layout.
    /// </summary>
    private static (float bannerTop, float storeY) RunField(params string[] args)
    {
        Assert.True(CommandLine.TryParse(args, out var cl, out var error), error);
        LaunchOptions.Apply(cl);
        using var host = new HeadlessHost();
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Boot);
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == GameScenes.Dev, 2));
        host.Step(2);
        var banner = DevScene.Buttons!.Banner;
        var store = GameObject.Find("BallStore")!;
        return (banner.GetY(), store.transform.position.Y);
    }

    [Fact]
    public void CutOutRaisesTheBannerStripAndTheBallStore()
    {
        var plain = RunField();
        // The flag is static and would carry over from the first run, so it is cleared to give
        // both runs the same start.
        Application.isEditor = false;
        var notched = RunField("--sim-device", "iPhoneX");

        Assert.Equal(0f, plain.bannerTop);
        // The expected strip is a fraction of a 960-unit height, 0.04187192 × 960 ≈ 40.20,
        // compared to two decimals.
        Assert.Equal(0.04187192f * 960f, notched.bannerTop, 2);
        Assert.True(notched.storeY > plain.storeY + 0.5f, $"ball store at {notched.storeY} vs {plain.storeY}");
    }
}
