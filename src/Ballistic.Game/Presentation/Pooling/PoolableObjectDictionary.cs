using System.Collections;

namespace Ballistic.Game;

/// <summary>
/// The pool table: one <see cref="Pool"/> per kind that has an entry, kept in the order the entries were added.
/// Looking up a kind without an entry is a configuration fault (<see cref="KeyNotFoundException"/>).
/// </summary>
public sealed class PoolableObjectDictionary : IEnumerable<KeyValuePair<PooleableObject, Pool>>
{
    private const int KindCount = 79;
    private readonly List<KeyValuePair<PooleableObject, Pool>> _entries = new();
    private readonly Pool?[] _byKind = new Pool?[KindCount];

    public int Count => _entries.Count;

    public void Add(PooleableObject kind, Pool pool)
    {
        int i = Index(kind);
        if (_byKind[i] is not null) throw new ArgumentException("The pool table already has " + kind + ".", nameof(kind));
        _byKind[i] = pool;
        _entries.Add(new KeyValuePair<PooleableObject, Pool>(kind, pool));
    }

    public Pool this[PooleableObject kind] =>
        Find(kind) ?? throw new KeyNotFoundException("The pool table has no entry for " + kind + ".");

    public bool ContainsKey(PooleableObject kind) => Find(kind) is not null;

    public bool TryGetValue(PooleableObject kind, out Pool pool)
    {
        pool = Find(kind)!;
        return pool is not null;
    }

    public List<KeyValuePair<PooleableObject, Pool>>.Enumerator GetEnumerator() => _entries.GetEnumerator();

    IEnumerator<KeyValuePair<PooleableObject, Pool>> IEnumerable<KeyValuePair<PooleableObject, Pool>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The kind's pool, or null for a kind without an entry (or outside the enumeration).</summary>
    private Pool? Find(PooleableObject kind) => (int)kind is >= 0 and < KindCount ? _byKind[(int)kind] : null;

    private static int Index(PooleableObject kind)
    {
        int i = (int)kind;
        if (i is < 0 or >= KindCount) throw new ArgumentOutOfRangeException(nameof(kind));
        return i;
    }
}
