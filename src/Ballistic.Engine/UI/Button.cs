namespace Ballistic.Engine;

/// <summary>
/// A clickable UI element: press and release the pointer over it to click. While held down its target graphic
/// is darkened; while it is not interactable it is drawn with <see cref="disabledTint"/> and never clicks.
/// </summary>
public sealed class Button : Component
{
    public ButtonClickedEvent onClick = new();

    /// <summary>The graphic that shows the pressed look (the object's own image when not set).</summary>
    public Graphic? targetGraphic;

    public Color normalTint = Color.white;
    public Color pressedTint = new(0.78f, 0.78f, 0.78f);
    public Color disabledTint = new(0.78f, 0.78f, 0.78f, 0.6f);

    private bool _interactable = true;
    private bool _pressed;

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            ApplyLook();
        }
    }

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

    protected internal override void OnEnable() => ApplyLook();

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
