using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// A screen-space canvas. Its object must have a <see cref="RectTransform"/>; as a root canvas it covers the
/// screen, scaled uniformly from the reference resolution (1080 x 1920) so that canvas units stay the same on
/// any window, with world positions of its elements in screen pixels (origin bottom-left). It draws its whole
/// subtree itself in hierarchy order (later siblings on top); a nested canvas draws its own subtree at its own
/// sorting order.
/// </summary>
public sealed class Canvas : Component, IDrawable
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public int sortingOrder;

    public Vector2 referenceResolution = new(ReferenceWidth, ReferenceHeight);

    private readonly UIDrawContext _context = new();
    private IRenderer? _renderer;
    private RectTransform? _rect;

    public RenderLayer Layer => RenderLayer.Overlay;

    public int SortingOrder => sortingOrder;

    public RectTransform rectTransform => _rect ??= transform as RectTransform
        ?? throw new InvalidOperationException($"Canvas '{name}' needs a RectTransform (create it with GameObject.Create<RectTransform>).");

    /// <summary>Screen pixels per canvas unit (of the root canvas).</summary>
    public float scaleFactor { get; private set; } = 1f;

    /// <summary>True when no canvas lies above this one.</summary>
    public bool isRootCanvas => transform.parent?.gameObject.GetComponentInParent<Canvas>() is null;

    protected internal override void Awake()
    {
        _ = rectTransform;
        FitToScreen();
    }

    protected internal override void OnEnable() => UIRegistry.Get(gameObject.World).Add(this);

    protected internal override void OnDisable() => UIRegistry.Get(gameObject.World).Remove(this);

    /// <summary>Sizes a root canvas to the screen (done before every draw and ray cast).</summary>
    public void FitToScreen()
    {
        var screen = gameObject.World.Screen;
        FitTo(screen.width, screen.height);
    }

    private void FitTo(int width, int height)
    {
        var rt = rectTransform;
        if (!isRootCanvas)
        {
            rt.RootCanvas = null;
            return;
        }
        float scale = MathF.Min(width / referenceResolution.X, height / referenceResolution.Y);
        if (!(scale > 0)) scale = 1f;
        scaleFactor = scale;
        rt.RootCanvas = this;
        rt.CanvasRootSize = new Vector2(width / scale, height / scale);
        rt.localScale = new Vector3(scale, scale, 1f);
        rt.localRotation = Quaternion.Identity;
        rt.localPosition = new Vector3(rt.pivot.X * width, rt.pivot.Y * height, 0f);
    }

    /// <summary>Converts a screen point (origin bottom-left) to a point in the canvas's local units.</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screen)
    {
        FitToScreen();
        var rt = rectTransform;
        if (!Matrix4x4.Invert(rt.localToWorldMatrix, out var inv)) return screen;
        var p = Vector3.Transform(new Vector3(screen, 0), inv);
        return new Vector2(p.X, p.Y);
    }

    public void Draw(IRenderer renderer, RenderContext context)
    {
        FitTo(context.ScreenWidth, context.ScreenHeight);
        _renderer = renderer;
        _context.ScreenHeight = context.ScreenHeight;
        var rt = rectTransform;
        rt.ForceUpdate();
        var parentMatrix = rt.parent?.localToWorldMatrix ?? Matrix4x4.Identity;
        DrawNode(rt, parentMatrix, ParentAlpha(rt), true);
        _renderer = null;
    }

    private void DrawNode(RectTransform rt, in Matrix4x4 parentMatrix, float alpha, bool isSelf)
    {
        if (!TryEnter(rt, parentMatrix, isSelf, out var matrix)) return;
        var comps = rt.gameObject.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabled || c.IsDestroyed) continue;
            if (c is CanvasGroup g) alpha *= g.alpha;
            else if (c is GridLayoutGroup grid) grid.Layout();
        }
        if (alpha <= 0) return;
        _context.Matrix = matrix;
        _context.Alpha = alpha;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic gr && gr.enabled && !gr.IsDestroyed) gr.OnDraw(_renderer!, _context);
        var children = rt.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) DrawNode(child, matrix, alpha, false);
    }

    /// <summary>Appends the raycast-target graphics under a screen point, in drawing order (bottom first).</summary>
    internal void CollectHits(Vector2 screen, List<UIHit> hits)
    {
        FitToScreen();
        var rt = rectTransform;
        if (!gameObject.activeInHierarchy || AncestorBlocksPointer(rt)) return;
        rt.ForceUpdate();
        var parentMatrix = rt.parent?.localToWorldMatrix ?? Matrix4x4.Identity;
        HitNode(rt, parentMatrix, screen, hits, true);
    }

    private void HitNode(RectTransform rt, in Matrix4x4 parentMatrix, Vector2 screen, List<UIHit> hits, bool isSelf)
    {
        var go = rt.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return;
        if (!isSelf && HasOwnCanvas(go.ComponentList)) return;
        rt.Sync();
        // The matrix TryEnter would make, kept by the rectangle while its pose and its parent's matrix stay.
        var cache = rt.HitMatrices ??= new HitMatrixCache();
        var matrix = cache.MatrixFor(rt, parentMatrix);
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabled || c.IsDestroyed) continue;
            if (c is CanvasGroup g && !g.blocksRaycasts) return;
            if (c is GridLayoutGroup grid) grid.Layout();
        }
        bool inverted = false;
        Vector2 local = default;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic gr || !gr.enabled || gr.IsDestroyed || !gr.raycastTarget) continue;
            if (!inverted)
            {
                if (!cache.TryInverse(out var inv)) break;
                local = Vector2.Transform(screen, inv);
                inverted = true;
            }
            if (gr.HitTest(local)) hits.Add(new UIHit(gr.gameObject, gr, this));
        }
        var children = rt.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) HitNode(child, matrix, screen, hits, false);
    }

    /// <summary>Brings a node of the subtree up to date and gives its matrix; false when it is not drawn (inactive, or under a canvas of its own).</summary>
    private static bool TryEnter(RectTransform rt, in Matrix4x4 parentMatrix, bool isSelf, out Matrix4x4 matrix)
    {
        matrix = default;
        var go = rt.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return false;
        if (!isSelf && HasOwnCanvas(go.ComponentList)) return false;
        rt.Sync();
        matrix = LocalMatrix(rt) * parentMatrix;
        return true;
    }

    private static bool HasOwnCanvas(List<Component> comps)
    {
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Canvas c && c.enabled && !c.IsDestroyed) return true;
        return false;
    }

    /// <summary>True when a group above a nested canvas lets the pointer through its whole subtree.</summary>
    private static bool AncestorBlocksPointer(Transform t)
    {
        for (var p = t.parent; p is not null; p = p.parent)
        {
            var comps = p.gameObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.enabled && !g.IsDestroyed && !g.blocksRaycasts) return true;
        }
        return false;
    }

    private static float ParentAlpha(Transform t)
    {
        float a = 1f;
        for (var p = t.parent; p is not null; p = p.parent)
        {
            var comps = p.gameObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.enabled) a *= g.alpha;
        }
        return a;
    }

    private static Matrix4x4 LocalMatrix(Transform t) =>
        Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
}
