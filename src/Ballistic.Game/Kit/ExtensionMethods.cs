using Ballistic.Engine;

namespace Ballistic.Game;

public static class ExtensionMethods
{
    /// <summary>
    /// Depth-first search for an object named exactly <paramref name="name"/>: the object itself first, then each
    /// child's whole subtree in child order. Inactive objects count. Null when there is none.
    /// </summary>
    public static Transform? FindInChildren(this Transform trans, string name)
    {
        if (string.Equals(trans.gameObject.name, name, StringComparison.Ordinal)) return trans;
        for (int i = 0; i < trans.childCount; i++)
        {
            var found = trans.GetChild(i).FindInChildren(name);
            if (found is not null) return found;
        }
        return null;
    }
}
