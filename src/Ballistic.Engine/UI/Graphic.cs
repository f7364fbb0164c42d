namespace Ballistic.Engine;

/// <summary>
/// Base of the UI elements that draw (images, texts). Graphics are not drawables of their own: their canvas
/// draws its subtree in hierarchy order. The drawn colour is <see cref="color"/> times <see cref="tint"/>
/// (set by looks such as an animator state) times the button transition tint, faded by canvas groups.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;

    /// <summary>Whether the pointer can hit this element.</summary>
    public bool raycastTarget = true;

    /// <summary>Multiplier set by state looks (an animator's "Clickable", for example).</summary>
    public Color tint = Color.white;

    internal Color TransitionTint = Color.white;

    private RectTransform? _rect;

    public RectTransform rectTransform => _rect ??= transform as RectTransform
        ?? throw new InvalidOperationException($"UI element '{name}' needs a RectTransform (create it with GameObject.Create<RectTransform>).");

    /// <summary>The colour this graphic is drawn with, before canvas-group fading.</summary>
    public Color EffectiveColor => UIColor.Multiply(UIColor.Multiply(color, tint), TransitionTint);

    /// <summary>Draws the graphic through the context's matrix.</summary>
    protected internal abstract void OnDraw(IRenderer renderer, UIDrawContext context);

    /// <summary>Whether a point in local units hits the graphic (its rectangle by default).</summary>
    public virtual bool HitTest(System.Numerics.Vector2 localPoint) => rectTransform.rect.Contains(localPoint);
}
