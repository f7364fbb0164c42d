using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The scene-wide object pooler: one <see cref="Pool"/> per kind of its table. A newly created pooler replaces
/// the registered one (whose object, pools and copies are destroyed), so every load of the game scene gets fresh
/// pools; only the first pooler is kept across scene loads.
/// <para>Build it on an inactive object, fill <see cref="m_PoolableObjectDictionary"/>, then activate it: the
/// pools are set up when it wakes.</para>
/// </summary>
public sealed class ObjectPooler : Component
{
    public static ObjectPooler? Instance;

    public PoolableObjectDictionary m_PoolableObjectDictionary = new();

    private EventManager? _subscribedHub;
    private bool _awake;

    [ResetOnNewWorld]
    private static void ResetStatics() => Instance = null;

    protected override void Awake()
    {
        if (Instance is null || !Exists(Instance))
        {
            Instance = this;
            DontDestroyOnLoad(gameObject);
        }
        else if (!ReferenceEquals(Instance, this))
        {
            Destroy(Instance.gameObject);
            Instance = this;
        }

        foreach (var entry in m_PoolableObjectDictionary) SetUp(entry.Key, entry.Value);
        _awake = true;
    }

    /// <summary>
    /// Adds a kind to the table; on a pooler that is already set up the pool is set up at once, so builders
    /// that run after the pooler woke can still add their kinds.
    /// </summary>
    public void AddPool(PooleableObject kind, Pool pool)
    {
        m_PoolableObjectDictionary.Add(kind, pool);
        if (_awake) SetUp(kind, pool);
    }

    private void SetUp(PooleableObject kind, Pool pool)
    {
        var container = new GameObject(kind.ToString());
        pool.InitializePool(container.transform);
        container.transform.SetParent(transform);
    }

    protected override void Start()
    {
        var hub = EventManager.Instance;
        if (hub is null) return;
        hub.OnLevelRestart += ClearPools;
        hub.OnLevelAdvance += ClearPools;
        _subscribedHub = hub;
    }

    protected override void OnDestroy()
    {
        if (_subscribedHub is { } hub)
        {
            hub.OnLevelRestart -= ClearPools;
            hub.OnLevelAdvance -= ClearPools;
            _subscribedHub = null;
        }
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public GameObject SpawnObject(PooleableObject kind, Vector3 position, Quaternion rotation) =>
        m_PoolableObjectDictionary[kind].SpawnObject(position, rotation);

    public void DeSpawnObject(PooleableObject kind, GameObject? obj) =>
        m_PoolableObjectDictionary[kind].DespawnObcjet(obj);

    /// <summary>Drops destroyed copies of the kind, then hands back every copy of it that is out.</summary>
    public void ClearPool(PooleableObject kind)
    {
        var pool = m_PoolableObjectDictionary[kind];
        pool.ReleaseDestroyedObjects();
        var outNow = pool.m_LockedObjects.ToArray();
        foreach (var obj in outNow) DeSpawnObject(kind, obj);
    }

    /// <summary>The level-restart and level-advance handler: pools stay as they are.</summary>
    public void ClearPools() { }
}
