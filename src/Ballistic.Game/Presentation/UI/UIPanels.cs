using System.Collections;

namespace Ballistic.Game;

/// <summary>The panel table: panels by name, in the order they were added. A name without an entry is legal.</summary>
public sealed class UIPanels : IEnumerable<KeyValuePair<PanelNames, UIPanelAndSetup>>
{
    private readonly List<KeyValuePair<PanelNames, UIPanelAndSetup>> _entries = new();

    public int Count => _entries.Count;

    /// <summary>Adds or replaces the entry of a panel.</summary>
    public void Add(PanelNames name, UIPanelAndSetup panel)
    {
        var entry = new KeyValuePair<PanelNames, UIPanelAndSetup>(name, panel);
        int i = IndexOf(name);
        if (i >= 0) _entries[i] = entry;
        else _entries.Add(entry);
    }

    public bool TryGetValue(PanelNames name, out UIPanelAndSetup panel)
    {
        int i = IndexOf(name);
        panel = i >= 0 ? _entries[i].Value : null!;
        return i >= 0;
    }

    private int IndexOf(PanelNames name)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Key == name) return i;
        return -1;
    }

    public List<KeyValuePair<PanelNames, UIPanelAndSetup>>.Enumerator GetEnumerator() => _entries.GetEnumerator();

    IEnumerator<KeyValuePair<PanelNames, UIPanelAndSetup>> IEnumerable<KeyValuePair<PanelNames, UIPanelAndSetup>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
