/*
 * Exercises ObjectPooler from set-up to tear-down: each kind owns a Pool that moves copies between
 * a free list and a locked list as they are spawned and handed back. NewPooler builds a pooler
 * whose copies come from Template, which counts every build in _built so that a test can tell
 * growth from reuse. Destruction takes effect on a host step, so tests step the host between
 * destroying an object and checking the result. The last test uses its own templates, whose sound
 * and effect components return themselves to the pool when their time is up.
 */
using System.Numerics;
using Ballistic.Engine;
using Ballistic.Game;

namespace Ballistic.Game.Tests.Presentation;

public sealed class PoolingTests : IDisposable
{
    /// <summary>
    /// Quarter-second frames are exact in binary, so a 1.5 s lifetime ends on frame six and a 0.5 s
    /// one on frame two, with no rounding.
    /// </summary>
    private readonly HeadlessHost _host = new(frameDelta: 0.25f);
    private int _built;

    public void Dispose() => _host.Dispose();

    private GameObjectTemplate Template(string name) => new(name, () =>
    {
        _built++;
        return new GameObject(name);
    });

    /// <summary>
    /// The pooler stays inactive until its dictionary is filled, because activation is what builds
    /// the copies. Adding the component to an active object would run set-up over an empty table.
    /// </summary>
    private ObjectPooler NewPooler(params (PooleableObject kind, int count)[] pools)
    {
        var go = GameObject.CreateInactive("ObjectPooler");
        var pooler = go.AddComponent<ObjectPooler>();
        foreach (var (kind, count) in pools) pooler.m_PoolableObjectDictionary.Add(kind, new Pool(Template(kind.ToString()), count));
        go.SetActive(true);
        return pooler;
    }

    [Fact]
    public void KindsKeepTheirFixedNumbers()
    {
        Assert.Equal(79, Enum.GetValues<PooleableObject>().Length);
        foreach (var (name, value) in PooleableObjectNumbers.All)
            Assert.Equal(value, (int)Enum.Parse<PooleableObject>(name));
        // The sorted values must be exactly 0 to 78, which rules out gaps and two names sharing a
        // number.
        Assert.Equal(Enumerable.Range(0, 79), Enum.GetValues<PooleableObject>().Select(v => (int)v).Order());
    }

    [Fact]
    public void SetUpMakesInactiveCopiesUnderAContainerNamedAfterTheKind()
    {
        var pooler = NewPooler((PooleableObject.Bullet1, 3), (PooleableObject.Ball, 2));
        Assert.Same(pooler, ObjectPooler.Instance);
        var container = pooler.transform.Find("Bullet1");
        Assert.NotNull(container);
        Assert.Equal(3, container!.childCount);
        var pool = pooler.m_PoolableObjectDictionary[PooleableObject.Bullet1];
        Assert.Equal(3, pool.currentPoolCount);
        Assert.All(pool.m_FreeObjects, o => Assert.False(o.activeSelf));
        // Free copies are parked at z = 100 until a spawn gives them a real position.
        Assert.All(pool.m_FreeObjects, o => Assert.Equal(new Vector3(0, 0, 100), o.transform.position));
        // Containers follow the order in which the kinds were added, not their enum order.
        Assert.Equal(["Bullet1", "Ball"], pooler.transform.Children.Select(c => c.name));
    }

    [Fact]
    public void SpawnPlacesAndActivatesAndDespawnReturnsToTheBack()
    {
        var pooler = NewPooler((PooleableObject.Ball, 2));
        var pool = pooler.m_PoolableObjectDictionary[PooleableObject.Ball];
        // Spawning takes from the front of the free list, so this is the copy expected next.
        var first = pool.m_FreeObjects[0];
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        var a = pooler.SpawnObject(PooleableObject.Ball, new Vector3(1, 2, 0), rot);
        Assert.Same(first, a);
        Assert.True(a.activeSelf);
        Assert.Equal(new Vector3(1, 2, 0), a.transform.position);
        Assert.Equal(rot, a.transform.rotation);
        Assert.Same(pool.m_ObjectsParent, a.transform.parent);

        var b = pooler.SpawnObject(PooleableObject.Ball, Vector3.Zero, Quaternion.Identity);
        // Detached on purpose, to show that handing back restores the pool's container as parent.
        a.transform.SetParent(null);
        pooler.DeSpawnObject(PooleableObject.Ball, a);
        Assert.False(a.activeSelf);
        Assert.Same(pool.m_ObjectsParent, a.transform.parent);
        pooler.DeSpawnObject(PooleableObject.Ball, b);
        // Returned copies join the back of the list, so the order of return is the order of reuse.
        Assert.Equal([a, b], pool.m_FreeObjects);
    }

    [Fact]
    public void AnEmptyPoolGrowsByOneAndReusesReturnsInOrder()
    {
        var pooler = NewPooler((PooleableObject.DollarGain, 0));
        var pool = pooler.m_PoolableObjectDictionary[PooleableObject.DollarGain];
        Assert.Equal(0, _built);
        var a = pooler.SpawnObject(PooleableObject.DollarGain, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(1, _built);
        var b = pooler.SpawnObject(PooleableObject.DollarGain, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(2, _built);
        // Two copies now exist, yet currentPoolCount reads 1, so it must not be taken for the
        // number of copies built.
        Assert.Equal(1, pool.currentPoolCount);
        pooler.DeSpawnObject(PooleableObject.DollarGain, b);
        pooler.DeSpawnObject(PooleableObject.DollarGain, a);
        // First in, first out: b was returned before a, so it leaves first, and _built stays at 2
        // because nothing new is needed.
        Assert.Same(b, pooler.SpawnObject(PooleableObject.DollarGain, Vector3.Zero, Quaternion.Identity));
        Assert.Same(a, pooler.SpawnObject(PooleableObject.DollarGain, Vector3.Zero, Quaternion.Identity));
        Assert.Equal(2, _built);
    }

    [Fact]
    public void HandingBackTwiceOrUnderAnotherKindIsIgnored()
    {
        var pooler = NewPooler((PooleableObject.Ball, 1), (PooleableObject.DollarBill, 1));
        var ball = pooler.SpawnObject(PooleableObject.Ball, Vector3.Zero, Quaternion.Identity);
        // The ball is not among the DollarBill copies that are out, so the call changes neither
        // pool and the ball stays active and locked under its own kind.
        pooler.DeSpawnObject(PooleableObject.DollarBill, ball);
        Assert.True(ball.activeSelf);
        Assert.Single(pooler.m_PoolableObjectDictionary[PooleableObject.Ball].m_LockedObjects);
        Assert.Single(pooler.m_PoolableObjectDictionary[PooleableObject.DollarBill].m_FreeObjects);
        pooler.DeSpawnObject(PooleableObject.Ball, ball);
        // If the second return were accepted, the ball would be listed free twice and two later
        // spawns would share one object.
        pooler.DeSpawnObject(PooleableObject.Ball, ball);
        var pool = pooler.m_PoolableObjectDictionary[PooleableObject.Ball];
        Assert.Equal([ball], pool.m_FreeObjects);
        Assert.Empty(pool.m_LockedObjects);
    }

    [Fact]
    public void DestroyedCopiesAreSkippedAndReleased()
    {
        var pooler = NewPooler((PooleableObject.PopVfx, 2));
        var pool = pooler.m_PoolableObjectDictionary[PooleableObject.PopVfx];
        var doomed = pool.m_FreeObjects[0];
        EngineObject.Destroy(doomed);
        _host.Step();
        // The destroyed copy is still at the front of the free list here, so the spawn has to pass
        // over it.
        var spawned = pooler.SpawnObject(PooleableObject.PopVfx, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(doomed, spawned);
        Assert.False(spawned.IsDestroyed);

        // Of the two original copies one is destroyed and one is out, so this spawn has to grow
        // the pool.
        var out2 = pooler.SpawnObject(PooleableObject.PopVfx, Vector3.Zero, Quaternion.Identity);
        EngineObject.Destroy(out2);
        _host.Step();
        // Clearing takes back the live copy that is still out and drops the destroyed one, so only
        // one object ends up free.
        pooler.ClearPool(PooleableObject.PopVfx);
        Assert.Empty(pool.m_LockedObjects);
        Assert.Equal([spawned], pool.m_FreeObjects);
        Assert.False(spawned.activeSelf);
    }

    [Fact]
    public void AKindWithoutAPoolIsAConfigurationFault()
    {
        var pooler = NewPooler((PooleableObject.Ball, 1));
        Assert.Throws<KeyNotFoundException>(() => pooler.SpawnObject(PooleableObject.Turret, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void ANewPoolerReplacesTheOldOneWithItsCopies()
    {
        SceneManager.RegisterScene("Dev", () => { });
        var old = NewPooler((PooleableObject.Ball, 1));
        var ball = old.SpawnObject(PooleableObject.Ball, Vector3.Zero, Quaternion.Identity);
        SceneManager.LoadScene("Dev");
        // The scene load alone does not end the old pooler; the arrival of its successor does, and
        // its spawned ball goes with it.
        Assert.False(old.IsDestroyed);
        var fresh = NewPooler((PooleableObject.Ball, 1));
        _host.Step();
        Assert.Same(fresh, ObjectPooler.Instance);
        Assert.True(old.IsDestroyed);
        Assert.True(ball.IsDestroyed);
        // Unlike the first pooler, this one goes with the load itself, with neither a frame step
        // nor a successor.
        SceneManager.LoadScene("Dev");
        Assert.True(fresh.IsDestroyed);
    }

    [Fact]
    public void RestartAndAdvanceLeaveThePoolsAlone()
    {
        var hub = new GameObject("EventManager").AddComponent<EventManager>();
        var pooler = NewPooler((PooleableObject.Ball, 2));
        _host.Step();
        var ball = pooler.SpawnObject(PooleableObject.Ball, Vector3.One, Quaternion.Identity);
        // A handler is attached, so the two events really reach the pooler and the checks below
        // are not passing on an empty hub.
        Assert.NotNull(hub.OnLevelRestart);
        hub.OnLevelRestart?.Invoke();
        hub.OnLevelAdvance?.Invoke();
        Assert.True(ball.activeSelf);
        Assert.Single(pooler.m_PoolableObjectDictionary[PooleableObject.Ball].m_LockedObjects);
        EngineObject.Destroy(pooler.gameObject);
        _host.Step();
        // A delegate field returns to null only when its last handler is removed, so this proves
        // the pooler unsubscribed on destruction.
        Assert.Null(hub.OnLevelRestart);
        Assert.Null(hub.OnLevelAdvance);
    }

    [Fact]
    public void SteadySpawningAllocatesNothing()
    {
        var pooler = NewPooler((PooleableObject.Bullet1, 4));
        // Only two of the four copies are out at a time, so the pool never grows and any byte
        // counted comes from spawning or handing back. A thousand cycles make even a tiny cost per
        // call visible.
        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 1000; i++) Cycle(pooler);
        }, warmUps: 1));
    }

    private static void Cycle(ObjectPooler pooler)
    {
        var a = pooler.SpawnObject(PooleableObject.Bullet1, Vector3.UnitX, Quaternion.Identity);
        var b = pooler.SpawnObject(PooleableObject.Bullet1, Vector3.UnitY, Quaternion.Identity);
        pooler.DeSpawnObject(PooleableObject.Bullet1, a);
        pooler.DeSpawnObject(PooleableObject.Bullet1, b);
    }

    [Fact]
    public void SoundsAndEffectsHandThemselvesBack()
    {
        // 1500 samples at 1000 per second give a clip of 1.5 s, which the sound adopts as its
        // lifeTime.
        var clip = AudioClip.Create("pop", new float[1500], 1000);
        var soundTemplate = new GameObjectTemplate("sound", () =>
        {
            // Kept inactive while clip and kind are assigned, so the components see them on
            // activation.
            var go = GameObject.CreateInactive("sound");
            go.AddComponent<AudioSource>().clip = clip;
            go.AddComponent<PoolableSound>().pooleableObjectType = PooleableObject.PopSound;
            go.SetActive(true);
            return go;
        });
        var vfxTemplate = new GameObjectTemplate("vfx", () =>
        {
            var go = GameObject.CreateInactive("vfx");
            go.AddComponent<ParticleEffect>().duration = 0.5f;
            go.AddComponent<SpawnableParticleSystemHelper>().pooleableType = PooleableObject.PopVfx;
            go.SetActive(true);
            return go;
        });
        var go = GameObject.CreateInactive("ObjectPooler");
        var pooler = go.AddComponent<ObjectPooler>();
        pooler.m_PoolableObjectDictionary.Add(PooleableObject.PopSound, new Pool(soundTemplate, 1));
        pooler.m_PoolableObjectDictionary.Add(PooleableObject.PopVfx, new Pool(vfxTemplate, 1));
        go.SetActive(true);

        var sound = pooler.SpawnObject(PooleableObject.PopSound, Vector3.Zero, Quaternion.Identity);
        var poolable = sound.GetComponent<PoolableSound>()!;
        Assert.Equal(1.5f, poolable.lifeTime);
        poolable.OnSpawn();
        Assert.True(sound.GetComponent<AudioSource>()!.isPlaying);
        // Five frames make 1.25 s, still short of 1.5 s; the sixth reaches it, and the sound
        // deactivates with its timer back at zero.
        _host.Step(5);
        Assert.True(sound.activeSelf);
        _host.Step(1);
        Assert.False(sound.activeSelf);
        Assert.Equal(0, poolable.timer);

        var vfx = pooler.SpawnObject(PooleableObject.PopVfx, Vector3.Zero, Quaternion.Identity);
        _host.Step(1);
        Assert.True(vfx.activeSelf);
        _host.Step(1);
        Assert.False(vfx.activeSelf);
        // The pool holds one copy, so getting the same object proves it was handed back, and the
        // reused effect must be playing again.
        Assert.Same(vfx, pooler.SpawnObject(PooleableObject.PopVfx, Vector3.Zero, Quaternion.Identity));
        Assert.True(vfx.GetComponent<ParticleEffect>()!.isPlaying);
    }
}
