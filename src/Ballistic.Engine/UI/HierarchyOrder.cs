/*
 * Orders two transforms by lifting the deeper one to the other's depth, then both together until
 * they share a parent, where sibling order decides. Transforms without a common ancestor end at
 * their roots, which are compared by scene and then by root index.
 */
namespace Ballistic.Engine;

/// <summary>Compares two transforms by the order the render pass visits them (depth first, persistent roots first).</summary>
internal static class HierarchyOrder
{
    public static int Compare(Transform a, Transform b)
    {
        if (ReferenceEquals(a, b)) return 0;
        int da = Depth(a), db = Depth(b);
        Transform ta = a, tb = b;
        while (da > db)
        {
            ta = ta.parent!;
            da--;
            // The other transform is an ancestor, and a parent is visited before its descendants.
            if (ReferenceEquals(ta, b)) return 1;
        }
        while (db > da)
        {
            tb = tb.parent!;
            db--;
            if (ReferenceEquals(tb, a)) return -1;
        }
        // Depths are equal here, so both reach null together at the latest.
        while (!ReferenceEquals(ta.parent, tb.parent))
        {
            ta = ta.parent!;
            tb = tb.parent!;
        }
        if (ta.parent is { } p) return p.ChildList.IndexOf(ta).CompareTo(p.ChildList.IndexOf(tb));
        var sa = ta.gameObject.SceneInternal;
        var sb = tb.gameObject.SceneInternal;
        var persistent = ta.gameObject.World.Scenes.Persistent;
        if (!ReferenceEquals(sa, sb)) return ReferenceEquals(sa, persistent) ? -1 : 1;
        return sa is null ? 0 : sa.Roots.IndexOf(ta.gameObject).CompareTo(sa.Roots.IndexOf(tb.gameObject));
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p is not null; p = p.parent) d++;
        return d;
    }
}
