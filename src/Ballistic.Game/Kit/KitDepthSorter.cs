using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Draws the kit scene's solids far to near: every frame each registered renderer's sorting order follows its
/// distance along the main camera's view, plus a bias for things that sit on top of others.
/// </summary>
public sealed class KitDepthSorter : Component
{
    private struct Entry
    {
        public WorldRenderer Renderer;
        public int Bias;
    }

    private readonly List<Entry> _entries = new(256);

    public int Count => _entries.Count;

    public void Add(WorldRenderer renderer, int bias = 0) => _entries.Add(new Entry { Renderer = renderer, Bias = bias });

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam is null) return;
        var eye = cam.transform.position;
        var view = cam.transform.forward;
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Renderer.IsDestroyed)
            {
                _entries[i] = _entries[^1];
                _entries.RemoveAt(_entries.Count - 1);
                continue;
            }
            float depth = Vector3.Dot(e.Renderer.transform.position - eye, view);
            e.Renderer.sortingOrder = e.Bias - (int)Math.Clamp(depth * 100f, -1e6f, 1e6f);
        }
    }
}
