/*
 * Tests UIManager against the interface that UIFactory builds: panels, options menu, setting
 * toggles, coin label, and reactions to level events. Tests call the manager or raise events on
 * the hub, then run the host in 0.05 s frames until the tweens and delays have passed. Tests about
 * start-up destroy the first manager, step so that it is gone, and build a second one. Counter
 * plants stand-alone animations under known ids, which shows how often the manager plays each id.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game.Tests.Presentation;

public sealed class UIManagerTests : IDisposable
{
    private readonly ScreenWorld _w = new();

    public void Dispose() => _w.Dispose();

    private UIManager UI => _w.UI;

    private GameObject Panel(PanelNames name)
    {
        Assert.True(UI.UIPanelsDictionary.TryGetValue(name, out var entry));
        return entry.UIPanel!;
    }

    [Fact]
    public void The_factory_fills_the_table_with_all_five_panels_closed()
    {
        Assert.Equal(5, UI.UIPanelsDictionary.Count);
        foreach (var name in Enum.GetValues<PanelNames>()) Assert.False(Panel(name).activeSelf);
        Assert.Same(UI, UIManager.Instance);
        Assert.Equal(UIFactory.BLACK_BG_TAG, UI.bgDarkButton!.tag);
        Assert.Equal(UIManager.CURTAIN_SLIDE, UI.sceneTransitionRectTransform!.anchoredPosition.X);
    }

    [Fact]
    public void The_one_argument_form_does_not_rerun_setup_of_a_shown_panel_but_the_two_argument_form_does()
    {
        int setups = 0;
        var win = Panel(PanelNames.GameWin);
        // The factory has already filled this key, so Add has to replace the entry for the
        // counting setup to run.
        UI.UIPanelsDictionary.Add(PanelNames.GameWin, new UIPanelAndSetup(win, () => setups++));
        UI.OpenPanel(PanelNames.GameWin);
        Assert.True(win.activeSelf);
        Assert.Equal(1, setups);
        UI.OpenPanel(PanelNames.GameWin);
        Assert.Equal(1, setups);
        // Although the panel is already shown, this form runs its setup again; callers use it when
        // the content must be refreshed.
        UI.OpenPanel(PanelNames.GameWin, false);
        Assert.Equal(2, setups);
    }

    [Fact]
    public void The_delayed_form_hides_everything_at_once_and_shows_the_panel_two_seconds_later()
    {
        UI.OpenPanel([PanelNames.MainMenu, PanelNames.InGame], false);
        Assert.True(Panel(PanelNames.MainMenu).activeSelf && Panel(PanelNames.InGame).activeSelf);
        // The third argument is the delay in seconds. The two checks at 1.9 s and 2.1 s sit on
        // either side of it.
        UI.OpenPanel(PanelNames.GameLose, true, 2);
        Assert.False(Panel(PanelNames.MainMenu).activeSelf);
        Assert.False(Panel(PanelNames.InGame).activeSelf);
        _w.Host.RunSeconds(1.9f);
        Assert.False(Panel(PanelNames.GameLose).activeSelf);
        _w.Host.RunSeconds(0.2f);
        Assert.True(Panel(PanelNames.GameLose).activeSelf);
    }

    [Fact]
    public void A_missing_entry_warns_and_leaves_the_other_panels_open()
    {
        var ui = new GameObject("Other").AddComponent<UIManager>();
        // Set before the first frame, so that this bare manager can live beside the world's own
        // without competing to be the instance.
        ui.isSingleton = false;
        ui.debug = true;
        var menu = new GameObject("Menu");
        menu.SetActive(false);
        ui.UIPanelsDictionary.Add(PanelNames.MainMenu, new UIPanelAndSetup(menu));
        ui.OpenPanel(PanelNames.MainMenu, true);
        Assert.Contains("MainMenu opened", _w.Log.Infos);
        // The flag asks for the other panels to be closed, but the missing entry is noticed first,
        // so the player is not left with an empty screen.
        ui.OpenPanel(PanelNames.GameWin, true);
        ui.OpenPanel(PanelNames.GameWin);
        Assert.Equal(["No value for key: GameWin exists", "No value for key: GameWin exists"], _w.Log.Warnings.ToArray());
        Assert.True(menu.activeSelf);
        ui.ClosePanel(PanelNames.LoadingScreen); // silent
        Assert.Equal(2, _w.Log.Warnings.Count());
    }

    [Fact]
    public void The_options_menu_opens_to_160_and_closes_to_45_with_its_backdrop()
    {
        var container = UI.optionsContainer!;
        float width = container.sizeDelta.X;
        UI.OnOptionsClicked();
        Assert.True(UI.isOptionsOpen);
        Assert.True(UI.bgDarkButton!.activeSelf);
        float highest = 0;
        // Ten frames cover 0.5 s, enough for the whole opening. The peak is sampled at every frame
        // because the overshoot is gone by the end.
        for (int i = 0; i < 10; i++)
        {
            _w.Host.Step();
            highest = MathF.Max(highest, container.sizeDelta.Y);
        }
        Assert.True(highest > UIManager.OPTIONS_OPEN_HEIGHT, "out-back overshoots");
        Assert.Equal(new Vector2(width, 160), container.sizeDelta);

        // Closing half-way through opening starts from where it is.
        UI.OnOptionsClicked();
        // Two frames are 0.1 s, so the next click arrives while the closing tween is still
        // running. The menu must still end at 160, which it would miss if the old tween kept
        // writing the height.
        _w.Host.Step(2);
        UI.OnOptionsClicked();
        Assert.True(UI.isOptionsOpen);
        _w.Host.RunSeconds(0.45f);
        Assert.Equal(160, container.sizeDelta.Y, 3);

        UI.bgDarkButton.GetComponent<Button>()!.Click(); // tapping the backdrop closes the menu
        Assert.False(UI.isOptionsOpen);
        Assert.False(UI.bgDarkButton.activeSelf);
        _w.Host.RunSeconds(0.45f);
        Assert.Equal(new Vector2(width, 45), container.sizeDelta);
    }

    [Fact]
    public void Options_items_take_taps_only_while_the_menu_is_open()
    {
        // The item's CanvasGroup has to be invisible and also stop blocking raycasts; with alpha
        // alone, a hidden item would still catch taps.
        var sound = UI.optionsContainer!.transform.Find("Sound")!.gameObject.GetComponent<CanvasGroup>()!;
        _w.Host.Step();
        Assert.False(sound.blocksRaycasts);
        Assert.Equal(0f, sound.alpha);
        UI.OnOptionsClicked();
        _w.Host.RunSeconds(0.5f);
        Assert.True(sound.blocksRaycasts);
        Assert.Equal(1f, sound.alpha);
    }

    [Fact]
    public void Toggles_give_their_feedback_after_the_setting_flipped()
    {
        var device = new RecordingAudioDevice();
        // The recorders replace the services before the sound and haptic managers are created.
        _w.Host.World.SetService(new AudioSystem(device));
        var haptics = new RecordingHapticsService();
        _w.Host.World.SetService<IHapticsService>(haptics);
        new GameObject("SoundManager").AddComponent<SoundManager>();
        new GameObject("HapticManager").AddComponent<HapticManager>();
        var gm = _w.Game();

        // The setting flips before the click is played, which decides what is heard: switching off
        // silences its own click, while switching on lets it sound.
        UI.ToggleSound(); // off: the click is held silent
        Assert.False(gm.SoundOn);
        Assert.Same(UI.SoundOff, UI.Sound!.sprite);
        Assert.Equal(0, device.SoundingCount);
        UI.ToggleSound(); // on: heard
        Assert.Same(UI.SoundOn, UI.Sound.sprite);
        Assert.Equal(1, device.SoundingCount);

        int felt = haptics.Played.Count;
        Assert.Equal(2, felt); // both sound toggles are felt
        // The same order holds for vibration: switching off sends nothing, and switching on adds
        // exactly one SoftImpact.
        UI.ToggleVibration(); // off: not felt
        Assert.False(gm.VibrationOn);
        Assert.Same(UI.VibrationOff, UI.Vibration!.sprite);
        Assert.Equal(felt, haptics.Played.Count);
        UI.ToggleVibration(); // on: felt
        Assert.Same(UI.VibrationOn, UI.Vibration.sprite);
        Assert.Equal(new HapticPlay(HapticPreset.SoftImpact, 0, 0), haptics.Played[^1]);
        Assert.Equal(felt + 1, haptics.Played.Count);
    }

    [Fact]
    public void The_icons_follow_stored_settings_at_start()
    {
        // Stored before the game manager is created, so that it loads sound as off while vibration
        // keeps its default of on.
        Prefs.SetInt(GameManager.SOUND_ON_KEY, 0);
        Prefs.Save();
        _w.Game();
        EngineObject.Destroy(UI.gameObject);
        // The step completes the destruction, leaving the instance slot free for the second
        // manager.
        _w.Host.Step();
        var ui = UIFactory.BuildUIManager(UIFactory.BuildCanvas("Second"));
        Assert.Same(UI.VibrationOn, UI.Vibration!.sprite); // before its first frame: the built pictures
        _w.Host.Step();
        Assert.Same(ui, UIManager.Instance);
        Assert.Same(ui.SoundOff, ui.Sound!.sprite);
        Assert.Same(ui.VibrationOn, ui.Vibration!.sprite);
        // The stored setting has to silence the audio as well as change the picture.
        Assert.True(AudioListener.pause);
    }

    /// <summary>
    /// Only map 1 closes the menu. Maps 0 and 2 bracket it, so a test for "at least 1" or "at most
    /// 1" would fail one of the rows.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void A_manager_starting_on_map_1_closes_the_main_menu(int map, bool menuStaysOpen)
    {
        var gm = _w.Game();
        gm.map = map;
        EngineObject.Destroy(UI.gameObject);
        _w.Host.Step();
        var ui = UIFactory.BuildUIManager(UIFactory.BuildCanvas("Second"));
        // Opened before the new manager's first frame, so a menu found closed afterwards was
        // closed by its start-up.
        ui.OpenPanel(PanelNames.MainMenu);
        _w.Host.Step();
        Assert.True(ui.UIPanelsDictionary.TryGetValue(PanelNames.MainMenu, out var menu));
        Assert.Equal(menuStaysOpen, menu.UIPanel!.activeSelf);
    }

    [Fact]
    public void Coin_label_shows_the_balance_and_its_animation_restarts()
    {
        var gm = _w.Game();
        gm.Coins = 1530;
        _w.Host.RunSeconds(UIManager.COIN_ROLL_SECONDS + 0.05f); // the counter rolls to a new balance
        Assert.Equal("1.5K", UI.coinText!.text);
        Assert.Equal("1.5K", UI.coinLabelText);
        UI.CoinIncreaseAnimation();
        _w.Host.Step(2);
        // Two frames in, the label is caught while enlarged; half a second later it is back at 1.
        // The second run shows that a finished animation can be played again.
        Assert.True(UI.coinText.transform.localScale.X > 1.05f);
        _w.Host.RunSeconds(0.5f);
        Assert.Equal(1f, UI.coinText.transform.localScale.X, 3);
        UI.CoinIncreaseAnimation();
        _w.Host.Step(2);
        Assert.True(UI.coinText.transform.localScale.X > 1.05f);
    }

    [Fact]
    public void Balance_changes_that_keep_the_coin_label_text_allocate_nothing()
    {
        var gm = _w.Game();
        gm.Coins = 2_000_000;
        // One small change before measuring gets first-use costs out of the way.
        gm.Coins += 1;
        var shown = UI.coinLabelText;
        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            // Steps of 1 are far too small to alter the shortened text of 2,000,000, so the label
            // has no reason to build a new string.
            for (int i = 0; i < 40; i++) gm.Coins += 1;
        }));
        // Compares references, not text, so a rebuilt but equal string would fail.
        Assert.Same(shown, UI.coinLabelText);
        // The balances go up and down across the number suffixes and below 1, each given time to
        // finish rolling before the label is compared with the formatter.
        foreach (double balance in new[] { 3_700_000, 999, 12_345_678_901, 0.5 })
        {
            gm.Coins = balance;
            _w.Host.RunSeconds(UIManager.COIN_ROLL_SECONDS + 0.05f);
            Assert.Equal(Utility.FormatBigNumbers(balance, false), UI.coinText!.text);
            Assert.Equal(UI.coinText.text, UI.coinLabelText);
        }
    }

    [Fact]
    public void Losing_twice_plays_the_lose_animation_once_until_an_advance_or_restart()
    {
        int opens = 0, closes = 0;
        Counter(TweenIDs.GAME_LOSE_OPEN, () => opens++);
        Counter(TweenIDs.GAME_LOSE_CLOSE, () => closes++);
        _w.Hub.OnLevelLose!(0);
        _w.Host.RunSeconds(0.5f);
        // The panel is still open from the first loss, so gameLoseOpen keeps the animation from
        // playing a second time.
        _w.Hub.OnLevelLose!(0);
        _w.Host.RunSeconds(0.5f);
        Assert.Equal(1, opens);
        Assert.True(Panel(PanelNames.GameLose).activeSelf);
        Assert.True(UI.gameLoseOpen);

        // Restart and advance arrive back to back, but only the first finds the panel open, so one
        // close is played. That also re-arms the opening for the next loss.
        _w.Hub.OnLevelRestart!();
        _w.Hub.OnLevelAdvance!();
        _w.Host.RunSeconds(0.5f);
        Assert.Equal(1, closes);
        _w.Hub.OnLevelLose!(0);
        _w.Host.RunSeconds(0.5f);
        Assert.Equal(2, opens);
    }

    [Fact]
    public void Winning_runs_the_win_setup_which_plays_the_open_animation_once_and_rearms_the_button()
    {
        int opens = 0;
        Counter(TweenIDs.GAME_WON_OPEN, () => opens++);
        UI.canCheckForInput = false;
        _w.Hub.OnLevelWon!(0);
        _w.Host.RunSeconds(0.6f);
        Assert.True(Panel(PanelNames.GameWin).activeSelf);
        Assert.True(UI.canCheckForInput);
        // Cleared again to separate the two effects: on the second win the setup still runs and
        // restores input, but the open animation is not repeated.
        UI.canCheckForInput = false;
        _w.Hub.OnLevelWon!(0);
        _w.Host.RunSeconds(0.6f);
        Assert.Equal(1, opens);
        Assert.True(UI.canCheckForInput);
        _w.Hub.OnLevelStart!(0);
        Assert.True(Panel(PanelNames.GameWin).activeSelf);
        Assert.False(Panel(PanelNames.MainMenu).activeSelf);
    }

    [Fact]
    public void The_level_end_no_thanks_pays_the_pot_once_then_closes_the_scene()
    {
        var gm = _w.Game();
        double start = gm.Coins;
        gm.AccumulatedCoin = 100;
        // Taken after Game, whose own first load is already counted.
        int loads = _w.DevLoads;
        UI.OnNoThanksClicked();
        // By the second click the pot is empty and input is locked, so the 100 coins are paid
        // once. multipliedCoin keeps the amount paid.
        UI.OnNoThanksClicked();
        Assert.Equal(start + 100, gm.Coins);
        Assert.Equal(0, gm.AccumulatedCoin);
        Assert.Equal(100, gm.multipliedCoin);
        Assert.False(UI.canCheckForInput);
        Assert.True(_w.Host.RunUntil(() => _w.DevLoads == loads + 1, 3));
        // Input unlocks again after the load, and the balance is checked once more in case the
        // transition paid a second time.
        Assert.True(_w.Host.RunUntil(() => UI.canCheckForInput, 1));
        Assert.Equal(start + 100, gm.Coins);
    }

    [Fact]
    public void Subscriptions_are_removed_when_the_manager_is_destroyed()
    {
        EngineObject.Destroy(UI.gameObject);
        _w.Host.Step();
        Assert.Null(UIManager.Instance);
        var hub = _w.Hub;
        Delegate?[] lists = [hub.OnLevelWon, hub.OnLevelLose, hub.OnLevelStart, hub.OnLevelAdvance, hub.OnLevelRestart];
        // A null list simply means nobody is subscribed. Otherwise each handler's target is
        // checked, since one left behind would call into a destroyed manager.
        foreach (var list in lists)
            Assert.DoesNotContain(list?.GetInvocationList() ?? [], d => d.Target is UIManager);
    }

    /// <summary>
    /// The factory makes a fresh tween for each play, so onPlayed runs once per play, 0.1 s after
    /// it starts. Callers must run the host past that delay before reading their counter.
    /// </summary>
    private void Counter(string id, Action onPlayed)
    {
        var a = new GameObject("Anim " + id).AddComponent<TweenAnimation>();
        a.id = id;
        a.factory = _ => Tweens.Delay(0.1f).OnComplete(onPlayed);
    }
}
