using System.Collections;

namespace Ballistic.Engine;

/// <summary>
/// Base of every behaviour attached to a <see cref="GameObject"/>.
/// <para>Lifecycle, in the order the <see cref="World"/> calls it:</para>
/// <list type="number">
/// <item><see cref="Awake"/> when the component is added to an active object (or when its object first becomes active).</item>
/// <item><see cref="OnEnable"/> right after <see cref="Awake"/>, and whenever it becomes active and enabled again.</item>
/// <item><see cref="Start"/> once, before its first fixed step or frame update.</item>
/// <item>Per frame: <see cref="FixedUpdate"/> for each 0.02 s fixed step (physics steps after it, then contact callbacks),
/// then <see cref="Update"/>, then routines, then tweens, then <see cref="LateUpdate"/>.</item>
/// <item><see cref="OnDisable"/> when it stops being active and enabled; <see cref="OnDestroy"/> at the end of the frame it is destroyed in.</item>
/// <item><see cref="OnApplicationFocus"/>, <see cref="OnApplicationPause"/>, <see cref="OnApplicationQuit"/> when the host reports them.</item>
/// </list>
/// Only types that override a per-frame method take part in that phase. Components added during a frame
/// first run in the next frame; removals take effect at the end of the frame.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    public GameObject gameObject { get; private set; } = null!;

    public Transform transform => gameObject.transform;

    public override string name { get => gameObject.name; set => gameObject.name = value; }

    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnabledCalled;
    internal ComponentPhases Phases;
    // Places in the world's phase lists while active and enabled (-1 outside them).
    internal int FixedSlot = -1, UpdateSlot = -1, LateSlot = -1;

    /// <summary>Whether the component takes part in the frame (its object must be active too).</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            gameObject.World.OnComponentEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && !IsDestroyed && gameObject.activeInHierarchy;

    internal void Attach(GameObject go) => gameObject = go;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public bool CompareTag(string value) => gameObject.CompareTag(value);

    /// <summary>
    /// Starts a routine owned by this component. It runs at once up to its first yield, then resumes once per
    /// frame after <see cref="Update"/>; it ends with the owner's destruction or deactivation.
    /// Yield <c>null</c> for the next frame, <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
    /// <see cref="WaitUntil"/>, another routine or a nested enumerator.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => gameObject.World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => gameObject.World.Routines.StopAll(this);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>A contact of one of this object's colliders began; called after the physics step. The argument is reused: do not keep it.</summary>
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }

    /// <summary>A collider entered one of this object's triggers (or this object's collider entered a trigger); called after the physics step.</summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
}
