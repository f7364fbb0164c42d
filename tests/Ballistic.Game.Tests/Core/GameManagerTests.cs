/*
 * Exercises the game manager from its first creation to saving, covering money, progress levels,
 * settings, played time, offline offers, review requests, level flow and scene loading. Each test
 * gets its own GameFixture, prepares saved records, preferences or remote values, and only then
 * creates the manager, which reads them as it is added. After that the host moves frames and the
 * clock, and the test inspects the manager, the hub's events or the recording services. Unless a
 * test asks for another length, a frame lasts a quarter of a second.
 */
using Ballistic.Engine;
using Ballistic.Game;

namespace Ballistic.Game.Tests.Core;

public sealed class GameManagerTests : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void AFreshInstallStartsWithTheStartMoney()
    {
        // The hub comes first because the start money is granted while the manager is being added;
        // a later subscriber would miss that single change event.
        var hub = _f.Hub();
        int changes = 0;
        hub.OnMoneyChange += () => changes++;
        var gm = _f.Game();
        Assert.Same(gm, GameManager.Instance);
        Assert.Equal(30, gm.Coins);
        Assert.Equal(30, gm.totalCoinsEarned);
        Assert.Equal(1, gm.level);
        Assert.Equal(0, gm.map);
        Assert.Equal(-1, gm.lastStartEventSentLevel);
        Assert.Equal(1, changes);
        Assert.Equal(Screen.NeverSleep, Screen.sleepTimeout);
    }

    [Fact]
    public void RemoteStartMoneyCountsAsEarned()
    {
        _f.WriteRemote("""{"StartMoney": 75}""");
        var gm = _f.Game();
        Assert.Equal(75, gm.Coins);
        Assert.Equal(75, gm.totalCoinsEarned);
    }

    [Fact]
    public void MoneyChangesRaiseEventsAndKeepTotals()
    {
        var hub = _f.Hub();
        var gm = _f.Game();
        var log = new List<string>();
        hub.OnMoneySpent += (a, b) => log.Add($"spent {a} {b}");
        hub.OnMoneyChange += () => log.Add("change");
        gm.Coins = 100;
        log.Clear();
        // Setting the same amount is not a change, so neither event fires.
        gm.Coins = 100;
        Assert.Empty(log);
        gm.Coins = 60;
        Assert.Equal(["spent 100 40", "change"], log);
        Assert.Equal(40, gm.totalCoinsSpent);
        Assert.Equal(100, gm.totalCoinsEarned);

        log.Clear();
        // A gain logs only a change entry, which puts the spending of the next line at index 1.
        // The event carries whole 32-bit numbers: the old amount of 5e9 is capped at int.MaxValue,
        // and the 1000000000.5 spent loses its half. Coins itself keeps the exact double.
        gm.Coins = 5e9;
        gm.Coins = 4e9 - 0.5;
        Assert.Equal(4e9 - 0.5, gm.Coins);
        Assert.Equal($"spent {int.MaxValue} 1000000000", log[1]);
        gm.IncreaseCoin(10);
        Assert.Equal(4e9 + 9.5, gm.Coins);
        // NaN is ignored and the previous amount stays.
        gm.Coins = double.NaN;
        Assert.Equal(4e9 + 9.5, gm.Coins);
    }

    /// <summary>
    /// The value is 5 to the power of map. Single precision shows at map 11, where 48828125 becomes
    /// 48828124, and at map 13, where 1220703125 becomes 1220703104. From map 14 the power no
    /// longer fits in an int, so the cap applies.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 5)]
    [InlineData(2, 25)]
    [InlineData(3, 125)]
    [InlineData(11, 48828124)]
    [InlineData(13, 1220703104)]
    [InlineData(14, int.MaxValue)]
    [InlineData(30, int.MaxValue)]
    public void InflationIsASinglePrecisionPowerCappedAt32Bits(int map, int expected)
    {
        var gm = _f.Game();
        gm.map = map;
        Assert.Equal(expected, gm.inflation);
    }

    [Fact]
    public void ProgressLevelFollowsTheTableAndNeverDrops()
    {
        _f.Kesmir();
        var gm = _f.Game();
        // Turret levels 0 and 15 change nothing and send nothing, while 3 maps to progress level
        // 15 and 14 to 150.
        gm.SetLevelByTurretLevel(0);
        gm.SetLevelByTurretLevel(15);
        Assert.Equal(1, gm.level);
        Assert.Empty(_f.Analytics.Events);
        gm.SetLevelByTurretLevel(3);
        Assert.Equal(15, gm.level);
        Assert.Equal("level_end", _f.Analytics.Events[0].Type);
        Assert.Equal(1, _f.Analytics.Events[0].Level);
        Assert.Contains(_f.Analytics.Events, e => e.Service == AnalyticsServiceKind.Attribution && e.Name == Kesmir_Manager.lvl_20);
        Assert.Contains(_f.Analytics.Events, e => e.Type == "level_start" && e.Level == 15);
        _f.Analytics.Clear();
        // A lower turret level, or the same one again, neither lowers the level nor repeats its
        // analytics.
        gm.SetLevelByTurretLevel(2);
        gm.SetLevelByTurretLevel(3);
        Assert.Equal(15, gm.level);
        Assert.Empty(_f.Analytics.Events);
        gm.SetLevelByTurretLevel(14);
        Assert.Equal(150, gm.level);
    }

    [Fact]
    public void SettingsAreStoredAtOnceAndApplied()
    {
        var gm = _f.Game();
        Assert.False(Prefs.HasKey("SoundOn"));
        // Reading a setting that was never stored returns true and writes 1, as the next line
        // confirms.
        Assert.True(gm.SoundOn);
        Assert.Equal(1, Prefs.GetInt("SoundOn"));
        gm.SoundOn = false;
        Assert.True(AudioListener.pause);
        gm.VibrationOn = false;
        Assert.False(Haptics.Enabled);
        // Rereads the preferences from storage, so the zeros below prove that the setters saved at
        // once.
        Prefs.Reload();
        Assert.Equal(0, Prefs.GetInt("SoundOn"));
        Assert.Equal(0, Prefs.GetInt("VibrationOn"));
        Assert.False(gm.SoundOn);
        gm.SoundOn = true;
        Assert.False(AudioListener.pause);
    }

    [Fact]
    public void StoredSettingsAreAppliedBeforeTheFirstFrame()
    {
        Prefs.SetInt("SoundOn", 0);
        Prefs.SetInt("VibrationOn", 0);
        _f.Game();
        _f.Host.Step();
        Assert.True(AudioListener.pause);
        Assert.False(Haptics.Enabled);
    }

    [Fact]
    public void SecondsPlayedRunOnUnscaledTimeAndSkipLongFrames()
    {
        var gm = _f.Game();
        // Scaled time stands still, so the count can rise only from unscaled time. Ten seconds are
        // 40 frames and give 8 counted seconds, five frames for each.
        Time.timeScale = 0;
        _f.Host.RunSeconds(10);
        Assert.Equal(8, gm.totalSecondsPlayed);
        // Neither the 30-second frame nor the 600 seconds in the background is added as played
        // time; the total ends at 9.
        _f.Host.StepDelta(30);
        _f.Host.Background(600);
        _f.Host.RunSeconds(1);
        Assert.Equal(9, gm.totalSecondsPlayed);
    }

    [Fact]
    public void SecondsPlayedStopAtTheirCeilingInsteadOfWrapping()
    {
        // Starts two below the ceiling and runs long enough to pass it, so the total must stop
        // there.
        SaveSystem.SavePlayer(new PlayerData { totalSecondsPlayed = RecordLimits.SecondsCeiling - 2, currentLevel = 1 });
        var gm = _f.Game();
        _f.Host.RunSeconds(6);
        Assert.Equal(RecordLimits.SecondsCeiling, gm.totalSecondsPlayed);
    }

    [Fact]
    public void TheFirstTickOfAFirstRunSkipsTheOfflineCheck()
    {
        var offline = new GameObject("OfflineManager").AddComponent<OfflineManager>();
        var gm = _f.Game();
        // Moves the clock two hours without running frames. A first run has no earlier tick to
        // measure from, so the next step only stores the time; the second advance is the one that
        // yields an offer.
        _f.Host.Clock.Advance(7200);
        _f.Host.Step();
        Assert.NotEqual(0, gm.lastUpdateCall);
        Assert.Equal(0, offline.PendingOffers);
        _f.Host.Clock.Advance(7200);
        _f.Host.RunSeconds(60);
        Assert.Equal(1, offline.PendingOffers);
    }

    [Fact]
    public void TheFirstTickReportsTheMinutesSinceTheLastRun()
    {
        // A last tick 7200 seconds ago means 120 minutes away, above the minimum of one hour, so
        // the first frame already makes an offer.
        SaveSystem.SavePlayer(new PlayerData { coins = 10, currentLevel = 1, lastUpdateCall = (int)_f.Host.Clock.UnixSeconds - 7200 });
        var offline = new GameObject("OfflineManager").AddComponent<OfflineManager>();
        Assert.Equal(1, offline.offlineData!.minimumHoursSpent);
        _f.Game();
        _f.Host.Step();
        Assert.Equal(1, offline.PendingOffers);
        // The clamp runs from 1 minute to 480, which is eight hours.
        Assert.Equal(480, offline.ClampMinutes(1200));
        Assert.Equal(1, offline.ClampMinutes(-5));
    }

    [Fact]
    public void AnOfferPassingTheMinimumWaitsForTheRosterInstance()
    {
        _f.WriteRemote("""{"OfflineData": {"minuteIncomePerMinutesSpentOff": 60, "minimumHoursSpent": 2, "maximumHoursSpent": 8}}""");
        var offline = new GameObject("OfflineManager").AddComponent<OfflineManager>();
        // The minimum of 2 hours is compared in minutes and is inclusive: 119 is refused and 120
        // accepted.
        offline.OfflinePopupCheck(119);
        Assert.Equal(0, offline.PendingOffers);
        offline.OfflinePopupCheck(120);
        Assert.Equal(1, offline.PendingOffers);
        // Without a turret manager the offer stays pending however many frames pass. Once one
        // exists, the first step picks it up and the second uses up the offer.
        _f.Host.Step(3);
        Assert.Equal(1, offline.PendingOffers);
        var roster = new GameObject("TurretManager").AddComponent<TurretManager>();
        _f.Host.Step();
        Assert.Same(roster, offline.turretManager);
        _f.Host.Step();
        Assert.Equal(0, offline.PendingOffers);
    }

    /// <summary>
    /// A player already past 90 seconds is not asked, one at exactly 90 is asked on the first
    /// frame, and one at 10 is asked only after reaching 90. The second value is the distance to
    /// 90, and the test uses only its sign.
    /// </summary>
    [Theory]
    [InlineData(91, -1)]
    [InlineData(90, 0)]
    [InlineData(10, 80)]
    public void ReviewIsRequestedOnceAfterTheThreshold(int secondsPlayed, int askedAfter)
    {
        SaveSystem.SavePlayer(new PlayerData { totalSecondsPlayed = secondsPlayed, currentLevel = 1 });
        var review = new LocalReviewService();
        _f.Host.World.SetService<IReviewService>(review);
        var gm = _f.Game();
        _f.Host.Step();
        if (askedAfter < 0)
        {
            _f.Host.RunSeconds(30);
            Assert.Equal(0, review.RequestCount);
            return;
        }
        if (askedAfter > 0)
        {
            // The 80 missing seconds take about 100 seconds of frames, since five quarter-second
            // frames make one counted second. Reaching 90 is not enough by itself: the request
            // follows within the next 5.25 seconds.
            Assert.True(_f.Host.RunUntil(() => gm.totalSecondsPlayed >= 90, 100));
            Assert.Equal(0, review.RequestCount);
            _f.Host.RunSeconds(5.25f);
        }
        Assert.Equal(1, review.RequestCount);
        Assert.Single(review.Launched);
        _f.Host.RunSeconds(20);
        Assert.Equal(1, review.RequestCount);
    }

    [Fact]
    public void AReviewErrorLaunchesNothing()
    {
        SaveSystem.SavePlayer(new PlayerData { totalSecondsPlayed = 90, currentLevel = 1 });
        // The request itself is still made and counted; the error only keeps the review from being
        // launched.
        var review = new LocalReviewService { NextResult = ReviewErrorCode.ErrorRequestingFlow };
        _f.Host.World.SetService<IReviewService>(review);
        _f.Game();
        _f.Host.RunSeconds(10);
        Assert.Equal(1, review.RequestCount);
        Assert.Empty(review.Launched);
    }

    [Fact]
    public void TouchingTwiceStartsTheLevelOnce()
    {
        var hub = _f.Hub();
        var starts = new List<int>();
        hub.OnLevelStart += starts.Add;
        var gm = _f.Game();
        // The start event carries the map number, so 2 is expected below although the level is
        // still 1.
        gm.map = 2;
        _f.Host.Step(3);
        _f.Host.Pointer.Press();
        _f.Host.Step();
        _f.Host.Pointer.Release();
        _f.Host.Step();
        // A second press after a release is a new touch, yet it raises no further start because
        // firstTouch is already set.
        _f.Host.Pointer.Press();
        _f.Host.Step();
        Assert.Equal([2], starts);
        Assert.True(gm.firstTouch);
        Assert.True(gm.gameActive);
    }

    [Fact]
    public void LevelEndsFireOnceUntilPlayStartsAgain()
    {
        var hub = _f.Hub();
        var log = new List<string>();
        hub.OnLevelWon += l => log.Add("won " + l);
        hub.OnLevelLose += l => log.Add("lost " + l);
        hub.OnLevelStart += l => log.Add("start " + l);
        var gm = _f.Game();
        gm.GameWon("");
        // A win and a loss share one latch, so this late loss raises no event and leaves the
        // reason null. ForceStartGame reopens it, after which a loss counts again and stores its
        // reason.
        gm.GameLose("late");
        gm.GameWon("");
        Assert.Equal(["won 0"], log);
        Assert.True(gm.GameOver);
        Assert.Null(gm.gameLoseReason);
        gm.ForceStartGame();
        gm.GameLose("hit");
        Assert.Equal(["won 0", "start 1", "lost 0"], log);
        Assert.Equal("hit", gm.gameLoseReason);
        Assert.False(gm.gameActive);
    }

    [Fact]
    public void NextMapRunsTheCallbackBeforeTheEvent()
    {
        var hub = _f.Hub();
        var gm = _f.Game();
        var log = new List<string>();
        hub.OnMapChanged += m => log.Add("changed " + m);
        // The map is raised first, then the callback runs, then the event fires, so the callback
        // already sees map 1. A null callback is accepted.
        gm.GoToNextMap(() => log.Add("before " + gm.map));
        gm.GoToNextMap(null);
        Assert.Equal(["before 1", "changed 1", "changed 2"], log);
    }

    [Fact]
    public void TheFirstLoadShowsTheLoadingPanelThenTheMainMenuAndDropsASecondRequest()
    {
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        var loading = new GameObject("Loading");
        var menu = new GameObject("Menu");
        menu.SetActive(false);
        ui.UIPanelsDictionary.Add(PanelNames.LoadingScreen, new UIPanelAndSetup(loading));
        ui.UIPanelsDictionary.Add(PanelNames.MainMenu, new UIPanelAndSetup(menu));
        // Both panels must outlive the load of the Dev scene, or their state could not be checked
        // afterwards.
        EngineObject.DontDestroyOnLoad(loading);
        EngineObject.DontDestroyOnLoad(menu);
        ui.canCheckForInput = false;
        var gm = _f.Game();
        _f.Host.Step();
        Assert.True(gm.IsLoadingScene);
        Assert.True(loading.activeSelf);
        Assert.False(menu.activeSelf);
        // Asked for while the first load is still running, so it is dropped and the load count
        // stays at 1. Setting firstTouch by hand on the next line shows that finishing a load
        // clears it.
        gm.AsyncLoad(SceneNames.Dev);
        gm.firstTouch = true;
        Assert.True(_f.Host.RunUntil(() => !gm.IsLoadingScene, 2));
        _f.Host.Step(3);
        Assert.Equal(1, _f.DevLoads);
        Assert.False(loading.activeSelf);
        Assert.True(menu.activeSelf);
        Assert.True(ui.canCheckForInput);
        Assert.False(gm.firstTouch);
    }

    [Fact]
    public void RetryAfterTheFirstOpenSlidesTheCurtainThenLoads()
    {
        var hub = _f.Hub();
        int restarts = 0;
        hub.OnLevelRestart += () => restarts++;
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        var curtain = GameObject.Create<RectTransform>("Curtain");
        curtain.transform.localPosition = new System.Numerics.Vector3(660, 5, 0);
        ui.transform.localPosition = System.Numerics.Vector3.Zero;
        curtain.transform.SetParent(ui.transform);
        ui.sceneTransitionRectTransform = (RectTransform)curtain.transform;
        var gm = _f.Game();
        // Lets the opening load finish, because only a later load uses the curtain.
        _f.Host.RunSeconds(1);
        Assert.Equal(1, _f.DevLoads);
        gm.RetryLevel();
        Assert.Equal(1, restarts);
        // The restart event fires at once, but half a second later the scene has still not loaded.
        // The load comes when the curtain has slid from X 660 to 0; it then returns to 660 with
        // its Y untouched.
        _f.Host.RunSeconds(0.5f);
        Assert.Equal(1, _f.DevLoads);
        Assert.True(_f.Host.RunUntil(() => _f.DevLoads == 2, 3));
        Assert.Equal(0, curtain.transform.localPosition.X, 3);
        _f.Host.RunSeconds(1.5f);
        Assert.Equal(660, curtain.transform.localPosition.X);
        Assert.Equal(5, curtain.transform.localPosition.Y);
    }

    [Fact]
    public void ThePlayerRecordIsSavedWhenFocusIsLostAndReadBack()
    {
        var gm = _f.Game();
        gm.Coins = 1234;
        gm.map = 3;
        _f.Host.Step();
        // Losing focus triggers the save, so the record is read back from storage without closing
        // the game. The earned total is 1234 because the starting 30 and the gain of 1204 both
        // count.
        _f.Host.World.SendApplicationFocus(false);
        var saved = SaveSystem.LoadPlayer()!;
        Assert.Equal(1234, saved.coins);
        Assert.Equal(3, saved.map);
        Assert.Equal(1, saved.currentLevel);
        Assert.Equal(1234, saved.totalCoinsEarned);
    }

    [Fact]
    public void ASecondGameManagerDestroysItselfWithoutLoading()
    {
        var gm = _f.Game();
        gm.Coins = 500;
        var second = _f.Game();
        // Eight frames are enough for one scene load and one counted second. A second manager that
        // also loaded or ticked would raise these numbers.
        _f.Host.Step(8);
        Assert.True(second.IsDestroyed);
        Assert.Same(gm, GameManager.Instance);
        Assert.Equal(500, gm.Coins);
        Assert.Equal(1, _f.DevLoads);
        Assert.Equal(1, gm.totalSecondsPlayed);
    }
}
