using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The remote values the running game can take again: those read where they are used (live as soon as the
/// configuration changes), those read when a component is made (the next one), and those whose readers are
/// told again on Apply here. Every other value is read once when its reader starts: it applies on restart.
/// </summary>
public static class LiveTunables
{
    private static readonly Dictionary<string, Action> s_reread = new(StringComparer.Ordinal)
    {
        [RemoteConfigKeys.SPECIAL_BALL_DROP_FREQUENCY] = () =>
        {
            if (GameObject.FindObjectOfType<BallDropperNew>() is { } d)
                d.specialBallDropFrequency = RemoteConfigManager.GetInt(RemoteConfigKeys.SPECIAL_BALL_DROP_FREQUENCY, RemoteConfigDefaults.SPECIAL_BALL_DROP_FREQUENCY);
        },
        [RemoteConfigKeys.SECOND_PIPE_PRICE] = () => GameObject.FindObjectOfType<BallDropperNew>()?.SetSecondPipePrice(),
        [RemoteConfigKeys.MYSTERY_BOX_SPAWN_FREQUENCY] = () =>
        {
            if (TurretManager.Instance?.mergeArea is { } area && Component.Exists(area))
                area.mysteryBoxTime = RemoteConfigManager.GetFloat(RemoteConfigKeys.MYSTERY_BOX_SPAWN_FREQUENCY, RemoteConfigDefaults.MYSTERY_BOX_SPAWN_FREQUENCY);
        },
        [RemoteConfigKeys.RANDOM_TURRET_WAIT_TIME] = () =>
        {
            if (GameObject.FindObjectOfType<RandomTurretButton>() is { } b)
            {
                float wait = RemoteConfigManager.GetFloat(RemoteConfigKeys.RANDOM_TURRET_WAIT_TIME, RemoteConfigDefaults.RANDOM_TURRET_WAIT_TIME);
                if (wait > 0) b.waitTimeBeforeNextReward = wait;
            }
        },
        [RemoteConfigKeys.INCOME_POPUP_SHOW_TIME] = () =>
        {
            if (PromptsManager.Instance is { } p)
                p.doubleIncomePrompt.promptPopupTime = RemoteConfigManager.GetFloat(RemoteConfigKeys.INCOME_POPUP_SHOW_TIME, RemoteConfigDefaults.INCOME_POPUP_SHOW_TIME);
        },
        [RemoteConfigKeys.FIRE_RATE_POPUP_SHOW_TIME] = () =>
        {
            if (PromptsManager.Instance is { } p)
                p.fireRatePrompt.promptPopupTime = RemoteConfigManager.GetFloat(RemoteConfigKeys.FIRE_RATE_POPUP_SHOW_TIME, RemoteConfigDefaults.FIRE_RATE_POPUP_SHOW_TIME);
        },
        [RemoteConfigKeys.INTERSTITIAL_FREQUENCY] = () =>
        {
            if (AdManager.Instance is { } ads)
                ads.intersititalShowFrequency = RemoteConfigManager.GetFloat(RemoteConfigKeys.INTERSTITIAL_FREQUENCY, RemoteConfigDefaults.INTERSTITIAL_FREQUENCY);
        },
        [RemoteConfigKeys.INITIAL_INTERSTITIAL_TIME] = () =>
        {
            if (AdManager.Instance is { } ads)
                ads.initialInterstitialTime = RemoteConfigManager.GetFloat(RemoteConfigKeys.INITIAL_INTERSTITIAL_TIME, RemoteConfigDefaults.INITIAL_INTERSTITIAL_TIME);
        },
    };

    /// <summary>Read where they are used, so a new configuration is live at once.</summary>
    private static readonly HashSet<string> s_readWhenUsed = new(StringComparer.Ordinal)
    {
        RemoteConfigKeys.ADD_TURRET_POPUP_FIRST_LEVEL,
        RemoteConfigKeys.TUTORIAL_WAIT,
        RemoteConfigKeys.SHOW_AREAS_ON_TUTORIAL,
    };

    private static readonly HashSet<string> s_readWhenMade = new(StringComparer.Ordinal)
    {
        RemoteConfigKeys.CLONER_GUN_FREQUENCY,
        RemoteConfigKeys.CLONER_GUN_RANGE,
    };

    private static readonly HashSet<string> s_unused = new(StringComparer.Ordinal)
    {
        RemoteConfigKeys.DROP_DELAY,
        RemoteConfigKeys.ADD_BALL_POPUP_FIRST_LEVEL,
    };

    public static TuningReach ReachOf(string key) =>
        s_reread.ContainsKey(key) || s_readWhenUsed.Contains(key) ? TuningReach.Live
        : s_readWhenMade.Contains(key) ? TuningReach.NextUse
        : s_unused.Contains(key) ? TuningReach.Unused
        : TuningReach.Restart;

    /// <summary>Tells the readers of <paramref name="key"/> to take its value again, if they can.</summary>
    public static void Reread(string key)
    {
        if (s_reread.TryGetValue(key, out var reread)) reread();
    }
}
