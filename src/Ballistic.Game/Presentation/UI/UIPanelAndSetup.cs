using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>A panel's root object and the actions run each time it is opened (may be empty).</summary>
public sealed class UIPanelAndSetup
{
    public GameObject? UIPanel;
    public List<Action>? UIPanelSetup;

    public UIPanelAndSetup() { }

    public UIPanelAndSetup(GameObject panel, params Action[] setup)
    {
        UIPanel = panel;
        UIPanelSetup = setup.Length > 0 ? new List<Action>(setup) : null;
    }
}
