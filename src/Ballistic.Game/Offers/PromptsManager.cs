using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The two timed boosts, double income (read by the collector) and double fire rate (read by the guns), on one
/// tick of game time every second (so they pause under a popup). Each boost is offered once in the reward popup
/// after a set amount of play; from then on its permanent button stays on screen whenever the boost is idle.
/// A boost is bought with a rewarded ad and lasts the next duration of its table.
/// </summary>
public sealed class PromptsManager : Component
{
    public const string DOUBLE_INCOME_REWARD_ID = "double_income_popup";
    public const string DOUBLE_FIRE_RATE_REWARD_ID = "double_fire_rate_popup";
    public const string NO_THANKS = "No thanks";
    public const float TICK_SECONDS = 1f;

    public static bool doubleIncomePowerActive;
    public static bool doubleFireRatePowerActive;

    public static PromptsManager? Instance;

    public Prompt doubleIncomePrompt = new() { fileName = "DoubleIncomePrompt" };
    public Prompt fireRatePrompt = new() { fileName = "FireRatePrompt" };
    public PopUpInfo income = new();
    public PopUpInfo fireRate = new();
    public PowerUp doubleIncomePowerUp = new() { timersKey = RemoteConfigKeys.INCOME_RATE_TIMES };
    public PowerUp doubleFireRatePowerup = new() { timersKey = RemoteConfigKeys.FIRE_RATE_TIMES };
    public GameObject? permaIncomeButton;
    public GameObject? permaFireButton;

    /// <summary>Shown in the button column while a boost runs, with its remaining time.</summary>
    public GameObject? incomeRunningBadge;
    public GameObject? fireRunningBadge;

    /// <summary>The player's finger is down this tick.</summary>
    public bool touching;

    private float _tickClock;
    private bool _started;

    [ResetOnNewWorld]
    private static void ResetStatics()
    {
        doubleIncomePowerActive = false;
        doubleFireRatePowerActive = false;
        Instance = null;
    }

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        doubleIncomePrompt.promptPopupTime = RemoteConfigManager.GetFloat(RemoteConfigKeys.INCOME_POPUP_SHOW_TIME, RemoteConfigDefaults.INCOME_POPUP_SHOW_TIME);
        fireRatePrompt.promptPopupTime = RemoteConfigManager.GetFloat(RemoteConfigKeys.FIRE_RATE_POPUP_SHOW_TIME, RemoteConfigDefaults.FIRE_RATE_POPUP_SHOW_TIME);
        foreach (var p in (ReadOnlySpan<PowerUp>)[doubleIncomePowerUp, doubleFireRatePowerup])
        {
            p.LoadTimers();
            p.Load();
        }
        doubleIncomePrompt.Load();
        fireRatePrompt.Load();
        ShowButtons(doubleIncomePowerUp, doubleIncomePrompt, permaIncomeButton, incomeRunningBadge);
        ShowButtons(doubleFireRatePowerup, fireRatePrompt, permaFireButton, fireRunningBadge);
        _started = true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        // A boost ends with its field: the next field starts with both off.
        doubleIncomePowerActive = false;
        doubleFireRatePowerActive = false;
    }

    /// <summary>Counts game time; every whole second is one tick (a stalled frame gives one tick, not a burst).</summary>
    protected override void Update()
    {
        if (!_started) return;
        _tickClock += Time.deltaTime;
        if (_tickClock < TICK_SECONDS) return;
        _tickClock = MathF.Min(_tickClock - TICK_SECONDS, TICK_SECONDS * 0.999f);
        Tick();
    }

    /// <summary>One second of play: the offers that are due, then the two boosts.</summary>
    public void Tick()
    {
        touching = Input.GetMouseButton(0) || Input.GetMouseButtonDown(0);

        if (doubleIncomePrompt.Tick(touching))
            Offer(doubleIncomePrompt, income, ActivateDoubleIncome, OpenPermaIncomeButton, DOUBLE_INCOME_REWARD_ID);
        if (fireRatePrompt.Tick(touching))
            Offer(fireRatePrompt, fireRate, ActivateDoubleFireRate, OpenPermaFireButton, DOUBLE_FIRE_RATE_REWARD_ID);

        doubleIncomePowerActive = TickBoost(doubleIncomePowerUp, doubleIncomePrompt, permaIncomeButton, incomeRunningBadge);
        doubleFireRatePowerActive = TickBoost(doubleFireRatePowerup, fireRatePrompt, permaFireButton, fireRunningBadge);
    }

    private static void Offer(Prompt prompt, PopUpInfo info, Action claim, Action noThanks, string rewardId)
    {
        prompt.isPromptShown = true;
        prompt.Save();
        var ui = UIManager.Instance;
        if (ui is null) return;
        ui.OpenPopup(info, claim, noThanks, rewardId, 0, -1, NO_THANKS);
    }

    /// <summary>Runs a boost's second; the flag it returns stays true on the tick its duration runs out.</summary>
    private static bool TickBoost(PowerUp boost, Prompt prompt, GameObject? permaButton, GameObject? badge)
    {
        bool running = boost.isActive;
        if (running) boost.Tick();
        ShowButtons(boost, prompt, permaButton, badge);
        return running;
    }

    private static void ShowButtons(PowerUp boost, Prompt prompt, GameObject? permaButton, GameObject? badge)
    {
        bool running = boost.isActive;
        permaButton?.SetActive(!running && prompt.isPromptShown);
        badge?.SetActive(running);
    }

    /// <summary>The claim of the double-income offer and the tap of its permanent button: a finished ad starts the boost.</summary>
    public void ActivateDoubleIncome() => ActivateWithAd(doubleIncomePowerUp, DOUBLE_INCOME_REWARD_ID);

    /// <summary>The claim of the fire-rate offer and the tap of its permanent button.</summary>
    public void ActivateDoubleFireRate() => ActivateWithAd(doubleFireRatePowerup, DOUBLE_FIRE_RATE_REWARD_ID);

    /// <summary>The same for any boost, with its timers key as the reward id.</summary>
    public void ActivatePowerUp(PowerUp powerUp) => ActivateWithAd(powerUp, powerUp.timersKey);

    private void ActivateWithAd(PowerUp powerUp, string rewardId)
    {
        var ads = AdManager.Instance;
        if (ads is null || !ads.IsRewardedAvailable || powerUp.isActive) return;
        ads.ShowRewardedVideo(new Reward(rewardId, () => OnBoostBought(powerUp), null, null));
    }

    private void OnBoostBought(PowerUp powerUp)
    {
        powerUp.Activate();
        // The button hides and the timer badge shows at once, not at the next tick.
        if (ReferenceEquals(powerUp, doubleIncomePowerUp)) ShowButtons(powerUp, doubleIncomePrompt, permaIncomeButton, incomeRunningBadge);
        else if (ReferenceEquals(powerUp, doubleFireRatePowerup)) ShowButtons(powerUp, fireRatePrompt, permaFireButton, fireRunningBadge);
    }

    /// <summary>The no-thanks of the double-income offer: closes the popup when it is this offer's.</summary>
    public void OpenPermaIncomeButton() => CloseOwnPopup(DOUBLE_INCOME_REWARD_ID);

    /// <summary>The no-thanks of the fire-rate offer.</summary>
    public void OpenPermaFireButton() => CloseOwnPopup(DOUBLE_FIRE_RATE_REWARD_ID);

    // A declined-at-once offer (another popup holds the slot) must not close that other popup.
    private static void CloseOwnPopup(string rewardId)
    {
        var ui = UIManager.Instance;
        if (ui is null || !ui.isPopUpOpen) return;
        if (ui.popUp is { } popUp && popUp.rewardId == rewardId && popUp.gameObject.activeInHierarchy) ui.ClosePopup();
    }
}
