using Ballistic.Engine;

namespace Ballistic.Game;

public sealed partial class MergePlace
{
    public const string MYSTERY_BOX_REWARD_ID = "mystery_box";

    private static bool s_warnedWeights;

    private float _boxShownAt = float.NegativeInfinity;

    /// <summary>
    /// The box appeared less than <see cref="Button.ACTION_SETTLE_SECONDS"/> of unscaled time ago: a press now was
    /// meant for the empty place that was there, so it opens nothing.
    /// </summary>
    public bool IsMysteryBoxNew => isMysteryBox && Time.unscaledTime - _boxShownAt < Button.ACTION_SETTLE_SECONDS;

    [ResetOnNewWorld]
    private static void ResetStatics() => s_warnedWeights = false;

    protected override void Awake()
    {
        var remote = RemoteConfigManager.GetJson<DoubleWrapper>(RemoteConfigKeys.MYSTERY_BOX_CHANCE_LIST);
        if (remote?.data is not null) wrapper = remote;
        weightedRandom = WeightedRandom.FromWeights(wrapper.data);
        if (weightedRandom.IsEmptyOrZero && !s_warnedWeights)
        {
            s_warnedWeights = true;
            Debug.LogWarning("The mystery box weights are empty or all 0; boxes give the lowest level.");
        }
    }

    public void InitializeAsMysteryBox()
    {
        if (timer is not null) timer.SetActive(true);
        isMysteryBox = true;
        _boxShownAt = Time.unscaledTime;
        if (turretIcon is not null)
        {
            turretIcon.enabled = true;
            turretIcon.sprite = mysteryBoxIcon;
        }
        if (mysteryBoxGOs is not null) mysteryBoxGOs.SetActive(true);
        mergeArea?.OnAreaChange();
    }

    /// <summary>A tap on the box: the level is drawn now, the gun comes after a watched rewarded ad. A box that has only just appeared ignores it.</summary>
    public void ClickedAsMysteryBox()
    {
        if (!isMysteryBox || IsMysteryBoxNew) return;
        var roster = mergeArea?.turretManager ?? TurretManager.Instance;
        int h = roster?.GetHighest() ?? 0;
        int rewardLevel = Math.Min(weightedRandom.Next(h - 1, -1), h);
        AdManager.Instance?.ShowRewardedVideo(new Reward(MYSTERY_BOX_REWARD_ID, () =>
        {
            // An opened box starts the next one here with a full countdown.
            isMysteryBox = false;
            mysteryBoxTimer = 0;
            if (mysteryBoxGOs is not null) mysteryBoxGOs.SetActive(false);
            SetSprite();
            (mergeArea?.turretManager ?? TurretManager.Instance)?.CreateTurret(rewardLevel);
        }, null, null));
    }

    protected override void Update()
    {
        if (!isMysteryBox) return;
        mysteryBoxTimer += Time.deltaTime;
        if (timerImage is not null) timerImage.fillAmount = Math.Clamp(1f - mysteryBoxTimer / mysteryBoxTime, 0f, 1f);
        if (mysteryBoxTimer < mysteryBoxTime) return;
        isMysteryBox = false;
        if (mysteryBoxGOs is not null) mysteryBoxGOs.SetActive(false);
        Refresh();
        mysteryBoxTimer = 0;
        mergeArea?.OnAreaChange();
    }

    /// <summary>Ends the box at once and leaves the place empty (a gun that must come back here wins over the box).</summary>
    public void CloseMysteryBox()
    {
        if (!isMysteryBox) return;
        isMysteryBox = false;
        mysteryBoxTimer = 0;
        if (mysteryBoxGOs is not null) mysteryBoxGOs.SetActive(false);
        Refresh();
    }
}
