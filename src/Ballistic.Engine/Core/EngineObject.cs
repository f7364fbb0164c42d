namespace Ballistic.Engine;

/// <summary>
/// Base of everything that lives in a <see cref="World"/>: game objects and components.
/// Destruction is deferred to the end of the frame; <see cref="IsDestroyed"/> turns true then.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextInstanceId;
    private readonly int _instanceId = Interlocked.Increment(ref s_nextInstanceId);

    public abstract string name { get; set; }

    /// <summary>True once the object has been destroyed (at the end of the frame that asked for it).</summary>
    public bool IsDestroyed { get; internal set; }

    public int GetInstanceID() => _instanceId;

    /// <summary>True for an object that exists and has not been destroyed.</summary>
    public static bool Exists(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys a game object (with its children) or one component at the end of this frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        World.Current.QueueDestroy(obj);
    }

    /// <summary>Keeps the object's root alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        World.Current.Scenes.MoveToPersistent(go.transform.root.gameObject);
    }

    /// <summary>Builds a fresh object from a template at a world position and rotation.</summary>
    public static GameObject Instantiate(GameObjectTemplate template, System.Numerics.Vector3 position,
        System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var go = template.Build();
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.position = position;
        go.transform.rotation = rotation;
        return go;
    }

    public static GameObject Instantiate(GameObjectTemplate template, Transform? parent = null)
    {
        var go = template.Build();
        if (parent is not null) go.transform.SetParent(parent, false);
        return go;
    }

    public override string ToString() => name;
}
