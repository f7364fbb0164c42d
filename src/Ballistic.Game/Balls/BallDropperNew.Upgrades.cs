/*
 * Sells drop-speed and drop-value levels and the second pipe, and keeps their buttons in step with
 * the balance. A paid click checks tutorial, level limit and balance, then takes the coins; an ad
 * click charges nothing and raises the level from the reward callback. Both paths meet in
 * IncreaseFrequency or IncreaseStartCount, which refresh the button, save and report. Levels live
 * in ballDropperNewData and the pipe purchase in Prefs, so a map change resets the former and
 * keeps the latter. SetSecondPipePrice has to run before the pipe's price is compared with the
 * balance.
 */
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>The dropper's shop: the two drop upgrades and the second pipe.</summary>
public sealed partial class BallDropperNew
{
    public GameObject? unlockButton;
    public Text? priceText1;
    public Text? priceText2;
    public GameObject? padlock_CanUnlock;
    public GameObject? padlock_Cant;

    /// <summary>The second pipe's body, shown once it is bought.</summary>
    public GameObject? secondPipe;

    /// <summary>
    /// Cached by SetSecondPipePrice. Awake fills it before its first OnMoneyChange, because at the
    /// initial 0 a balance of 0 would already be enough.
    /// </summary>
    private double unlockSecondPipePrice;

    private static int Inflation => GameManager.Instance?.inflation ?? 1;

    /// <summary>
    /// Without a GameManager the balance counts as 0, so nothing with a positive price can be
    /// bought.
    /// </summary>
    private static double Balance => GameManager.Instance?.Coins ?? 0;

    /// <summary>Without a tutorial in the scene, the tutorial is over.</summary>
    private static bool IsTutorialOver => TutorialManager.Instance?.IsTutorialOver ?? true;

    public double FrequencyPrice => frequencyPrices.GetPrice(ballDropperNewData.FrequencyClickTimes, Inflation);

    public double StartCountPrice => startCountPrices.GetPrice(ballDropperNewData.StartCountClickTimes, Inflation);

    public double SecondPipePrice => unlockSecondPipePrice;

    /// <summary>True once the second pipe is bought (stored preference "IsSecondPipeUnlockedKey" = 1).</summary>
    public bool IsSecondPipeUnlocked
    {
        get => Prefs.GetInt(IS_SECOND_PIPE_UNLOCKED_KEY, 0) == 1;
        set
        {
            Prefs.SetInt(IS_SECOND_PIPE_UNLOCKED_KEY, value ? 1 : 0);
            Prefs.Save();
        }
    }

    /// <summary>
    /// The last drop-speed level worth buying: the interval table's last row, or earlier when the rows after it
    /// give the same interval. Levels beyond it cost money and change nothing, so the button shows "MAX" there.
    /// </summary>
    public int FrequencyMaxLevel
    {
        get
        {
            var list = frequencyList.prices;
            // A missing or empty table gives level 0, which makes IsFrequencyMaxed true from the
            // start.
            int last = list is null ? 0 : Math.Max(list.Count - 1, 0);
            while (last > 0 && IntervalAt(last - 1) == IntervalAt(last)) last--;
            return last;
        }
    }

    /// <summary>The last drop-value level worth buying: the value table's last row, or earlier when the rows after it give the same value.</summary>
    public int StartCountMaxLevel
    {
        // Compares whole values, as startCount does: a table of 1, 2, 2.5 ends at level 1, because
        // 2.5 truncates to 2 and adds nothing.
        get
        {
            var list = startCountList.prices;
            int last = list is null ? 0 : Math.Max(list.Count - 1, 0);
            while (last > 0 && ValueAt(last - 1) == ValueAt(last)) last--;
            return last;
        }
    }

    /// <summary>
    /// Uses &gt;= because ClampToTables only limits a saved level to the table's last row, which
    /// can lie past the last useful level when the final rows are equal.
    /// </summary>
    public bool IsFrequencyMaxed => ballDropperNewData.FrequencyClickTimes >= FrequencyMaxLevel;

    public bool IsStartCountMaxed => ballDropperNewData.StartCountClickTimes >= StartCountMaxLevel;

    /// <summary>
    /// Applies the same floor as the frequency property, so levels are compared by the interval the
    /// dropper really uses.
    /// </summary>
    private float IntervalAt(int level) => MathF.Max(frequencyList.GetPrice(level), MIN_DROP_INTERVAL);

    private int ValueAt(int level) => (int)Math.Truncate(startCountList.GetPrice(level, 1));

    /// <summary>Sum of the current drop-value and drop-speed prices.</summary>
    public double GetPrices() => StartCountPrice + FrequencyPrice;

    public void OnFrequencyUpgradeClicked()
    {
        if (!IsTutorialOver || IsFrequencyMaxed) return;
        // Read once before the level rises, since FrequencyPrice follows the level; the amount
        // checked, charged and reported is then the same.
        double price = FrequencyPrice;
        if (price > Balance) return;
        if (GameManager.Instance is { } gm) gm.Coins -= price;
        IncreaseFrequency(price);
    }

    public void OnStartCountUpgradeClicked()
    {
        if (!IsTutorialOver || IsStartCountMaxed) return;
        double price = StartCountPrice;
        if (price > Balance) return;
        if (GameManager.Instance is { } gm) gm.Coins -= price;
        IncreaseStartCount(price);
    }

    public void OnFrequencyUpgradeClickedRw()
    {
        if (IsFrequencyMaxed) return;
        // The level rises only when the reward callback runs; price 0 marks it as not paid with
        // coins.
        AdManager.Instance?.ShowRewardedVideo(new Reward(DROP_SPEED_ID, () => IncreaseFrequency(0), null, null));
    }

    public void OnStartCountUpgradeClickedRw()
    {
        if (IsStartCountMaxed) return;
        AdManager.Instance?.ShowRewardedVideo(new Reward(DROP_VALUE_ID, () => IncreaseStartCount(0), null, null));
    }

    private void IncreaseFrequency(double price)
    {
        // Checked again here because an ad's callback runs after the check made at the click, and
        // the level may have reached its limit meanwhile.
        if (IsFrequencyMaxed) return;
        HapticManager.Instance?.ActivateHaptic(HapticPreset.MediumImpact);
        ballDropperNewData.FrequencyClickTimes++;
        // Has to follow the increment, so the button shows the new level and its price, or MAX.
        RefreshFrequencyButton();
        ballDropperNewData.Save();
        Kesmir_Manager.Instance?.IncrementalChanged(DROP_SPEED_ID, ballDropperNewData.FrequencyClickTimes, price != 0 ? (float)price : null);
    }

    private void IncreaseStartCount(double price)
    {
        if (IsStartCountMaxed) return;
        HapticManager.Instance?.ActivateHaptic(HapticPreset.MediumImpact);
        ballDropperNewData.StartCountClickTimes++;
        RefreshStartCountButton();
        ballDropperNewData.Save();
        // A price of 0 is reported as null, which separates ad rewards from purchases.
        Kesmir_Manager.Instance?.IncrementalChanged(DROP_VALUE_ID, ballDropperNewData.StartCountClickTimes, price != 0 ? (float)price : null);
    }

    private void RefreshFrequencyButton() =>
        RefreshButton(frequencyUpgradeButton, DROP_SPEED, FrequencyPrice, ballDropperNewData.FrequencyClickTimes, FrequencyMaxLevel);

    private void RefreshStartCountButton() =>
        RefreshButton(startCountUpgradeButton, DROP_VALUE, StartCountPrice, ballDropperNewData.StartCountClickTimes, StartCountMaxLevel);

    /// <summary>Price and level, then the look the balance allows; at the last level (or past it) "MAX" and the last level.</summary>
    private static void RefreshButton(UpgradeButton? button, string title, double price, int level, int maxLevel)
    {
        if (button is null) return;
        if (level >= maxLevel)
        {
            button.ShowMax(title, maxLevel);
            return;
        }
        button.UpdateVisual(title, Utility.FormatBigNumbers(price, true), level);
        button.UpdateClickability(Balance >= price, true);
    }

    /// <summary>Prices the second pipe for the current map and shows it on both labels.</summary>
    public void SetSecondPipePrice()
    {
        // The cast comes before the multiplication so that it runs in double: 2,000,000 times an
        // inflation of 2,000 is 4 billion, more than an int holds.
        unlockSecondPipePrice = (double)RemoteConfigManager.GetInt(RemoteConfigKeys.SECOND_PIPE_PRICE, RemoteConfigDefaults.SECOND_PIPE_PRICE) * Inflation;
        string text = "<size=75%>$<size=100%>" + Utility.FormatBigNumbers(unlockSecondPipePrice, true);
        if (priceText1 is not null) priceText1.text = text;
        if (priceText2 is not null) priceText2.text = text;
    }

    private bool CanUnlockSecondPipe => Balance >= unlockSecondPipePrice;

    public void UnlockSecondPipe()
    {
        if (!CanUnlockSecondPipe) return;
        // Stored before the coins are taken, so a HandleSecondPipeButtonVisual call that follows
        // the balance change finds the pipe bought and keeps it shown.
        IsSecondPipeUnlocked = true;
        unlockButton?.SetActive(false);
        secondPipe?.SetActive(true);
        if (GameManager.Instance is { } gm) gm.Coins -= unlockSecondPipePrice;
        var pipeAt = secondPipe?.transform.position ?? System.Numerics.Vector3.Zero;
        GameFeel.Unlocked(pipeAt, 1.6f);
        GameFeel.Instance?.SpentAt(pipeAt, unlockSecondPipePrice, Color.white);
        Kesmir_Manager.Instance?.OnSecondPipeUnlocked(unlockSecondPipePrice);
    }

    public void HandleSecondPipeButtonVisual()
    {
        bool bought = IsSecondPipeUnlocked;
        secondPipe?.SetActive(bought);
        // Once bought, the balance no longer matters and the padlocks are left as they are; before
        // that, exactly one of the two is switched on.
        if (bought)
        {
            unlockButton?.SetActive(false);
            return;
        }
        unlockButton?.SetActive(true);
        bool can = CanUnlockSecondPipe;
        padlock_CanUnlock?.SetActive(can);
        padlock_Cant?.SetActive(!can);
    }

    public void OnMoneyChange()
    {
        // Only affordability is renewed here; titles, prices and levels change through the Refresh
        // methods.
        double balance = Balance;
        frequencyUpgradeButton?.UpdateClickability(balance >= FrequencyPrice, true);
        startCountUpgradeButton?.UpdateClickability(balance >= StartCountPrice, true);
        HandleSecondPipeButtonVisual();
    }

    public void OnMapChanged(int map)
    {
        // Levels go to 0 before the refreshes, which read them for the new prices. The pipe's
        // price is then recomputed with the current inflation before its button is compared with
        // the balance.
        ballDropperNewData.StartCountClickTimes = 0;
        ballDropperNewData.FrequencyClickTimes = 0;
        RefreshStartCountButton();
        RefreshFrequencyButton();
        SetSecondPipePrice();
        HandleSecondPipeButtonVisual();
    }
}
