using System.Collections;
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The screen-space manager: the named panels, the scene curtain and the coin counter text. This is the core
/// of it (panels over plain objects, the curtain slide, the coin label text); the screens layer extends it with
/// the popup host, the settings toggles and the level-end flow.
/// <para>Registration: when <see cref="isSingleton"/> is set, the first manager is kept across scene loads and a
/// later one destroys its own object.</para>
/// </summary>
public sealed class UIManager : Component
{
    /// <summary>Distance the curtain slides per transition, and its resting X off the right edge.</summary>
    public const float CURTAIN_SLIDE = 660f;
    public const float CURTAIN_SECONDS = 1f;

    public static UIManager? Instance;

    public bool isSingleton = true;
    public bool debug;
    public UIPanels UIPanelsDictionary = new();
    /// <summary>The curtain that covers scene loads; it moves along its local X.</summary>
    public GameObject? sceneTransitionRectTransform;
    public bool canCheckForInput = true;
    /// <summary>A popup is pending or showing (the gun drag and the interstitial pacing stay out of its way).</summary>
    public bool isPopUpOpen;

    /// <summary>Called with the new coin text whenever it changes (the label widget hooks it).</summary>
    public Action<string>? coinLabelChanged;

    private bool _registered;

    [ResetOnNewWorld]
    private static void ResetStatics() => Instance = null;

    /// <summary>The coin counter's text.</summary>
    public string coinLabelText { get; private set; } = "";

    protected override void Awake()
    {
        if (!isSingleton) return;
        if (Instance is null || !Exists(Instance))
        {
            Instance = this;
            _registered = true;
            DontDestroyOnLoad(gameObject);
        }
        else if (!ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
        }
    }

    protected override void OnDestroy()
    {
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
            foreach (var action in setup) action?.Invoke();
        if (debug) Debug.Log(panelName + " opened");
    }

    /// <summary>Opens a panel without closing others; nothing happens when it is already shown.</summary>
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

    public void ClosePanel(PanelNames panelName)
    {
        if (UIPanelsDictionary.TryGetValue(panelName, out var panel)) panel.UIPanel?.SetActive(false);
    }

    public void CloseAllPanels()
    {
        foreach (var entry in UIPanelsDictionary) ClosePanel(entry.Key);
    }

    /// <summary>Sets the coin text to the game manager's coins (K above 999).</summary>
    public void UpdateCoinsText()
    {
        var gm = GameManager.Instance;
        if (gm is null) return;
        var text = Utility.FormatBigNumbers(gm.Coins, false);
        if (text == coinLabelText) return;
        coinLabelText = text;
        coinLabelChanged?.Invoke(text);
    }

    /// <summary>Slides the curtain in (by -660 over 1 s), then loads the game scene.</summary>
    public void CloseScene() => StartRoutine(SlideCurtain(() => GameManager.Instance?.AsyncLoad(SceneNames.Dev), false));

    /// <summary>Slides the curtain out (another -660 over 1 s), then puts it back at its resting X of 660.</summary>
    public void OpenScene() => StartRoutine(SlideCurtain(null, true));

    private IEnumerator SlideCurtain(Action? then, bool backToRest)
    {
        var curtain = sceneTransitionRectTransform;
        if (curtain is not null && Exists(curtain))
        {
            var t = curtain.transform;
            float startX = t.localPosition.X;
            float elapsed = 0;
            while (elapsed < CURTAIN_SECONDS)
            {
                yield return null;
                elapsed = MathF.Min(elapsed + Time.unscaledDeltaTime, CURTAIN_SECONDS);
                if (!Exists(curtain)) break;
                var p = t.localPosition;
                t.localPosition = new Vector3(startX - CURTAIN_SLIDE * (elapsed / CURTAIN_SECONDS), p.Y, p.Z);
            }
            if (backToRest && Exists(curtain))
            {
                var p = t.localPosition;
                t.localPosition = new Vector3(CURTAIN_SLIDE, p.Y, p.Z);
            }
        }
        then?.Invoke();
    }
}
