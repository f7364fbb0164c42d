using System.Numerics;
using Ballistic.Engine;
using Ballistic.Game.Scenes;

namespace Ballistic.Game.Tests.Placement;

/// <summary>
/// The whole game started headless on the field, in its own data folder (kept across <see cref="Restart"/>),
/// with rewarded ads always ready, played with the scripted pointer.
/// </summary>
internal sealed class PlacementWorld : IDisposable
{
    public readonly string Dir = Directory.CreateTempSubdirectory("ballistic-placement-").FullName;
    public HeadlessHost Host { get; private set; } = null!;
    public LogRecorder Log { get; private set; } = null!;

    /// <param name="before">Runs in the fresh data folder before the game starts (saved files, remote values).</param>
    public PlacementWorld(Action<PlacementWorld>? before = null)
    {
        Application.SetPersistentDataPath(Dir);
        // Keep the timed and one-more-gun offers and interstitials out of the way of long runs.
        WriteRemoteMembers("");
        before?.Invoke(this);
        Start();
    }

    private void Start()
    {
        Prefs.Reload();
        AdMediation.DefaultBehaviour = AdServiceBehaviour.AlwaysAvailable;
        Log = new LogRecorder();
        Host = new HeadlessHost();
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Boot);
        if (!Host.RunUntil(() => SceneManager.GetActiveScene().name == GameScenes.Dev, 3)) throw new InvalidOperationException("the field did not load");
        if (!Host.RunUntil(() => AdManager.Instance!.IsRewardedAvailable, 10)) throw new InvalidOperationException("no rewarded ad");
        Host.Step(2);
    }

    public void Restart()
    {
        Host.World.SendApplicationQuit();
        Log.Dispose();
        Host.Dispose();
        Start();
    }

    /// <summary>
    /// The game killed now: the next start finds the data folder exactly as it is at this moment (nothing the
    /// game would write on quit, pause or destruction reaches it).
    /// </summary>
    public void KillAndRestart()
    {
        var files = Directory.GetFiles(Dir).ToDictionary(f => f, File.ReadAllBytes);
        Log.Dispose();
        Host.Dispose();
        foreach (var f in Directory.GetFiles(Dir)) File.Delete(f);
        foreach (var (path, bytes) in files) File.WriteAllBytes(path, bytes);
        Start();
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        AdMediation.DefaultBehaviour = null;
        Application.SetPersistentDataPath(null);
        Prefs.Reload();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }

    /// <summary>Remote values: the quiet timers plus <paramref name="members"/> (JSON object members, may be empty).</summary>
    public void WriteRemoteMembers(string members) =>
        WriteRemote("""{"IncomePopupShowTime":20000,"FireRatePopupShowTime":20000,"InitialInterstitialTime":20000,"Interstitial_Frequency":20000,"AddTurretPopupFirstLevel":1000""" +
                    (members.Length > 0 ? "," + members : "") + "}");

    public void WriteRemote(string json) => File.WriteAllText(Path.Combine(Dir, LocalRemoteConfigService.DefaultFileName), json);

    public void SaveJson<T>(T record, string name) where T : class => SaveSystem.SaveDataJson(record, name);

    public MergeArea Area => GameObject.FindObjectOfType<MergeArea>()!;
    public MergePlace Place(int i) => Area.mergePlaces[i];
    public GridHelper Grid => GameObject.FindObjectOfType<GridHelper>()!;
    public Cell Cell(int i) => Grid.cells[i];
    public LevelLoader Loader => LevelLoader.Instance!;
    public TurretManager Roster => TurretManager.Instance!;
    public TurretMover Mover => GameObject.FindObjectOfType<TurretMover>()!;
    public GameManager Game => GameManager.Instance!;
    public SimulatedMediationService Ads => (SimulatedMediationService)Host.World.GetService<IAdMediationService>()!;

    /// <summary>The active guns on the field (tagged "Turret").</summary>
    public List<Turret> Guns()
    {
        var found = new List<GameObject>();
        GameObject.FindGameObjectsWithTag(Turret.TAG, found);
        return found.Select(g => g.GetComponent<Turret>()!).ToList();
    }

    public int[] PlaceLevels() => Area.mergePlaces.Select(p => p.level).ToArray();

    public static Vector2 ScreenOf(MergePlace place) => ((RectTransform)place.transform).GetWorldRect().center;

    public static Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public static Vector2 ScreenOf(Cell cell) => ScreenOf(cell.Position);

    public void Press(Vector2 at)
    {
        Host.Pointer.Press(at);
        Host.Step();
    }

    public void MoveTo(Vector2 to, int steps = 3)
    {
        var from = Host.Pointer.Position;
        for (int i = 1; i <= steps; i++)
        {
            Host.Pointer.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            Host.Step();
        }
    }

    public void Release()
    {
        Host.Pointer.Release();
        Host.Step();
    }

    public void Drag(Vector2 from, Vector2 to)
    {
        Press(from);
        MoveTo(to);
        Release();
        Host.Step();
    }

    public void Tap(Vector2 at)
    {
        Press(at);
        Release();
        Host.Step();
    }

    /// <summary>
    /// "NEXT MAP" asks first: taps the dialog's "GO" once it takes taps and runs until the screen is covered and
    /// the map bought, then (unless <paramref name="wholeFade"/> is false) until the fade is over.
    /// </summary>
    public void ConfirmNextMap(bool wholeFade = true)
    {
        var feel = GameFeel.Instance!;
        Assert.True(feel.IsDialogOpen);
        Host.RunSeconds(Button.ACTION_SETTLE_SECONDS + 0.1f);
        Tap(((RectTransform)feel.dialogGo!.transform).GetWorldRect().center);
        Host.RunSeconds(GameFeel.FADE_IN_SECONDS + 0.05f);
        if (wholeFade) Host.RunSeconds(GameFeel.FADE_OUT_SECONDS);
    }
}
