using System.Numerics;
using Ballistic.Engine;
using Ballistic.Game.Scenes;
using Ballistic.Game.Tests.Services;

namespace Ballistic.Game.Tests.Balls;

/// <summary>
/// A small headless field for the ball flow: its own data folder, the hub, the game manager, the pools and
/// layers of the field, recorded haptics, analytics and log. One frame is one physics step (0.02 s).
/// Pieces (collector, dropper, deflector, gun roster) are added by the test that needs them.
/// </summary>
internal sealed class BallWorld : IDisposable
{
    public const float Frame = 0.02f;

    public readonly string Dir = Directory.CreateTempSubdirectory("ballistic-balls-").FullName;
    public HeadlessHost Host { get; private set; } = null!;
    public AnalyticsRecorder Analytics { get; private set; } = null!;
    public RecordingHapticsService Haptics { get; private set; } = null!;
    public LogRecorder Log { get; private set; } = null!;
    public GameManager Game { get; private set; } = null!;

    public BallWorld(string? remote = null)
    {
        if (remote is not null) WriteRemote(remote);
        Start();
    }

    private void Start()
    {
        Application.SetPersistentDataPath(Dir);
        Prefs.Reload();
        Host = new HeadlessHost(frameDelta: Frame);
        SceneManager.RegisterScene("Dev", () => { });
        Analytics = new AnalyticsRecorder();
        Host.World.SetService<IAnalyticsSink>(Analytics);
        Haptics = new RecordingHapticsService();
        Host.World.SetService<IHapticsService>(Haptics);
        Log = new LogRecorder();
        FieldPhysics.Define();
        new GameObject("EventManager").AddComponent<EventManager>();
        new GameObject("Kesmir_Manager").AddComponent<Kesmir_Manager>();
        new GameObject("HapticManager").AddComponent<HapticManager>();
        Game = new GameObject("GameManager").AddComponent<GameManager>();
        // The game manager loads "Dev" over the first frames; what the test builds belongs to that scene.
        if (!Host.RunUntil(() => SceneManager.GetActiveScene().name == "Dev", 2)) throw new InvalidOperationException("Dev did not load");
        var pooler = GameObject.CreateInactive("ObjectPooler");
        BallFlowBuilder.AddPools(pooler.AddComponent<ObjectPooler>().m_PoolableObjectDictionary);
        pooler.SetActive(true);
        new GameObject("BallHitTimer").AddComponent<BallHitTimer>();
        Host.Step();
    }

    /// <summary>Quits and starts again over the same data folder.</summary>
    public void Restart()
    {
        Host.World.SendApplicationQuit();
        Log.Dispose();
        Host.Dispose();
        Start();
    }

    public void WriteRemote(string json) =>
        File.WriteAllText(Path.Combine(Dir, LocalRemoteConfigService.DefaultFileName), json);

    /// <summary>A ball from the pool with <paramref name="value"/>; in play (past its pipe) unless told otherwise.</summary>
    public BallNew Ball(double value, Vector3 at, bool inPlay = true)
    {
        var go = ObjectPooler.Instance!.SpawnObject(PooleableObject.Ball, at, Quaternion.Identity);
        var ball = go.GetComponent<BallNew>()!;
        ball.Initialize(value);
        if (inPlay) ball.InitialPipeHit();
        return ball;
    }

    /// <summary>A collector trigger of the given size centred at <paramref name="at"/>.</summary>
    public BallKiller Collector(Vector3 at, Vector2 size)
    {
        var go = GameObject.CreateInactive("BallKiller");
        go.transform.position = at;
        go.layer = FieldPhysics.COLLECTOR;
        var trigger = go.AddComponent<BoxCollider2D>();
        trigger.size = size;
        trigger.isTrigger = true;
        var killer = go.AddComponent<BallKiller>();
        killer.highScore = new GameObject("Best").AddComponent<TextRenderer>();
        go.SetActive(true);
        return killer;
    }

    /// <summary>An ad manager over a scripted service, already initialised.</summary>
    public ScriptedMediationService Ads(bool rewardedReady = true)
    {
        var service = new ScriptedMediationService { RewardedReady = rewardedReady };
        Host.World.SetService<IAdMediationService>(service);
        var ads = new GameObject("AdManager").AddComponent<AdManager>();
        service.RaiseInitialized();
        ads.CheckRewardedAvailable();
        return service;
    }

    public UIManager UI() => UIFactory.BuildUIManager(UIFactory.BuildCanvas("Canvas"));

    /// <summary>The dropper with its two buttons, pipe mouths 4 units apart, after its first frame (its first drop).</summary>
    public BallDropperNew Dropper(Action<BallDropperNew>? setUp = null)
    {
        var canvas = UIFactory.BuildCanvas("FieldCanvas");
        var go = GameObject.CreateInactive("BallDropper");
        var dropper = go.AddComponent<BallDropperNew>();
        dropper.frequencyUpgradeButton = UIFactory.BuildUpgradeButton(canvas.transform, new Vector2(-350, -735), BallDropperNew.DROP_SPEED);
        dropper.startCountUpgradeButton = UIFactory.BuildUpgradeButton(canvas.transform, new Vector2(350, -735), BallDropperNew.DROP_VALUE);
        dropper.specialBallTemplate = Ballistic.Game.Scenes.BallTemplates.SpecialBall;
        dropper.initializePosition = new Vector3(2, 5, 0);
        dropper.initializePosition2 = new Vector3(-2, 5, 0);
        dropper.unlockButton = new GameObject("Unlock");
        dropper.padlock_CanUnlock = new GameObject("Can");
        dropper.padlock_Cant = new GameObject("Cant");
        dropper.priceText1 = UIFactory.Label("Price1", canvas.transform, Vector2.Zero, new Vector2(100, 50), "", 30, Color.white);
        dropper.priceText2 = UIFactory.Label("Price2", canvas.transform, Vector2.Zero, new Vector2(100, 50), "", 30, Color.white);
        dropper.secondPipe = new GameObject("SecondPipe");
        setUp?.Invoke(dropper);
        go.SetActive(true);
        Host.Step();
        return dropper;
    }

    public TurretManager Roster()
    {
        var roster = new GameObject("TurretManager").AddComponent<TurretManager>();
        Host.Step();
        return roster;
    }

    public int ActiveCount(PooleableObject kind) => ObjectPooler.Instance!.m_PoolableObjectDictionary[kind].m_LockedObjects.Count;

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
