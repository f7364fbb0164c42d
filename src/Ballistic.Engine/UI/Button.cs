namespace Ballistic.Engine;

/// <summary>
/// A clickable UI element: press and release the pointer over it to click. While held down its target graphic
/// is darkened; while it is not interactable it is drawn with <see cref="disabledTint"/> and never clicks.
/// <para>
/// A button whose action just changed (shown, made interactable, or marked with
/// <see cref="MarkActionChanged"/>) ignores presses for <see cref="ACTION_SETTLE_SECONDS"/> of unscaled time,
/// and a press it took is dropped when its action changes before the release: a tap meant for what was there
/// a moment ago never does what took its place.
/// </para>
/// </summary>
public sealed class Button : Component
{
    /// <summary>Unscaled seconds after a change of its action during which a button ignores presses.</summary>
    public const float ACTION_SETTLE_SECONDS = 0.5f;

    public ButtonClickedEvent onClick = new();

    /// <summary>The graphic that shows the pressed look (the object's own image when not set).</summary>
    public Graphic? targetGraphic;

    public Color normalTint = Color.white;
    public Color pressedTint = new(0.78f, 0.78f, 0.78f);
    public Color disabledTint = new(0.78f, 0.78f, 0.78f, 0.6f);

    private bool _interactable = true;
    private bool _pressed;
    private readonly int _bornFrame = World.HasCurrent ? World.Current.Time.frameCount : -1;
    private double _actionChangedAt = double.NegativeInfinity;

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (value && !InFrameOfBirth) MarkActionChanged();
            ApplyLook();
        }
    }

    /// <summary>A button set up in the frame it was made in has not changed under anyone's finger yet.</summary>
    private bool InFrameOfBirth => !World.HasCurrent || World.Current.Time.frameCount == _bornFrame;

    /// <summary>Unscaled time of the last change of the button's action (negative infinity when none since it was made).</summary>
    public double actionChangedAt => _actionChangedAt;

    /// <summary>
    /// Tells the button that what a click does has changed (a new listener, a new meaning): presses are ignored
    /// for <see cref="ACTION_SETTLE_SECONDS"/>. Showing the button and making it interactable do this by
    /// themselves, except in the frame the button was made in (a screen built and shown at once).
    /// </summary>
    public void MarkActionChanged()
    {
        if (World.HasCurrent) _actionChangedAt = World.Current.Time.unscaledTime;
    }

    /// <summary>Whether the button's action changed less than <see cref="ACTION_SETTLE_SECONDS"/> of unscaled time ago.</summary>
    public bool ActionChangedRecently =>
        World.HasCurrent && World.Current.Time.unscaledTime - _actionChangedAt < ACTION_SETTLE_SECONDS;

    public bool isPressed => _pressed;

    /// <summary>Interactable, active and enabled, and no canvas group above forbids it.</summary>
    public bool IsInteractable()
    {
        if (!_interactable || !isActiveAndEnabled) return false;
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.enabled && !g.interactable) return false;
        }
        return true;
    }

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
        ApplyLook();
    }

    protected internal override void OnEnable()
    {
        if (!InFrameOfBirth) MarkActionChanged();
        ApplyLook();
    }

    protected internal override void OnDisable()
    {
        _pressed = false;
        if (targetGraphic is not null) targetGraphic.TransitionTint = Color.white;
    }

    internal void SetPressed(bool pressed)
    {
        if (_pressed == pressed) return;
        _pressed = pressed;
        ApplyLook();
    }

    /// <summary>Clicks the button as the pointer would: nothing happens unless it is interactable.</summary>
    public void Click()
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    private void ApplyLook()
    {
        if (targetGraphic is null) return;
        targetGraphic.TransitionTint = !_interactable ? disabledTint : _pressed ? pressedTint : normalTint;
    }
}
