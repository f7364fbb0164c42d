namespace Ballistic.Game;

/// <summary>A scene table from area id to the area object, in the order the scene lists them.</summary>
public sealed class IdToLockedArea
{
    private readonly List<KeyValuePair<string, LockedArea>> _entries = new();

    public int Count => _entries.Count;

    public IReadOnlyList<KeyValuePair<string, LockedArea>> Entries => _entries;

    /// <summary>Adds or replaces the area of <paramref name="id"/>.</summary>
    public void Add(string id, LockedArea area)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Key != id) continue;
            _entries[i] = new(id, area);
            return;
        }
        _entries.Add(new(id, area));
    }

    public bool TryGetValue(string id, out LockedArea? area)
    {
        foreach (var e in _entries)
        {
            if (e.Key != id) continue;
            area = e.Value;
            return true;
        }
        area = null;
        return false;
    }
}
