namespace Ballistic.Engine;

/// <summary>
/// Shows an animator bool on graphics: tints them with <see cref="whenTrue"/> or <see cref="whenFalse"/>
/// (by default a button whose "Clickable" is false is dimmed). Until the parameter is first set it counts as
/// <see cref="valueWhenUnset"/>.
/// </summary>
public sealed class AnimatorBoolLook : Component
{
    public const string ClickableParameter = "Clickable";

    public Animator? animator;
    public string parameter = ClickableParameter;
    public bool valueWhenUnset = true;
    public Color whenTrue = Color.white;
    public Color whenFalse = new(0.55f, 0.55f, 0.55f, 1f);

    /// <summary>The graphics to tint; when empty, every graphic of this object and its children at wake-up.</summary>
    public List<Graphic> targets = new();

    private Animator? _subscribed;

    protected internal override void Awake()
    {
        animator ??= gameObject.GetComponentInParent<Animator>();
        if (targets.Count == 0) gameObject.GetComponentsInChildren(targets, includeInactive: true);
    }

    protected internal override void OnEnable()
    {
        _subscribed = animator;
        if (_subscribed is not null) _subscribed.BoolChanged += OnBoolChanged;
        Apply();
    }

    protected internal override void OnDisable()
    {
        if (_subscribed is not null) _subscribed.BoolChanged -= OnBoolChanged;
        _subscribed = null;
    }

    private void OnBoolChanged(string name, bool value)
    {
        if (string.Equals(name, parameter, StringComparison.Ordinal)) Apply();
    }

    /// <summary>The state shown now.</summary>
    public bool State => animator is null || !animator.HasBool(parameter) ? valueWhenUnset : animator.GetBool(parameter);

    private void Apply()
    {
        var t = State ? whenTrue : whenFalse;
        for (int i = 0; i < targets.Count; i++)
            if (targets[i] is { } g && !g.IsDestroyed) g.tint = t;
    }
}
