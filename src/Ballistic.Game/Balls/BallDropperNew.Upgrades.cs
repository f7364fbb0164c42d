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

    private double unlockSecondPipePrice;

    private static int Inflation => GameManager.Instance?.inflation ?? 1;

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

    /// <summary>Sum of the current drop-value and drop-speed prices.</summary>
    public double GetPrices() => StartCountPrice + FrequencyPrice;

    public void OnFrequencyUpgradeClicked()
    {
        if (!IsTutorialOver) return;
        double price = FrequencyPrice;
        if (price > Balance) return;
        if (GameManager.Instance is { } gm) gm.Coins -= price;
        IncreaseFrequency(price);
    }

    public void OnStartCountUpgradeClicked()
    {
        if (!IsTutorialOver) return;
        double price = StartCountPrice;
        if (price > Balance) return;
        if (GameManager.Instance is { } gm) gm.Coins -= price;
        IncreaseStartCount(price);
    }

    public void OnFrequencyUpgradeClickedRw() =>
        AdManager.Instance?.ShowRewardedVideo(new Reward(DROP_SPEED_ID, () => IncreaseFrequency(0), null, null));

    public void OnStartCountUpgradeClickedRw() =>
        AdManager.Instance?.ShowRewardedVideo(new Reward(DROP_VALUE_ID, () => IncreaseStartCount(0), null, null));

    private void IncreaseFrequency(double price)
    {
        HapticManager.Instance?.ActivateHaptic(HapticPreset.MediumImpact);
        ballDropperNewData.FrequencyClickTimes++;
        RefreshButton(frequencyUpgradeButton, DROP_SPEED, FrequencyPrice, ballDropperNewData.FrequencyClickTimes);
        ballDropperNewData.Save();
        Kesmir_Manager.Instance?.IncrementalChanged(DROP_SPEED_ID, ballDropperNewData.FrequencyClickTimes, price != 0 ? (float)price : null);
    }

    private void IncreaseStartCount(double price)
    {
        HapticManager.Instance?.ActivateHaptic(HapticPreset.MediumImpact);
        ballDropperNewData.StartCountClickTimes++;
        RefreshButton(startCountUpgradeButton, DROP_VALUE, StartCountPrice, ballDropperNewData.StartCountClickTimes);
        ballDropperNewData.Save();
        Kesmir_Manager.Instance?.IncrementalChanged(DROP_VALUE_ID, ballDropperNewData.StartCountClickTimes, price != 0 ? (float)price : null);
    }

    private static void ShowButton(UpgradeButton? button, string title, double price, int level) =>
        button?.UpdateVisual(title, Utility.FormatBigNumbers(price, true), level);

    private static void RefreshButton(UpgradeButton? button, string title, double price, int level)
    {
        if (button is null) return;
        button.UpdateVisual(title, Utility.FormatBigNumbers(price, true), level);
        button.UpdateClickability(Balance >= price, true);
    }

    /// <summary>Prices the second pipe for the current map and shows it on both labels.</summary>
    public void SetSecondPipePrice()
    {
        unlockSecondPipePrice = (double)RemoteConfigManager.GetInt(RemoteConfigKeys.SECOND_PIPE_PRICE, RemoteConfigDefaults.SECOND_PIPE_PRICE) * Inflation;
        string text = "<size=75%>$<size=100%>" + Utility.FormatBigNumbers(unlockSecondPipePrice, true);
        if (priceText1 is not null) priceText1.text = text;
        if (priceText2 is not null) priceText2.text = text;
    }

    private bool CanUnlockSecondPipe => Balance >= unlockSecondPipePrice;

    public void UnlockSecondPipe()
    {
        if (!CanUnlockSecondPipe) return;
        IsSecondPipeUnlocked = true;
        unlockButton?.SetActive(false);
        secondPipe?.SetActive(true);
        if (GameManager.Instance is { } gm) gm.Coins -= unlockSecondPipePrice;
        Kesmir_Manager.Instance?.OnSecondPipeUnlocked(unlockSecondPipePrice);
    }

    public void HandleSecondPipeButtonVisual()
    {
        bool bought = IsSecondPipeUnlocked;
        secondPipe?.SetActive(bought);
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
        double balance = Balance;
        frequencyUpgradeButton?.UpdateClickability(balance >= FrequencyPrice, true);
        startCountUpgradeButton?.UpdateClickability(balance >= StartCountPrice, true);
        HandleSecondPipeButtonVisual();
    }

    public void OnMapChanged(int map)
    {
        ballDropperNewData.StartCountClickTimes = 0;
        ballDropperNewData.FrequencyClickTimes = 0;
        RefreshButton(startCountUpgradeButton, DROP_VALUE, StartCountPrice, 0);
        RefreshButton(frequencyUpgradeButton, DROP_SPEED, FrequencyPrice, 0);
        SetSecondPipePrice();
        HandleSecondPipeButtonVisual();
    }
}
