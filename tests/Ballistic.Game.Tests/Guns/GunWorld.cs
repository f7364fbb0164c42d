using System.Numerics;
using Ballistic.Engine;
using Ballistic.Game.Scenes;

namespace Ballistic.Game.Tests.Guns;

/// <summary>
/// A small field for gun tests: the physics layers, a pooler with the bullet families, gravity off, and one
/// fixed step per frame (frames of 0.02 s). Targets are shootables that record what hits them.
/// </summary>
internal sealed class GunWorld : IDisposable
{
    public const int BallLayer = 8;
    public const int TurretLayer = 10;

    public readonly string DataDir = Directory.CreateTempSubdirectory("ballistic-guns-").FullName;
    public HeadlessHost Host { get; private set; } = null!;
    public ObjectPooler Pooler { get; private set; } = null!;

    public GunWorld()
    {
        Application.SetPersistentDataPath(DataDir);
        Start();
    }

    /// <summary>Quits and starts again over the same data folder (a new world).</summary>
    public void Restart()
    {
        Host.Dispose();
        Start();
    }

    private void Start()
    {
        Prefs.Reload();
        Host = new HeadlessHost(frameDelta: 0.02f);
        SceneManager.RegisterScene("Dev", static () => { });
        PhysicsLayers.Define(BallLayer, Layer.BALL);
        PhysicsLayers.Define(TurretLayer, Layer.TURRET);
        Physics2D.gravity = Vector2.Zero;
        var go = GameObject.CreateInactive("ObjectPooler");
        Pooler = go.AddComponent<ObjectPooler>();
        go.SetActive(true);
        GunsBuilder.AddPools(Pooler);
    }

    public Turret Gun(Vector3 at, int level = 0)
    {
        var go = GunsBuilder.BuildTurret();
        go.transform.position = at;
        var gun = go.GetComponent<Turret>()!;
        gun.Initialize(level);
        return gun;
    }

    public ShotTarget Target(Vector3 at, float radius = 0.2f)
    {
        var go = GameObject.CreateInactive("Target");
        go.layer = BallLayer;
        go.transform.position = at;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0;
        go.AddComponent<CircleCollider2D>().radius = radius;
        var t = go.AddComponent<ShotTarget>();
        go.SetActive(true);
        return t;
    }

    public void WriteRemote(string json) =>
        File.WriteAllText(Path.Combine(DataDir, LocalRemoteConfigService.DefaultFileName), json);

    public int Out(PooleableObject kind) => Pooler.m_PoolableObjectDictionary[kind].m_LockedObjects.Count;

    public void Dispose()
    {
        Host.Dispose();
        Application.SetPersistentDataPath(null);
        Prefs.Reload();
        try { Directory.Delete(DataDir, true); }
        catch (IOException) { }
    }
}

/// <summary>A shootable that stays where it is put and records every hit.</summary>
internal sealed class ShotTarget : Component, IShootable
{
    public readonly List<(Vector3 position, float dmg, float multiplier)> Hits = new();

    public void OnShot(Vector3 position, float dmg, float multiplier) => Hits.Add((position, dmg, multiplier));

    public void MoveTo(Vector3 at)
    {
        transform.position = at;
        var rb = GetComponent<Rigidbody2D>()!;
        rb.position = new Vector2(at.X, at.Y);
        rb.velocity = Vector2.Zero;
    }
}
