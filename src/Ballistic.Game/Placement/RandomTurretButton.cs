/*
 * Start subscribes to ad and map events and reads the weights and waiting time from remote config;
 * Update then runs the countdown. Reset is the one place where an offer is chosen and shown, and
 * it is reached from the countdown, a map change and a paid-out reward. A click shows an ad for
 * the current offer, and the gun is created in the reward callback.
 */
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Offers a gun of one level for a rewarded ad. Every <see cref="waitTimeBeforeNextReward"/> seconds of game time,
/// after a claim and on a new map the offer changes to a level drawn by weight: never the same level twice in a
/// row and never above the highest level held. A ring shows the time to the next change.
/// </summary>
public sealed class RandomTurretButton : Component
{
    public const string REWARD_ID_PREFIX = "random_turret_";

    public Button? button;
    public Image? turretIcon;
    public Sprite[] turretIcons = [];
    public Text? levelText;
    public Image? timerImage;
    public GameObject? rwLoaded;
    public GameObject? rwUnloaded;
    /// <summary>The attention pulse, played for offers close to the highest level.</summary>
    public TweenAnimation? attentionAnimation;
    public DoubleWrapper wrapper = new();
    public WeightedRandom weightedRandom = new();
    public TurretManager? turretManager;
    /// <summary>
    /// Starts above any waiting time, so the first Update draws an offer at once.
    /// </summary>
    public float timer = float.MaxValue;
    public float waitTimeBeforeNextReward = 30f;
    public int turretLevel;

    /// <summary>
    /// The instances subscribed to are kept, so OnDestroy unsubscribes from the same objects even
    /// if the singletons have changed by then.
    /// </summary>
    private EventManager? _hub;
    private AdManager? _ads;
    private readonly RewardedLoaded _onRewardedLoad;
    private readonly MapChangedEvent _onMapChanged;
    private readonly Dictionary<int, string> _rewardIds = new();

    public RandomTurretButton()
    {
        _onRewardedLoad = UpdateRwLoading;
        _onMapChanged = ResetTurretToMinLevelForMap;
    }

    public double[] chanceList => wrapper.data;

    private TurretManager? Roster => turretManager ?? TurretManager.Instance;

    protected override void Start()
    {
        _ads = AdManager.Instance;
        if (_ads is not null) _ads.OnRewardedLoadEvent += _onRewardedLoad;
        _hub = EventManager.Instance;
        if (_hub is not null) _hub.OnMapChanged += _onMapChanged;

        var remote = RemoteConfigManager.GetJson<DoubleWrapper>(RemoteConfigKeys.RANDOM_TURRET_CHANCE_LIST);
        // Without remote data the weights already in wrapper stay in use.
        if (remote?.data is not null) wrapper = remote;
        weightedRandom = WeightedRandom.FromWeights(wrapper.data);
        if (weightedRandom.IsEmptyOrZero) Debug.LogWarning("The random gun weights are empty or all 0; the lowest levels are offered.");
        // Sets the first state here, since the loaded event may have fired before this
        // subscription.
        UpdateRwLoading();
        waitTimeBeforeNextReward = RemoteConfigManager.GetFloat(RemoteConfigKeys.RANDOM_TURRET_WAIT_TIME, RemoteConfigDefaults.RANDOM_TURRET_WAIT_TIME);
        // Written as a negated test so that NaN is replaced by the default too, along with zero
        // and negative times.
        if (!(waitTimeBeforeNextReward > 0)) waitTimeBeforeNextReward = RemoteConfigDefaults.RANDOM_TURRET_WAIT_TIME;
    }

    protected override void OnDestroy()
    {
        if (_ads is not null) _ads.OnRewardedLoadEvent -= _onRewardedLoad;
        if (_hub is not null) _hub.OnMapChanged -= _onMapChanged;
    }

    protected override void Update()
    {
        if (timer >= waitTimeBeforeNextReward) Reset();
        timer += Time.deltaTime;
        // The ring runs from full to empty: 7.5 of 30 seconds gives 0.75.
        if (timerImage is not null) timerImage.fillAmount = 1f - timer / waitTimeBeforeNextReward;
    }

    public void OnButtonClicked()
    {
        var ads = AdManager.Instance;
        var roster = Roster;
        if (ads is null || !ads.IsRewardedAvailable || roster is null || !roster.IsMergeAreaFree()) return;
        // The offer can change while the ad plays, so the level is fixed now and the player gets
        // the gun that was on show.
        int offered = turretLevel;
        ads.ShowRewardedVideo(new Reward(RewardId(offered), () =>
        {
            Roster?.CreateTurret(offered);
            Reset();
        }, null, null));
    }

    public void UpdateInteractable(bool isMergeAreaFree)
    {
        if (button is not null) button.interactable = isMergeAreaFree;
    }

    public void UpdateRwLoading()
    {
        bool ready = AdManager.Instance?.IsRewardedAvailable == true;
        if (rwLoaded is not null) rwLoaded.SetActive(ready);
        if (rwUnloaded is not null) rwUnloaded.SetActive(!ready);
    }

    /// <summary>
    /// The map number is not used; the new offer is drawn by weight like any other.
    /// </summary>
    public void ResetTurretToMinLevelForMap(int map) => Reset();

    /// <summary>A new offer and a full countdown.</summary>
    public void Reset()
    {
        int h = Roster?.GetHighest() ?? 0;
        // The cap holds whatever the draw returns: with a highest level of 5, a draw of 7 becomes
        // 5. Without a roster the highest level counts as 0.
        turretLevel = Math.Min(h, weightedRandom.Next(h - 1, turretLevel));
        // With a highest level of 6, offers of 4, 5 and 6 pulse; with 5, an offer of 3 does not,
        // because it must also be above 3.
        if (turretLevel > 3 && h - turretLevel <= 2)
        {
            attentionAnimation?.Restart();
        }
        else
        {
            attentionAnimation?.Pause();
            // Pausing can stop the pulse halfway, so the full size is put back by hand.
            transform.localScale = System.Numerics.Vector3.One;
        }
        // Levels past the last icon share that icon.
        if (turretIcon is not null && turretIcons.Length > 0) turretIcon.sprite = turretIcons[Math.Clamp(turretLevel, 0, turretIcons.Length - 1)];
        if (levelText is not null) levelText.text = LevelLabels.Get(turretLevel);
        timer = 0;
    }

    /// <summary>"random_turret_" + the offered level.</summary>
    public string RewardId(int level)
    {
        // Each level's id is built once and then reused.
        if (_rewardIds.TryGetValue(level, out var id)) return id;
        id = REWARD_ID_PREFIX + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _rewardIds[level] = id;
        return id;
    }

    public void SaveChanceList() => SaveSystem.SaveDataJson(wrapper, RemoteConfigKeys.RANDOM_TURRET_CHANCE_LIST);

    /// <summary>Whether the attention pulse plays for the current offer.</summary>
    public bool IsAttentionPlaying => attentionAnimation?.tween?.IsPlaying() == true;
}
