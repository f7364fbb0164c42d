/*
 * Mirrors one animator bool onto the cover's edge colour and the badge's scale. Start applies the
 * current value and listens for later changes; Apply stores each value, and Update beats the badge
 * only while it is true.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>A locked area's cover follows "Clickable": a gold edge and a beating badge when it can be bought, a grey edge when not.</summary>
public sealed class LockedAreaLook : Component
{
    public static readonly Color ClickableEdge = new(1f, 0.78f, 0.2f);
    public static readonly Color LockedEdge = new(0.42f, 0.46f, 0.58f);

    public Animator? animator;
    public RoundedRectRenderer? cover;
    public Transform? badge;

    private bool _clickable;
    private float _beat;

    protected override void Start()
    {
        if (animator is not null) animator.BoolChanged += OnBoolChanged;
        Apply(animator?.GetBool(LockedArea.CLICKABLE) ?? false);
    }

    protected override void OnDestroy()
    {
        if (animator is not null) animator.BoolChanged -= OnBoolChanged;
    }

    private void OnBoolChanged(string name, bool value)
    {
        if (name == LockedArea.CLICKABLE) Apply(value);
    }

    private void Apply(bool clickable)
    {
        _clickable = clickable;
        if (cover is not null) cover.outlineColor = clickable ? ClickableEdge : LockedEdge;
        // Update leaves the badge alone once this is false, so without the reset it would stay at
        // whatever size the beat had reached.
        if (!clickable && badge is not null) badge.localScale = Vector3.One;
    }

    protected override void Update()
    {
        if (!_clickable || badge is null) return;
        _beat += Time.deltaTime;
        // Swings between 0.94 and 1.06, one beat about every 1.26 seconds (2π ÷ 5).
        float s = 1f + 0.06f * MathF.Sin(_beat * 5f);
        badge.localScale = new Vector3(s, s, 1);
    }
}
