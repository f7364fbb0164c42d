using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The view of a purchase button ("NEW GUN", "DROP SPEED", "DROP VALUE"): name, price and level labels and
/// three looks chosen by its owner — payable, greyed, or an ad offer in place of payment — plus a saved
/// progress record with a rewarded offer that raises its level.
/// </summary>
public sealed class UpgradeButton : Component
{
    public const string CLICKABLE = "Clickable";
    public const string PRICE_PREFIX = "<size=70%>$<size=100%>";
    public const string LEVEL_PREFIX = "LEVEL ";
    public const string NO_THANKS = "No thanks";
    public const string MAX_TEXT = "MAX";

    private static readonly List<UpgradeButton> s_live = new();

    public Text? upgradeName;
    public Text? upgradePrice;

    /// <summary>The level label; buttons without one show no level.</summary>
    public Text? levelText;

    /// <summary>The paying button.</summary>
    public Button? button;

    /// <summary>The button that pays with a rewarded ad.</summary>
    public Button? rewardedButton;

    /// <summary>Drives the look through its "Clickable" bool.</summary>
    public Animator? animator;

    /// <summary>The offer shown by the progress popup.</summary>
    public PopUpInfo popUpInfo = new();

    /// <summary>One icon per progress level.</summary>
    public Sprite?[] popUpSprites = Array.Empty<Sprite?>();

    /// <summary>Never offer the ad option.</summary>
    public bool noRw;

    public UpgradeButtonProgress progress = new();

    /// <summary>The icon that follows the progress level.</summary>
    public Image? iconImage;

    /// <summary>The control that opens the progress offer; shown only while there is a next icon to give.</summary>
    public GameObject? progressOfferControl;

    public Color priceColor = Color.white;
    public Color greyPriceColor = new(0.62f, 0.62f, 0.66f);
    public Color maxPriceColor = new(1f, 0.84f, 0.3f);

    private bool _maxed;

    [ResetOnNewWorld]
    private static void ResetStatics() => s_live.Clear();

    protected override void Awake()
    {
        // Buttons with the same progress name share one record, so neither overwrites the other's file with stale values.
        for (int i = 0; i < s_live.Count; i++)
        {
            var other = s_live[i];
            if (!Exists(other) || ReferenceEquals(other, this) || string.IsNullOrEmpty(progress.name)) continue;
            if (!string.Equals(other.progress.name, progress.name, StringComparison.Ordinal)) continue;
            progress = other.progress;
            break;
        }
        s_live.Add(this);
        if (!progress.isLoaded) progress.Load();
        progress.SetUpgradeButton(this);
        // A level won in an earlier session shows its icon again.
        if (progress.level > 0) UpdateIcon();
        else RefreshProgressOffer();
    }

    protected override void OnDestroy()
    {
        s_live.Remove(this);
        progress.Unlink(this);
    }

    /// <summary>The upgrade is at its last level: the button shows "MAX" and offers neither a purchase nor an ad.</summary>
    public bool isMaxed => _maxed;

    /// <summary>Shows the name, the price (a smaller dollar sign before it) and, when there is a level label, "LEVEL " + (lvl + 1).</summary>
    public void UpdateVisual(string name, string price, int lvl)
    {
        _maxed = false;
        if (upgradeName is not null) upgradeName.text = name;
        if (upgradePrice is not null) upgradePrice.text = PRICE_PREFIX + price;
        ShowLevel(lvl);
    }

    /// <summary>
    /// The last level is reached: the name and level stay, the price label reads "MAX", and the button can be
    /// pressed neither with money nor for an ad until the owner shows a price again (<see cref="UpdateVisual"/>).
    /// </summary>
    public void ShowMax(string name, int lvl)
    {
        _maxed = true;
        if (upgradeName is not null) upgradeName.text = name;
        if (upgradePrice is not null) upgradePrice.text = MAX_TEXT;
        ShowLevel(lvl);
        UpdateClickability(false, false);
    }

    private void ShowLevel(int lvl)
    {
        if (levelText is not null) levelText.text = LEVEL_PREFIX + (lvl + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Chooses the look: the ad offer when the player cannot pay, may merge, an ad is available and the button
    /// offers ads; otherwise payable or greyed by <paramref name="canClick"/>. A maxed button stays unpressable.
    /// </summary>
    public void UpdateClickability(bool canClick, bool canMerge)
    {
        if (_maxed)
        {
            canClick = false;
            canMerge = false;
        }
        if (!canClick && canMerge && !noRw && AdManager.Instance is { IsRewardedAvailable: true })
        {
            if (button is not null) button.interactable = false;
            if (rewardedButton is not null)
            {
                rewardedButton.interactable = true;
                rewardedButton.gameObject.SetActive(true);
            }
            animator?.SetBool(CLICKABLE, false);
            if (upgradePrice is not null) upgradePrice.color = greyPriceColor;
            return;
        }
        if (rewardedButton is not null)
        {
            rewardedButton.interactable = false;
            rewardedButton.gameObject.SetActive(false);
        }
        if (upgradePrice is not null) upgradePrice.color = _maxed ? maxPriceColor : canClick ? priceColor : greyPriceColor;
        if (button is not null) button.interactable = canClick;
        animator?.SetBool(CLICKABLE, canClick);
    }

    /// <summary>
    /// Whether the progress offer still gives something to see: the icon of the next progress level differs from
    /// the one shown. The level itself changes nothing else, so past the last icon there is nothing to offer.
    /// </summary>
    public bool HasNextIcon => popUpSprites.Length > 0 && progress.level + 1 < popUpSprites.Length;

    /// <summary>
    /// Offers the next progress level's icon in the reward popup (without a level label: the reward is the
    /// button's new look); nothing once the last icon is shown.
    /// </summary>
    public void OpenPopup()
    {
        if (!HasNextIcon) return;
        popUpInfo.iconSprite = SpriteFor(progress.level + 1);
        UIManager.Instance?.OpenPopup(popUpInfo, UpgradeProgress, null, progress.name, 0, -1, NO_THANKS);
    }

    /// <summary>Asks for the rewarded ad that raises the progress level; nothing when no ad is available.</summary>
    public void UpgradeProgress()
    {
        var ads = AdManager.Instance;
        if (ads is null || !ads.IsRewardedAvailable || !HasNextIcon) return;
        var record = progress;
        ads.ShowRewardedVideo(new Reward(record.name, record.RaiseLevel, null, null));
    }

    /// <summary>Shows the icon of the current progress level (clamped to the icons there are).</summary>
    public void UpdateIcon()
    {
        RefreshProgressOffer();
        if (iconImage is null || popUpSprites.Length == 0) return;
        iconImage.sprite = SpriteFor(progress.level);
    }

    /// <summary>Shows the progress offer's control exactly while there is a next icon.</summary>
    public void RefreshProgressOffer()
    {
        if (progressOfferControl is not null && progressOfferControl.activeSelf != HasNextIcon) progressOfferControl.SetActive(HasNextIcon);
    }

    /// <summary>The icon of a progress level, clamped to the icons there are (at least one).</summary>
    private Sprite? SpriteFor(int level) => popUpSprites[Math.Clamp(level, 0, popUpSprites.Length - 1)];
}
