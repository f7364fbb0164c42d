namespace Ballistic.Engine;

/// <summary>The enabled canvases of a world, ordered topmost first for ray casts.</summary>
internal sealed class UIRegistry
{
    private readonly List<Canvas> _canvases = new();
    private readonly Comparison<Canvas> _topmostFirst = static (a, b) =>
    {
        int c = b.sortingOrder.CompareTo(a.sortingOrder);
        return c != 0 ? c : HierarchyOrder.Compare(b.transform, a.transform);
    };

    public static UIRegistry Get(World world) => world.GetOrAddService(static () => new UIRegistry());

    public void Add(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        // the pointer dispatcher exists wherever UI exists
        canvas.gameObject.World.GetOrAddService(static () => new EventSystem());
    }

    public void Remove(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>The canvases sorted topmost first (highest sorting order, then later in the hierarchy).</summary>
    public List<Canvas> SortedTopmostFirst()
    {
        if (_canvases.Count > 1) _canvases.Sort(_topmostFirst);
        return _canvases;
    }
}
