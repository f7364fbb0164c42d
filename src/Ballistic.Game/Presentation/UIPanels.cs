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
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Key != name) continue;
            _entries[i] = new KeyValuePair<PanelNames, UIPanelAndSetup>(name, panel);
            return;
        }
        _entries.Add(new KeyValuePair<PanelNames, UIPanelAndSetup>(name, panel));
    }

    public bool TryGetValue(PanelNames name, out UIPanelAndSetup panel)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Key != name) continue;
            panel = _entries[i].Value;
            return true;
        }
        panel = null!;
        return false;
    }

    public List<KeyValuePair<PanelNames, UIPanelAndSetup>>.Enumerator GetEnumerator() => _entries.GetEnumerator();

    IEnumerator<KeyValuePair<PanelNames, UIPanelAndSetup>> IEnumerable<KeyValuePair<PanelNames, UIPanelAndSetup>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
