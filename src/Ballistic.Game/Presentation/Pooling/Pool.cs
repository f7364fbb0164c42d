using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The copies of one pooled kind: a free list (handed out from the front, returned to the back) and a list of
/// the copies that are out. A pool grows by one copy when it is empty and never shrinks. A recycled copy keeps
/// whatever state it had when it came back: callers re-initialise what they use.
/// </summary>
public sealed class Pool
{
    /// <summary>Where new copies are made, out of view.</summary>
    public static readonly Vector3 StoragePosition = new(0, 0, 100);

    public GameObjectTemplate? ObjectTemplate;
    public int initialPoolCount;
    /// <summary>Informational: the copies in both lists at the last take.</summary>
    public int currentPoolCount;
    public List<GameObject> m_FreeObjects = new();
    public List<GameObject> m_LockedObjects = new();
    public GameObject? m_TempGO;
    public Transform? m_ObjectsParent;

    public Pool() { }

    public Pool(GameObjectTemplate template, int initialCount)
    {
        ObjectTemplate = template;
        initialPoolCount = initialCount;
    }

    /// <summary>Makes <see cref="initialPoolCount"/> inactive copies under <paramref name="parent"/>.</summary>
    public void InitializePool(Transform parent)
    {
        m_FreeObjects = new List<GameObject>(Math.Max(initialPoolCount, 0));
        m_LockedObjects = new List<GameObject>(Math.Max(initialPoolCount, 0));
        m_ObjectsParent = parent;
        for (int i = 0; i < initialPoolCount; i++)
        {
            m_TempGO = CreateCopy();
            m_FreeObjects.Add(m_TempGO);
            m_TempGO.SetActive(false);
            m_TempGO.transform.SetParent(parent);
        }
        currentPoolCount = initialPoolCount;
    }

    /// <summary>A copy placed at the position and rotation, active and recorded as handed out.</summary>
    public GameObject SpawnObject(Vector3 position, Quaternion rotation)
    {
        // A free copy destroyed by someone else meanwhile is dropped and the next one taken.
        do
        {
            if (m_FreeObjects.Count > 0)
            {
                m_TempGO = m_FreeObjects[0];
                m_FreeObjects.RemoveAt(0);
            }
            else
            {
                m_TempGO = CreateCopy();
                m_TempGO.transform.SetParent(m_ObjectsParent);
            }
            currentPoolCount = m_FreeObjects.Count + m_LockedObjects.Count;
        }
        while (m_TempGO.IsDestroyed);
        m_LockedObjects.Add(m_TempGO);
        var t = m_TempGO.transform;
        t.position = position;
        t.rotation = rotation;
        m_TempGO.SetActive(true);
        return m_TempGO;
    }

    /// <summary>Hands a copy back; an object that is not out from this pool is ignored.</summary>
    public void DespawnObcjet(GameObject? obj)
    {
        if (obj is null) return;
        int id = obj.GetInstanceID();
        int index = -1;
        for (int i = 0; i < m_LockedObjects.Count; i++)
        {
            if (m_LockedObjects[i].GetInstanceID() == id)
            {
                index = i;
                break;
            }
        }
        if (index < 0) return;
        m_TempGO = m_LockedObjects[index];
        m_TempGO.SetActive(false);
        if (!m_TempGO.IsDestroyed) m_TempGO.transform.SetParent(m_ObjectsParent);
        m_LockedObjects.RemoveAt(index);
        m_FreeObjects.Add(m_TempGO);
    }

    /// <summary>Drops the copies that were destroyed by someone else from both lists.</summary>
    public void ReleaseDestroyedObjects()
    {
        m_FreeObjects.RemoveAll(static o => o.IsDestroyed);
        m_LockedObjects.RemoveAll(static o => o.IsDestroyed);
    }

    private GameObject CreateCopy()
    {
        if (ObjectTemplate is null) throw new InvalidOperationException("Pool has no object template.");
        return EngineObject.Instantiate(ObjectTemplate, StoragePosition, Quaternion.Identity);
    }
}
