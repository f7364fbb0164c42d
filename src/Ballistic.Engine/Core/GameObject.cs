namespace Ballistic.Engine;

/// <summary>
/// A node of the scene graph: a name, a tag, a layer, an active flag, a <see cref="Transform"/>
/// and a list of components. Created in the active scene of <see cref="World.Current"/>.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string UntaggedTag = "Untagged";

    private readonly List<Component> _components = new(4);
    private string _name;
    private bool _activeSelf = true;
    // activeInHierarchy, kept up to date by SetActive and SetParent (every frame asks it of every component).
    private bool _activeInHierarchy = true;
    private int _layer;

    public GameObject(string name = "GameObject") : this(name, null) { }

    private GameObject(string name, Transform? customTransform)
    {
        _name = name;
        World = World.Current;
        if (customTransform is null) transform = new Transform(this);
        else
        {
            customTransform.Attach(this);
            transform = customTransform;
        }
        _components.Add(transform);
        World.Scenes.AddRoot(this);
    }

    /// <summary>Creates an object whose transform is a subclass (a UI rectangle, for example).</summary>
    public static GameObject Create<TTransform>(string name) where TTransform : Transform, new()
        => new(name, new TTransform());

    /// <summary>Creates the object inactive, so that components can be added before anything wakes up.</summary>
    public static GameObject CreateInactive(string name)
    {
        var go = new GameObject(name);
        go._activeSelf = false;
        go._activeInHierarchy = false;
        return go;
    }

    internal World World { get; }

    public override string name { get => _name; set => _name = value; }

    private string _tag = UntaggedTag;

    public string tag
    {
        get => _tag;
        set
        {
            if (string.Equals(_tag, value, StringComparison.Ordinal)) return;
            var old = _tag;
            _tag = value;
            World.Scenes.OnTagChanged(this, old, value);
        }
    }

    /// <summary>The physics layer (0..31); its colliders follow a change from the next physics step.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            World.GetService<PhysicsWorld2D>()?.OnLayerChanged(this);
        }
    }

    public Transform transform { get; }

    public Scene scene => transform.root.gameObject.SceneInternal!;

    internal Scene? SceneInternal { get; set; }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy => _activeInHierarchy && !IsDestroyed;

    /// <summary>Brings the cached hierarchy state of this object and its children up to date (after its own flag or parent changed).</summary>
    internal void RefreshActiveInHierarchy()
    {
        var p = transform.parent;
        bool now = _activeSelf && !IsDestroyed && (p is null || p.gameObject.activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        var children = transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.RefreshActiveInHierarchy();
    }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string value) => string.Equals(tag, value, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        RefreshActiveInHierarchy();
        bool isActive = activeInHierarchy;
        if (wasActive != isActive) World.OnHierarchyActiveChanged(this, isActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds a component built by the caller (for components with constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component c)
    {
        if (c.gameObject is not null) throw new InvalidOperationException("Component already attached.");
        c.Attach(this);
        _components.Add(c);
        World.OnComponentAdded(c);
    }

    internal void DetachComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>Depth-first search of this object and its children (inactive ones only when asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        var children = transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            children[i].gameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The first active object with this name in any loaded scene, or null.</summary>
    public static GameObject? Find(string name) => World.Current.Scenes.FindActive(name, byTag: false);

    /// <summary>The first active object with this tag in any loaded scene, or null.</summary>
    public static GameObject? FindWithTag(string tag) => World.Current.Scenes.FindActiveWithTag(tag);

    /// <summary>Adds every active object with this tag in the loaded scenes to <paramref name="results"/> (not cleared first).</summary>
    public static void FindGameObjectsWithTag(string tag, List<GameObject> results) =>
        World.Current.Scenes.CollectActiveWithTag(tag, results);

    /// <summary>The first live component of type T on an active object in any loaded scene.</summary>
    public static T? FindObjectOfType<T>() where T : class
    {
        T? result = null;
        World.Current.Scenes.Find(go =>
        {
            if (!go.activeInHierarchy) return false;
            result = go.GetComponent<T>();
            return result is not null;
        });
        return result;
    }

    internal List<Component> ComponentList => _components;
}
