using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The screen-space manager: the named panels, the scene curtain, the coin counter, the sound and vibration
/// toggles, the collapsible options menu with the privacy button, the level-end flow and the single reward
/// popup slot (see the partial files for each concern).
/// <para>Registration: when <see cref="isSingleton"/> is set, the first manager is kept across scene loads and a
/// later one destroys its own object. Before its first frame it subscribes to the level events (removed when
/// destroyed), applies the settings once and refreshes the icons and the coin label.</para>
/// </summary>
public sealed partial class UIManager : Component
{
    public static UIManager? Instance;

    public bool isSingleton = true;

    /// <summary>Log each panel that opens.</summary>
    public bool debug;

    public UIPanels UIPanelsDictionary = new();

    private bool _registered;
    private EventManager? _subscribedHub;

    [ResetOnNewWorld]
    private static void ResetStatics() => Instance = null;

    protected override void Awake()
    {
        if (!isSingleton) return;
        _registered = Singleton.Register(ref Instance, this);
    }

    protected override void Start()
    {
        var hub = EventManager.Instance;
        if (hub is not null)
        {
            hub.OnLevelWon += OnLevelWon;
            hub.OnLevelLose += OnLevelFail;
            hub.OnLevelStart += OnLevelStart;
            hub.OnLevelAdvance += OnLevelAdvanceRetry;
            hub.OnLevelRestart += OnLevelAdvanceRetry;
            _subscribedHub = hub;
        }
        var gm = GameManager.Instance;
        if (gm is not null)
        {
            if (gm.map == 1) ClosePanel(PanelNames.MainMenu);
            gm.SoundOn = gm.SoundOn;
            gm.VibrationOn = gm.VibrationOn;
        }
        RefreshIcons();
        UpdateCoinsText();
    }

    protected override void OnDestroy()
    {
        if (_subscribedHub is { } hub)
        {
            hub.OnLevelWon -= OnLevelWon;
            hub.OnLevelLose -= OnLevelFail;
            hub.OnLevelStart -= OnLevelStart;
            hub.OnLevelAdvance -= OnLevelAdvanceRetry;
            hub.OnLevelRestart -= OnLevelAdvanceRetry;
            _subscribedHub = null;
        }
        if (_registered && ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Opens a panel, closing every other one first when asked; warns for a name without an entry.</summary>
    public void OpenPanel(PanelNames panelName, bool closeOtherPanels)
    {
        if (!UIPanelsDictionary.TryGetValue(panelName, out var panel))
        {
            Debug.LogWarning("No value for key: " + panelName + " exists");
            return;
        }
        if (closeOtherPanels) CloseAllPanels();
        panel.UIPanel?.SetActive(true);
        if (panel.UIPanelSetup is { } setup)
            for (int i = 0; i < setup.Count; i++) setup[i]?.Invoke();
        if (debug) Debug.Log(panelName + " opened");
    }

    /// <summary>Opens a panel without closing others; nothing happens (no setup actions) when it is already shown.</summary>
    public void OpenPanel(PanelNames panelName)
    {
        if (UIPanelsDictionary.TryGetValue(panelName, out var panel) && panel.UIPanel is { activeInHierarchy: true }) return;
        OpenPanel(panelName, false);
    }

    /// <summary>Opens several panels in order, closing all panels once first when asked.</summary>
    public void OpenPanel(IEnumerable<PanelNames> names, bool closeOtherPanels)
    {
        if (closeOtherPanels) CloseAllPanels();
        foreach (var name in names) OpenPanel(name, false);
    }

    /// <summary>Closes all panels at once when asked, then opens the panel after <paramref name="delay"/> seconds of game time.</summary>
    public void OpenPanel(PanelNames panelName, bool closeOtherPanels, float delay)
    {
        if (closeOtherPanels) CloseAllPanels();
        StartRoutine(Utility.Delay(delay, () => OpenPanel(panelName, closeOtherPanels)));
    }

    /// <summary>Hides a panel; silent for a name without an entry.</summary>
    public void ClosePanel(PanelNames panelName)
    {
        if (UIPanelsDictionary.TryGetValue(panelName, out var panel)) panel.UIPanel?.SetActive(false);
    }

    /// <summary>Hides every panel of the table, in table order.</summary>
    public void CloseAllPanels()
    {
        foreach (var entry in UIPanelsDictionary) ClosePanel(entry.Key);
    }
}
