namespace Ballistic.Engine;

/// <summary>
/// Scenes of a world: builders registered by name, the active scene, and the scene of objects that survive loads.
/// A load replaces the active scene at the end of the frame after the request, so callers see it running over frames.
/// </summary>
public sealed class SceneManagerState
{
    private readonly World _world;
    private readonly Dictionary<string, Action> _builders = new(StringComparer.Ordinal);
    private readonly List<(AsyncOperation op, int dueFrame)> _pending = new();

    internal SceneManagerState(World world)
    {
        _world = world;
        Active = new Scene("Untitled");
        Persistent = new Scene("DontDestroyOnLoad");
        _inHierarchyOrder = CompareInHierarchy;
    }

    public Scene Active { get; private set; }

    public Scene Persistent { get; }

    public void Register(string name, Action builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    internal void AddRoot(GameObject go, Scene? scene = null)
    {
        scene ??= Active;
        go.SceneInternal = scene;
        scene.Roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        go.SceneInternal?.Roots.Remove(go);
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.transform.parent is not null || ReferenceEquals(root.SceneInternal, Persistent)) return;
        RemoveRoot(root);
        AddRoot(root, Persistent);
    }

    /// <summary>Builds the named scene at once, replacing the active one.</summary>
    public void LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var builder))
            throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        var old = Active;
        // OnDestroy may make objects (effects, replacements); they land in the old scene and go with it.
        for (int pass = 0; pass < 8 && old.Roots.Count > 0; pass++)
            foreach (var go in old.Roots.ToArray()) _world.DestroyNow(go);
        if (old.Roots.Count > 0)
            Debug.LogWarning("Scene " + old.name + " kept making objects while it unloaded; " + old.Roots.Count + " left behind");
        old.isLoaded = false;
        Active = new Scene(name);
        builder();
    }

    public AsyncOperation LoadAsync(string name)
    {
        if (!_builders.ContainsKey(name))
            throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        var op = new AsyncOperation(name);
        _pending.Add((op, _world.Time.frameCount + 1));
        return op;
    }

    internal void ProcessLoads()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var (op, due) = _pending[i];
            if (_world.Time.frameCount < due) continue;
            _pending.RemoveAt(i);
            try
            {
                LoadNow(op.SceneName);
            }
            catch (Exception e)
            {
                // What the builder made before the fault stays; whoever waits on the load goes on.
                Debug.LogError(e.GetType().Name + " while building scene " + op.SceneName + ": " + e.Message + "\n" + e.StackTrace);
            }
            op.Complete();
            return; // one load per frame
        }
    }

    internal GameObject? Find(Func<GameObject, bool> match)
    {
        GameObject? found = null;
        ForEachObject(go =>
        {
            if (found is null && !go.IsDestroyed && match(go)) found = go;
        });
        return found;
    }

    /// <summary>The first live, active object with the tag; walks the scenes without allocating.</summary>
    internal GameObject? FindActiveWithTag(string tag) => FindActive(tag, byTag: true);

    /// <summary>The first active object with this name or tag, persistent scene first; walks without allocating.</summary>
    internal GameObject? FindActive(string value, bool byTag)
    {
        return FindActive(Persistent.Roots, value, byTag) ?? FindActive(Active.Roots, value, byTag);
    }

    // The objects given each tag but "Untagged", in no order (they leave when destroyed): a search for a tag few
    // objects carry looks at those instead of walking every scene.
    private readonly Dictionary<string, List<GameObject>> _byTag = new(StringComparer.Ordinal);
    private readonly Comparison<GameObject> _inHierarchyOrder;
    private const int MostTaggedSorted = 24;

    internal void OnTagChanged(GameObject go, string? old, string? now)
    {
        if (old is not null && _byTag.TryGetValue(old, out var was)) was.Remove(go);
        if (now is null || string.Equals(now, GameObject.UntaggedTag, StringComparison.Ordinal)) return;
        if (!_byTag.TryGetValue(now, out var list)) _byTag[now] = list = new List<GameObject>();
        list.Add(go);
    }

    /// <summary>
    /// Adds every live, active object with the tag to <paramref name="results"/>, persistent scene first, each
    /// scene in the order of a walk down its hierarchy (roots in order, a parent before its children, children in
    /// order); allocates nothing. An object never given the tag carries "Untagged", which is searched by a walk.
    /// </summary>
    internal void CollectActiveWithTag(string tag, List<GameObject> results)
    {
        if (tag is null || string.Equals(tag, GameObject.UntaggedTag, StringComparison.Ordinal)) WalkActiveWithTag(tag!, results);
        else if (_byTag.TryGetValue(tag, out var tagged)) CollectTagged(tagged, tag, results);
    }

    private void CollectTagged(List<GameObject> tagged, string tag, List<GameObject> results)
    {
        int from = results.Count;
        for (int i = tagged.Count - 1; i >= 0; i--)
        {
            var go = tagged[i];
            if (go.IsDestroyed)
            {
                tagged[i] = tagged[^1];
                tagged.RemoveAt(tagged.Count - 1);
                continue;
            }
            if (!go.activeInHierarchy) continue;
            var root = go.transform.root.gameObject.SceneInternal;
            if (!ReferenceEquals(root, Persistent) && !ReferenceEquals(root, Active)) continue;
            if (results.Count - from == MostTaggedSorted)
            {
                // Many active at once: one walk puts them in order for less than sorting would.
                results.RemoveRange(from, results.Count - from);
                WalkActiveWithTag(tag, results);
                return;
            }
            results.Add(go);
        }
        // Few: an insertion sort by place in the hierarchy.
        for (int i = from + 1; i < results.Count; i++)
        {
            var go = results[i];
            int j = i - 1;
            while (j >= from && _inHierarchyOrder(results[j], go) > 0)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = go;
        }
    }

    /// <summary>Where a walk of the scenes meets two distinct objects of the persistent or the active scene: negative when it meets a first.</summary>
    private int CompareInHierarchy(GameObject a, GameObject b)
    {
        var ta = a.transform;
        var tb = b.transform;
        int da = Depth(ta), db = Depth(tb);
        // Lift the deeper one to the other's depth: if it lands on the other, the other is its ancestor and comes first.
        while (da > db) { ta = ta.parent!; da--; if (ReferenceEquals(ta, tb)) return 1; }
        while (db > da) { tb = tb.parent!; db--; if (ReferenceEquals(tb, ta)) return -1; }
        while (!ReferenceEquals(ta.parent, tb.parent))
        {
            ta = ta.parent!;
            tb = tb.parent!;
        }
        var parent = ta.parent;
        if (parent is not null) return parent.ChildList.IndexOf(ta).CompareTo(parent.ChildList.IndexOf(tb));
        var sa = ta.gameObject.SceneInternal;
        var sb = tb.gameObject.SceneInternal;
        if (!ReferenceEquals(sa, sb)) return ReferenceEquals(sa, Persistent) ? -1 : 1;
        return sa!.Roots.IndexOf(ta.gameObject).CompareTo(sa.Roots.IndexOf(tb.gameObject));
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p is not null; p = p.parent) d++;
        return d;
    }

    private void WalkActiveWithTag(string tag, List<GameObject> results)
    {
        var persistent = Persistent.Roots;
        for (int i = 0; i < persistent.Count; i++) CollectActiveWithTag(persistent[i], tag, results);
        var active = Active.Roots;
        for (int i = 0; i < active.Count; i++) CollectActiveWithTag(active[i], tag, results);
    }

    private static void CollectActiveWithTag(GameObject go, string tag, List<GameObject> results)
    {
        if (!go.activeInHierarchy) return;
        if (go.CompareTag(tag)) results.Add(go);
        var children = go.transform.ChildList;
        for (int i = 0; i < children.Count; i++) CollectActiveWithTag(children[i].gameObject, tag, results);
    }

    private static GameObject? FindActive(List<GameObject> objects, string value, bool byTag)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var found = FindActive(objects[i], value, byTag);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindActive(GameObject go, string value, bool byTag)
    {
        if (!go.activeInHierarchy) return null; // an inactive object hides its children too
        if (byTag ? go.CompareTag(value) : string.Equals(go.name, value, StringComparison.Ordinal)) return go;
        var children = go.transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindActive(children[i].gameObject, value, byTag);
            if (found is not null) return found;
        }
        return null;
    }

    internal void ForEachObject(Action<GameObject> visit)
    {
        foreach (var root in Persistent.Roots.ToArray()) Visit(root, visit);
        foreach (var root in Active.Roots.ToArray()) Visit(root, visit);
    }

    private static void Visit(GameObject go, Action<GameObject> visit)
    {
        visit(go);
        var children = go.transform.ChildList;
        for (int i = 0; i < children.Count; i++) Visit(children[i].gameObject, visit);
    }

    internal void DestroyAll()
    {
        foreach (var go in Active.Roots.ToArray()) _world.DestroyNow(go);
        foreach (var go in Persistent.Roots.ToArray()) _world.DestroyNow(go);
    }
}
