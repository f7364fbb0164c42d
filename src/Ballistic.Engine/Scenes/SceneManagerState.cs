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

    /// <summary>Adds every live, active object with the tag to <paramref name="results"/>, persistent scene first; walks without allocating.</summary>
    internal void CollectActiveWithTag(string tag, List<GameObject> results)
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
