/*
 * Checks the order in which the render pass visits its drawables. Each Probe appends its object's
 * name to one shared list when drawn, so after a single Render that list is the draw order. The
 * test framework builds a new instance per case, so the list starts empty each time.
 */
namespace Ballistic.Engine.Tests.Rendering;

/// <summary>The render pass's order: layer, then sorting order, then hierarchy order, for narrow and wide spans of orders.</summary>
public sealed class RenderOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RecordingRenderer _renderer = new();
    private readonly RenderSystem _pass = new();
    private readonly List<string> _drawn = new();

    public void Dispose() => _host.Dispose();

    private sealed class Probe : Component, IDrawable
    {
        public List<string>? log;
        public int order;
        public RenderLayer layer;
        public RenderLayer Layer => layer;
        public int SortingOrder => order;
        public void Draw(IRenderer renderer, RenderContext context) => log!.Add(name);
    }

    private void Add(string name, int order, RenderLayer layer = RenderLayer.World, GameObject? parent = null)
    {
        // Creation order matters here, since it settles the place among siblings when layer and
        // order are equal.
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent.transform, false);
        var p = go.AddComponent<Probe>();
        p.log = _drawn;
        p.order = order;
        p.layer = layer;
    }

    /// <summary>
    /// A narrow and a very wide range of sorting orders must give the same result, whatever way the
    /// pass sorts them.
    /// </summary>
    public static TheoryData<int> Spans => new() { 10, 100_000_000 };

    [Theory]
    [MemberData(nameof(Spans))]
    public void DrawablesGoByLayerThenOrderThenHierarchy(int far)
    {
        var root = new GameObject("root");
        // The lowest order in the scene sits on the overlay layer: it must still come after the
        // world objects, because the layer is compared first.
        Add("ui", -far, RenderLayer.Overlay);
        Add("a5", 5, parent: root);
        Add("b-3", -3);
        Add("c5", 5);
        Add("far", far);
        Add("d-3", -3, parent: root);
        Add("ui2", -far, RenderLayer.Overlay);
        _pass.Render(_host.World, _renderer);
        // Both -3 probes tie on order, and "d-3" wins although it was added later, because it is a
        // child of the first object, root. The same rule puts "a5" before "c5".
        Assert.Equal(["d-3", "b-3", "a5", "c5", "far", "ui", "ui2"], _drawn);
        Assert.Equal(7, _pass.LastDrawCount);
    }
}
