using System.Collections;
using Ballistic.Engine;

namespace Ballistic.Game;

public sealed partial class GameManager
{
    protected override void Awake()
    {
        _isDuplicate = !Singleton.Register(ref Instance, this);
        if (_isDuplicate) return;
        SaveSystem.RemoveStaleTemporaryFiles();
        // The timers first fire a second (and thirty) later, so starting them before the load changes nothing,
        // except that a money listener failing during the load cannot stop them.
        StartRoutine(Utility.InvokeRepeatingUnscaled(IncrementTotalSecondsPlayed, 1, 1));
        StartRoutine(Utility.InvokeRepeatingUnscaled(SavePlayer, AUTOSAVE_SECONDS, AUTOSAVE_SECONDS));
        Screen.sleepTimeout = Screen.NeverSleep;
        _inflationBase = RemoteConfigManager.GetInt(RemoteConfigKeys.NEXT_LEVEL_INFLATION, RemoteConfigDefaults.NEXT_LEVEL_INFLATION);
        LoadPlayer();
    }

    protected override void Start()
    {
        if (_isDuplicate) return;
        SoundOn = SoundOn;
        VibrationOn = VibrationOn;
        ApplyEffectsSetting();
        LoadLevel();
        StartRoutine(ReviewRequest());
        StartRoutine(Utility.InvokeRepeatingUnscaled(SaveLastUpdateCall, 0, 60));
    }

    // Late, so the field's handlers still see the "TAP TO PLAY" hint that this press closes. Any first input
    // starts play and takes the hint away: a press (also one an ad or a popup takes), a key, the wheel.
    protected override void LateUpdate()
    {
        if (_isDuplicate || firstTouch) return;
        if (!Input.anyPointerDown && !Input.anyKeyDown && Input.mouseScrollDelta == 0) return;
        firstTouch = true;
        EventManager.Instance?.OnLevelStart?.Invoke(map);
        gameActive = true;
        _gameOver = false;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus && !_isDuplicate) SavePlayer();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && !_isDuplicate) SavePlayer();
    }

    protected override void OnApplicationQuit()
    {
        if (!_isDuplicate) SavePlayer();
    }

    protected override void OnDestroy()
    {
        if (_isDuplicate) return;
        SavePlayer();
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Starts the scene-load routine (dropped while another load runs).</summary>
    public void AsyncLoad(SceneNames sceneName) => StartRoutine(LoadSceneRoutine(sceneName));

    /// <summary>First open: the scene load with the loading panel; later: the curtain closes, then the load.</summary>
    public void LoadLevel()
    {
        var ui = UIManager.Instance;
        if (isFirstOpen || ui is null) AsyncLoad(SceneNames.Dev);
        else ui.CloseScene();
    }

    private IEnumerator LoadSceneRoutine(SceneNames sceneName)
    {
        if (loadingScene) yield break;
        string name = sceneName.ToString();
        if (!World.Current.Scenes.IsRegistered(name))
        {
            Debug.LogError("Scene is not registered: " + name);
            yield break;
        }
        loadingScene = true;
        var ui = UIManager.Instance;
        if (isFirstOpen) ui?.OpenPanel(PanelNames.LoadingScreen, true);
        else ui?.CloseAllPanels();

        var operation = SceneManager.LoadSceneAsync(name);
        while (!operation.isDone) yield return null;

        ui = UIManager.Instance;
        ui?.ClosePanel(PanelNames.LoadingScreen);
        ui?.OpenPanel(PanelNames.MainMenu);
        if (!isFirstOpen) ui?.OpenScene();
        multipliedCoin = 0;
        isFirstOpen = false;
        loadingScene = false;
        firstTouch = false;
        if (ui is not null) ui.canCheckForInput = true;
    }

    /// <summary>True while a scene load runs.</summary>
    public bool IsLoadingScene => loadingScene;

    /// <summary>Asks once for a store review after "RateUsSeconds" of play; players past it in an earlier run are not asked.</summary>
    private IEnumerator ReviewRequest()
    {
        int threshold = RemoteConfigManager.GetInt(RemoteConfigKeys.RATE_US_SECONDS, RemoteConfigDefaults.RATE_US_SECONDS);
        if (_totalSecondsPlayed > threshold) yield break;
        var wait = new WaitForSeconds(REVIEW_CHECK_SECONDS);
        while (_totalSecondsPlayed < threshold) yield return wait;
        var service = LocalReviewService.Current;
        service.RequestReviewFlow((error, info) =>
        {
            if (error == ReviewErrorCode.NoError && info is not null) service.LaunchReviewFlow(info);
        });
    }

    /// <summary>The one-minute tick: reports the whole minutes since the last tick to the offline check.</summary>
    private void SaveLastUpdateCall()
    {
        int now = (int)Math.Clamp(WallClock.UnixSeconds, int.MinValue, int.MaxValue);
        if (lastUpdateCall != 0)
        {
            int minutes = (int)(((long)now - lastUpdateCall) / 60);
            OfflineManager.Instance?.OfflinePopupCheck(minutes);
        }
        lastUpdateCall = now;
    }

    private void IncrementTotalSecondsPlayed()
    {
        // Stops at its ceiling rather than wrapping to a negative count.
        if (_totalSecondsPlayed < RecordLimits.SecondsCeiling) _totalSecondsPlayed++;
        Kesmir_Manager.Instance?.PlayTransaction();
        Kesmir_Manager.Instance?.TimeSpentEvent();
    }

    /// <summary>
    /// Writes the player record, but only once a record was loaded from the file or deliberately started new:
    /// a start that failed before that never writes over the player's progress.
    /// </summary>
    public void SavePlayer()
    {
        if (!_playerLoaded)
        {
            if (!_refusedSaveWarned) Debug.LogWarning("The player record was not loaded; it is not saved, so the file keeps the progress it holds");
            _refusedSaveWarned = true;
            return;
        }
        SaveSystem.SavePlayer(new PlayerData
        {
            coins = coins,
            totalFullscreenAdsWatched = totalFullscreenAdsWatched,
            totalRewardedAdsWatched = totalRewardedAdsWatched,
            totalCoinsEarned = _totalCoinsEarned,
            totalCoinsSpent = _totalCoinsSpent,
            totalSecondsPlayed = _totalSecondsPlayed,
            currentLevel = _level,
            lastStartEventSentLevel = lastStartEventSentLevel,
            lastUpdateCall = lastUpdateCall,
            map = map,
        });
    }

    /// <summary>
    /// Reads the player record; without one, a new player with the start money, level 1 on map 0. The record is
    /// copied whole before the balance is set (which raises the money events), so a listener that fails cannot
    /// leave half a record to be saved.
    /// </summary>
    public void LoadPlayer()
    {
        _playerLoaded = false;
        var data = SaveSystem.LoadPlayer(out bool mayOverwrite);
        if (data is not null)
        {
            totalFullscreenAdsWatched = data.totalFullscreenAdsWatched;
            totalRewardedAdsWatched = data.totalRewardedAdsWatched;
            _totalSecondsPlayed = data.totalSecondsPlayed;
            _level = data.currentLevel;
            lastStartEventSentLevel = data.lastStartEventSentLevel;
            lastUpdateCall = data.lastUpdateCall;
            map = data.map;
            try
            {
                Coins = data.coins;
            }
            finally
            {
                coins = data.coins;
                _totalCoinsEarned = data.totalCoinsEarned;
                _totalCoinsSpent = data.totalCoinsSpent;
                _playerLoaded = true;
            }
        }
        else
        {
            _level = 1;
            map = 0;
            // Deliberately new, unless a file is there that could be neither read nor kept aside: then this run
            // leaves it alone (its warning says so).
            _playerLoaded = mayOverwrite;
            Coins = RemoteConfigManager.GetFloat(RemoteConfigKeys.START_MONEY, RemoteConfigDefaults.START_MONEY);
        }
    }

    /// <summary>True once the player record was loaded or started new; only then is it saved.</summary>
    public bool IsPlayerLoaded => _playerLoaded;
}
