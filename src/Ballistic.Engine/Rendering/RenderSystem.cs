namespace Ballistic.Engine;

/// <summary>
/// The render pass of a world: collects the active drawables (hierarchy order), sorts them by layer and
/// sorting order (stable), and draws them through the host's renderer. Reuses its buffers every frame.
/// Sorting orders span a small range in practice, so the sort counts keys in one pass; a span too wide for
/// that falls back to a comparison sort. A renderer that draws nothing (<see cref="IRenderer.DrawsNothing"/>)
/// gets an empty frame: no drawable is visited, sorted or laid out for it.
/// </summary>
public sealed class RenderSystem
{
    /// <summary>Widest span of (layer, sorting order) keys sorted by counting.</summary>
    private const int MaxCountedKeys = 8192;

    private readonly List<(IDrawable drawable, int order)> _items = new(256);
    private int[] _keys = new int[256];
    private int[] _counts = new int[64];
    private IDrawable[] _sorted = new IDrawable[256];
    private readonly RenderContext _context = new();
    private readonly Comparison<(IDrawable drawable, int order)> _compare = static (a, b) =>
    {
        int c = ((int)a.drawable.Layer).CompareTo((int)b.drawable.Layer); // an enum CompareTo would box
        if (c != 0) return c;
        c = a.drawable.SortingOrder.CompareTo(b.drawable.SortingOrder);
        return c != 0 ? c : a.order.CompareTo(b.order);
    };

    /// <summary>Drawables drawn by the last frame (0 for a renderer that draws nothing).</summary>
    public int LastDrawCount { get; private set; }

    public void Render(World world, IRenderer renderer)
    {
        world.MakeCurrent();
        if (renderer.DrawsNothing)
        {
            renderer.BeginFrame(world.Screen.width, world.Screen.height, Color.black);
            renderer.EndFrame();
            LastDrawCount = 0;
            return;
        }
        _items.Clear();
        var scenes = world.Scenes;
        Collect(scenes.Persistent.Roots);
        Collect(scenes.Active.Roots);
        int drawn = Sort();

        var cam = Camera.main;
        _context.Camera = cam;
        _context.ScreenWidth = world.Screen.width;
        _context.ScreenHeight = world.Screen.height;
        _context.ShakeOffset = Haptics.CurrentShakeOffset;
        renderer.BeginFrame(world.Screen.width, world.Screen.height, cam?.backgroundColor ?? Color.black);
        for (int i = 0; i < drawn; i++)
        {
            var d = _sorted[i];
            try { d.Draw(renderer, _context); }
            catch (Exception e) { World.ReportError(d, nameof(IDrawable.Draw), e); } // one broken drawable must not end the frame
        }
        renderer.EndFrame();
        LastDrawCount = drawn;
        _items.Clear();
        Array.Clear(_sorted, 0, drawn);
    }

    /// <summary>Puts the collected drawables into <see cref="_sorted"/> by layer, sorting order, then hierarchy order.</summary>
    private int Sort()
    {
        int n = _items.Count;
        if (_sorted.Length < n)
        {
            _sorted = new IDrawable[Math.Max(n, _sorted.Length * 2)];
            _keys = new int[_sorted.Length];
        }
        if (n == 0) return 0;
        int min = int.MaxValue, max = int.MinValue;
        for (int i = 0; i < n; i++)
        {
            int order = _items[i].drawable.SortingOrder;
            _keys[i] = order;
            if (order < min) min = order;
            if (order > max) max = order;
        }
        long span = (long)max - min + 1;
        if (span * 2 > MaxCountedKeys)
        {
            _items.Sort(_compare);
            for (int i = 0; i < n; i++) _sorted[i] = _items[i].drawable;
            return n;
        }
        int keyCount = (int)span * 2;
        if (_counts.Length < keyCount + 1) _counts = new int[Math.Max(keyCount + 1, _counts.Length * 2)];
        Array.Clear(_counts, 0, keyCount + 1);
        for (int i = 0; i < n; i++)
        {
            int key = (_items[i].drawable.Layer == RenderLayer.World ? 0 : (int)span) + _keys[i] - min;
            _keys[i] = key;
            _counts[key + 1]++;
        }
        for (int k = 1; k <= keyCount; k++) _counts[k] += _counts[k - 1];
        // Items are in hierarchy order, so placing them in that order keeps ties stable.
        for (int i = 0; i < n; i++) _sorted[_counts[_keys[i]]++] = _items[i].drawable;
        return n;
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
