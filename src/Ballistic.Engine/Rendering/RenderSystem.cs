namespace Ballistic.Engine;

/// <summary>
/// The render pass of a world: collects the active drawables (hierarchy order), sorts them by layer and
/// sorting order (stable), and draws them through the host's renderer. Reuses its buffers every frame.
/// </summary>
public sealed class RenderSystem
{
    private readonly List<(IDrawable drawable, int order)> _items = new(256);
    private readonly RenderContext _context = new();
    private readonly Comparison<(IDrawable drawable, int order)> _compare = static (a, b) =>
    {
        int c = ((int)a.drawable.Layer).CompareTo((int)b.drawable.Layer); // an enum CompareTo would box
        if (c != 0) return c;
        c = a.drawable.SortingOrder.CompareTo(b.drawable.SortingOrder);
        return c != 0 ? c : a.order.CompareTo(b.order);
    };

    public int LastDrawCount { get; private set; }

    public void Render(World world, IRenderer renderer)
    {
        world.MakeCurrent();
        _items.Clear();
        var scenes = world.Scenes;
        Collect(scenes.Persistent.Roots);
        Collect(scenes.Active.Roots);
        _items.Sort(_compare);

        var cam = Camera.main;
        _context.Camera = cam;
        _context.ScreenWidth = world.Screen.width;
        _context.ScreenHeight = world.Screen.height;
        _context.ShakeOffset = Haptics.CurrentShakeOffset;
        renderer.BeginFrame(world.Screen.width, world.Screen.height, cam?.backgroundColor ?? Color.black);
        for (int i = 0; i < _items.Count; i++)
        {
            var d = _items[i].drawable;
            try { d.Draw(renderer, _context); }
            catch (Exception e) { World.ReportError(d, nameof(IDrawable.Draw), e); } // one broken drawable must not end the frame
        }
        renderer.EndFrame();
        LastDrawCount = _items.Count;
        _items.Clear();
    }

    private void Collect(List<GameObject> roots)
    {
        for (int i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    private void Visit(GameObject go)
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IDrawable d && comps[i].enabled && !comps[i].IsDestroyed) _items.Add((d, _items.Count));
        var children = go.transform.ChildList;
        for (int i = 0; i < children.Count; i++) Visit(children[i].gameObject);
    }
}
