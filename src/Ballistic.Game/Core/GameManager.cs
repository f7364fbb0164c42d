using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The game manager: money (all changes go through <see cref="Coins"/> so the money events fire), the map and
/// its price multiplier, the progress level, play statistics and the sound and vibration settings. It loads the
/// player record when created, saves it when the app loses focus, pauses, quits or the manager is destroyed,
/// loads the "Dev" scene behind the loading panel, counts played seconds, ticks the offline check every minute
/// and asks once for a store review. The first instance is kept across scene loads; a later one destroys itself.
/// </summary>
public sealed partial class GameManager : Component
{
    public const string VIBRATION_ON_KEY = "VibrationOn";
    public const string SOUND_ON_KEY = "SoundOn";
    public const string EFFECTS_REDUCED_KEY = "EffectsReduced";
    public const float REVIEW_CHECK_SECONDS = 5f;

    /// <summary>Progress level reached with each gun level from 1 to 14.</summary>
    private static readonly int[] s_levelByTurretLevel = [5, 10, 15, 20, 30, 40, 50, 60, 70, 80, 90, 100, 120, 150];

    /// <summary>The highest progress level: the last entry of the progress-level table.</summary>
    public static int MaxProgressLevel => s_levelByTurretLevel[^1];

    /// <summary>Unscaled seconds between the player record's saves during play.</summary>
    public const float AUTOSAVE_SECONDS = 30f;

    public static GameManager? Instance;

    private double coins;
    private double accumulatedCoin;
    public double multipliedCoin;
    private double _totalCoinsEarned;
    private double _totalCoinsSpent;
    public int totalFullscreenAdsWatched;
    public int totalRewardedAdsWatched;
    private int _totalSecondsPlayed;
    private int _level;
    public int map;
    public int lastStartEventSentLevel = -1;
    public int lastUpdateCall;
    public bool gameActive;
    private bool _gameOver;
    public bool firstTouch;
    public string? gameLoseReason;
    private bool isFirstOpen = true;
    private bool loadingScene;
    private bool _vibrationOn = true;
    private bool _soundOn = true;
    private int _inflationBase = RemoteConfigDefaults.NEXT_LEVEL_INFLATION;
    private bool _isDuplicate;
    private bool _playerLoaded;
    private bool _refusedSaveWarned;

    [ResetOnNewWorld]
    private static void ResetStatics() => Instance = null;

    public double totalCoinsEarned => _totalCoinsEarned;
    public double totalCoinsSpent => _totalCoinsSpent;
    public int totalSecondsPlayed => _totalSecondsPlayed;
    public int level => _level;
    public bool GameOver => _gameOver;

    /// <summary>The balance in base dollars. Setting it runs the money-change steps (events, totals, coin label).</summary>
    public double Coins
    {
        get => coins;
        set
        {
            double c = coins;
            if (value == c || !double.IsFinite(value)) return;
            if (value < c)
            {
                var hub = EventManager.Instance;
                if (hub is not null) hub.OnMoneySpent?.Invoke(WholeInt32(c), WholeInt32(c - value));
                _totalCoinsSpent += c - value;
            }
            else
            {
                _totalCoinsEarned += value - c;
            }
            coins = value;
            EventManager.Instance?.OnMoneyChange?.Invoke();
            UIManager.Instance?.UpdateCoinsText();
        }
    }

    /// <summary>The level-end reward pot; a change refreshes the coin label.</summary>
    public double AccumulatedCoin
    {
        get => accumulatedCoin;
        set
        {
            if (value == accumulatedCoin) return;
            accumulatedCoin = value;
            UIManager.Instance?.UpdateCoinsText();
        }
    }

    /// <summary>
    /// The map's price multiplier: "NextLevelInflation" to the power <see cref="map"/>, computed in single
    /// precision and limited to the 32-bit range.
    /// </summary>
    public int inflation
    {
        get
        {
            float p = MathF.Pow(_inflationBase, map);
            if (float.IsNaN(p) || p >= 2147483648f) return int.MaxValue;
            if (p <= -2147483648f) return int.MinValue;
            return (int)p;
        }
    }

    public void IncreaseCoin(int coinAmount) => Coins += coinAmount;

    public void IncreaseAccumulatedCoin(float amount) => AccumulatedCoin += amount;

    public double GetCurrentCoinAmount() => AccumulatedCoin + Coins;

    /// <summary>Raises the progress level from the gun-level table; it never goes down.</summary>
    public void SetLevelByTurretLevel(int turretLevel)
    {
        if (turretLevel < 1 || turretLevel > s_levelByTurretLevel.Length) return;
        int value = s_levelByTurretLevel[turretLevel - 1];
        if (value <= _level) return;
        Kesmir_Manager.Instance?.TurretLevelCompleted(_level);
        _level = value;
        Kesmir_Manager.Instance?.TurretLevelStart(_level);
    }

    /// <summary>Next map: the index goes up, <paramref name="beforeEvent"/> runs, then the map-changed event.</summary>
    public void GoToNextMap(Action? beforeEvent)
    {
        map++;
        beforeEvent?.Invoke();
        EventManager.Instance?.OnMapChanged?.Invoke(map);
    }

    public void ForceStartGame()
    {
        firstTouch = true;
        gameActive = true;
        _gameOver = false;
        EventManager.Instance?.OnLevelStart?.Invoke(_level);
    }

    public void RetryLevel()
    {
        LoadLevel();
        EventManager.Instance?.OnLevelRestart?.Invoke();
        AccumulatedCoin = 0;
        multipliedCoin = 0;
    }

    public void GameLose(string reason)
    {
        if (_gameOver) return;
        gameLoseReason = reason;
        EventManager.Instance?.OnLevelLose?.Invoke(map);
        gameActive = false;
        _gameOver = true;
    }

    public void GameWon(string extraLevelFinishReason)
    {
        if (_gameOver) return;
        gameActive = false;
        _gameOver = true;
        EventManager.Instance?.OnLevelWon?.Invoke(map);
    }

    public void IncrementTotalFullscreenAdsWatched()
    {
        totalFullscreenAdsWatched++;
        Kesmir_Manager.Instance?.FullscreenAdsWatched(totalFullscreenAdsWatched);
    }

    public void IncrementTotalRewardedAdsWatched()
    {
        totalRewardedAdsWatched++;
        Kesmir_Manager.Instance?.RewardedAdsWatched(totalRewardedAdsWatched);
    }

    /// <summary>Haptics switch, stored under "VibrationOn" (on unless stored off); setting it applies the haptics switch.</summary>
    public bool VibrationOn
    {
        get
        {
            if (Prefs.HasKey(VIBRATION_ON_KEY)) return Prefs.GetInt(VIBRATION_ON_KEY, 1) != 0;
            VibrationOn = true;
            return true;
        }
        set
        {
            Prefs.SetInt(VIBRATION_ON_KEY, value ? 1 : 0);
            Prefs.Save();
            _vibrationOn = value;
            Haptics.Enabled = value;
        }
    }

    /// <summary>Sound switch, stored under "SoundOn" (on unless stored off); sound off pauses all audio.</summary>
    public bool SoundOn
    {
        get
        {
            if (Prefs.HasKey(SOUND_ON_KEY)) return Prefs.GetInt(SOUND_ON_KEY, 1) != 0;
            SoundOn = true;
            return true;
        }
        set
        {
            Prefs.SetInt(SOUND_ON_KEY, value ? 1 : 0);
            Prefs.Save();
            _soundOn = value;
            AudioListener.pause = !value;
        }
    }

    /// <summary>
    /// "Effects: reduced", stored under "EffectsReduced" (full unless stored reduced); setting it turns the
    /// field's shakes, flashes and particles and the haptics' screen shake off or back on.
    /// </summary>
    public bool EffectsReduced
    {
        get => Prefs.GetInt(EFFECTS_REDUCED_KEY, 0) == 1;
        set
        {
            Prefs.SetInt(EFFECTS_REDUCED_KEY, value ? 1 : 0);
            Prefs.Save();
            ApplyEffects(value);
        }
    }

    /// <summary>Applies the stored effects setting without writing it.</summary>
    public void ApplyEffectsSetting() => ApplyEffects(EffectsReduced);

    private static void ApplyEffects(bool reduced)
    {
        GameFeel.SetReduced(reduced);
        Haptics.ReducedMotion = reduced;
    }

    private static double WholeInt32(double amount) =>
        Math.Clamp(Math.Truncate(amount), int.MinValue, int.MaxValue);
}
