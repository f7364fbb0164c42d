/*
 * Plays the whole game through PlacementWorld with simulated taps and drags, then reads what
 * GameFeel shows and compares it with the game's own money, map and gun levels. A test builds a
 * world, gets past the main menu with StartPlay, acts, and advances the host by seconds or frames
 * to catch an effect in the middle and after its end. Waits are built on GameFeel's own duration
 * constants where one applies. Saved state is checked by restarting the world and starting play
 * again.
 */
using System.Numerics;
using Ballistic.Engine;
using Ballistic.Game.Scenes;
using Ballistic.Game.Tests.Placement;

namespace Ballistic.Game.Tests.Feel;

/// <summary>The effects layer on the whole game: what it shows, when, and that it changes nothing the game counts.</summary>
public sealed class GameFeelTests
{
    /// <summary>
    /// Members for the remote config, written by the callback given to the world's constructor;
    /// they give enough money to pay for the second map.
    /// </summary>
    private const string RICH = "\"StartMoney\":5000000";

    /// <summary>
    /// Looked up at each use and not kept, because a restart builds a new world with its own
    /// instance.
    /// </summary>
    private static GameFeel Feel => GameFeel.Instance!;

    /// <summary>
    /// The middle of the element's world rectangle, passed to Tap as the pointer position, so the
    /// object must have a RectTransform.
    /// </summary>
    private static Vector2 Centre(GameObject go) => ((RectTransform)go.transform).GetWorldRect().center;

    /// <summary>
    /// Leaves the main menu by a real tap. The tutorial is not played through: with endTutorial its
    /// flag is simply set, otherwise it goes on leading the player. Call it again after a restart,
    /// since the new world opens on the menu too.
    /// </summary>
    private static void StartPlay(PlacementWorld w, bool endTutorial)
    {
        UIManager.Instance!.UIPanelsDictionary.TryGetValue(PanelNames.MainMenu, out var menu);
        w.Tap(Centre(menu!.UIPanel!.transform.Find("TapToPlay")!.gameObject));
        if (endTutorial) TutorialManager.Instance!.IsTutorialOver = true;
        w.Host.RunSeconds(0.6f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Next_map_asks_in_a_dialog_and_charges_only_on_go(bool tutorialOver)
    {
        using var w = new PlacementWorld(w => w.WriteRemoteMembers(RICH));
        StartPlay(w, tutorialOver);
        // Both are read before the first tap, as the base for the checks that opening and
        // cancelling cost nothing and that going costs exactly the price.
        double spent = w.Game.totalCoinsSpent, price = w.Loader.Price;

        w.Tap(Centre(w.Loader.secondLevelCanBeOpened!));
        Assert.True(Feel.IsDialogOpen);
        Assert.Equal(0, w.Game.map);
        Assert.Equal(spent, w.Game.totalCoinsSpent);
        Assert.Equal("MAP 2", Feel.dialogTitle!.text);
        Assert.Equal(GameFeel.RESET_TEXT + "\n" + (tutorialOver ? GameFeel.CARRY_TEXT : GameFeel.CARRY_TEXT_TUTORIAL), Feel.dialogBody!.text);
        Assert.Contains(Utility.FormatBigNumbers(price, false), Feel.dialogPrice!.text);
        // The preview is the next map: its sky's field tint and one mark per cell of its table entry.
        Assert.Equal(PlacementLayout.Skies[1].field, Feel.previewField!.color);
        // The preview holds a pool of marks, so only the active ones are counted against the next
        // map's cells.
        Assert.Equal(w.Loader.levels.levels[1].cells.Length, Feel.previewCells.Count(c => c!.gameObject.activeSelf));

        w.Host.RunSeconds(0.6f);
        w.Tap(Centre(Feel.dialogCancel!.gameObject));
        Assert.False(Feel.IsDialogOpen);
        // A second passes after the cancel so that a late map change or charge would show up here.
        w.Host.RunSeconds(1f);
        Assert.Equal(0, w.Game.map);
        Assert.Equal(spent, w.Game.totalCoinsSpent);
        Assert.Equal("MAP 1", Feel.mapLabel!.text);

        w.Host.RunSeconds(0.6f);
        w.Tap(Centre(w.Loader.secondLevelCanBeOpened!));
        // Returns before the fade has ended, which lets the next lines see the new map and the
        // charge in place while the transition and banner are still on.
        w.ConfirmNextMap(wholeFade: false);
        Assert.Equal(1, w.Game.map);
        Assert.Equal(spent + price, w.Game.totalCoinsSpent, 6);
        Assert.True(Feel.IsTransitioning && Feel.IsBannerShowing);
        Assert.Equal("MAP 2", Feel.bannerText!.text);
        w.Host.Step();
        Assert.Equal("MAP 2", Feel.mapLabel!.text);
        // The banner outlasts the fade: the fade is checked first, then the banner's own time is
        // added on top.
        w.Host.RunSeconds(GameFeel.FADE_OUT_SECONDS + 0.1f);
        Assert.False(Feel.IsTransitioning);
        w.Host.RunSeconds(GameFeel.BANNER_SECONDS);
        Assert.False(Feel.IsBannerShowing);
        // In the run that ended the tutorial, changing the map must not bring it back.
        Assert.Equal(tutorialOver || TutorialManager.Instance!.IsTutorialOver, TutorialManager.Instance!.IsTutorialOver);
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void The_card_shows_for_a_new_best_level_only_goes_at_a_press_and_lets_the_drag_start()
    {
        using var w = new PlacementWorld();
        StartPlay(w, endTutorial: true);
        w.Place(0).OnCreateTurret(0);
        w.Place(1).OnCreateTurret(0);
        var icon = w.Place(1).turretIcon!.transform;
        // Taken before the merge, so the check after the pop compares with the untouched scale and
        // not with a frame of the animation.
        var iconScale = icon.localScale;

        // Levels count from 0: two guns of level 0 merge into level 1, which the card calls LEVEL
        // 2 and the saved best level stores as 1.
        w.Drag(PlacementWorld.ScreenOf(w.Place(0)), PlacementWorld.ScreenOf(w.Place(1)));
        Assert.Equal(1, w.Place(1).level);
        Assert.True(Feel.IsCardShowing);
        Assert.Equal("NEW GUN LEVEL 2", Feel.cardText!.text);
        Assert.Equal(1, Prefs.GetInt(GameFeel.BEST_LEVEL_KEY));
        Assert.Equal(1, Feel.CardsShown);

        // A press anywhere ends the card and is the start of a drag as if it were not there.
        w.Press(PlacementWorld.ScreenOf(w.Place(1)));
        w.MoveTo(PlacementWorld.ScreenOf(new Vector3(0, 0.5f, 0)));
        Assert.False(Feel.IsCardShowing);
        Assert.NotNull(w.Mover.turret);
        // Puts the gun back on its own place, so it is still there for the level 3 merge further
        // down.
        w.MoveTo(PlacementWorld.ScreenOf(w.Place(1)));
        w.Release();
        w.Host.RunSeconds(0.4f);
        Assert.Equal(iconScale, icon.localScale); // the pop puts the scale back exactly

        // Level 2 again is no new best.
        w.Place(2).OnCreateTurret(0);
        w.Place(3).OnCreateTurret(0);
        w.Drag(PlacementWorld.ScreenOf(w.Place(2)), PlacementWorld.ScreenOf(w.Place(3)));
        Assert.Equal(1, w.Place(3).level);
        Assert.False(Feel.IsCardShowing);
        Assert.Equal(1, Feel.CardsShown);

        // Level 3 is; the card goes by itself after its time, on unscaled time while the game is paused.
        w.Drag(PlacementWorld.ScreenOf(w.Place(1)), PlacementWorld.ScreenOf(w.Place(3)));
        Assert.Equal(2, w.Place(3).level);
        Assert.True(Feel.IsCardShowing);
        Time.timeScale = 0;
        w.Host.RunSeconds(GameFeel.CARD_SECONDS + 0.1f);
        Assert.False(Feel.IsCardShowing);
        Time.timeScale = 1;
        Assert.Equal(2, Feel.CardsShown);
        Assert.Equal(2, Prefs.GetInt(GameFeel.BEST_LEVEL_KEY));
    }

    [Fact]
    public void The_balance_rolls_and_rests_on_the_exact_value_even_while_paused()
    {
        using var w = new PlacementWorld();
        var ui = UIManager.Instance!;
        // The game is paused for the whole roll, so the label can only move if it runs on unscaled
        // time.
        Time.timeScale = 0;
        double target = 12_345_678.5;
        w.Game.Coins = target;
        w.Host.Step(4);
        // Four frames in, the shown amount must be on its way: no longer below the lower bound,
        // not past the target and not yet equal to it.
        Assert.InRange(ui.shownCoins, 30.0, target);
        Assert.NotEqual(target, ui.shownCoins);
        w.Host.RunSeconds(UIManager.COIN_ROLL_SECONDS);
        // Compared without a tolerance: the roll has to end on the target itself, the half coin
        // included, not merely close to it.
        Assert.Equal(target, ui.shownCoins);
        Assert.Equal(Utility.FormatBigNumbers(target, false), ui.coinLabelText);
        Time.timeScale = 1;
    }

    [Fact]
    public void A_purchase_pulses_and_shows_what_it_spent_and_an_unaffordable_press_only_shakes()
    {
        using var w = new PlacementWorld();
        StartPlay(w, endTutorial: true);
        var newGun = DevScene.Buttons!.NewGun;
        var body = (RectTransform)newGun.button!.transform;
        var home = body.anchoredPosition;
        double price = TurretManager.Instance!.GetPrice();
        // Exactly one gun's price, so the first press is affordable and empties the purse, and the
        // second press on the same button is not.
        w.Game.Coins = price;
        w.Host.RunSeconds(0.6f);

        w.Tap(Centre(newGun.button.gameObject));
        Assert.Equal(price, w.Game.totalCoinsSpent, 6);
        Assert.Equal(1, Feel.Pulses);
        Assert.Equal("-$" + Utility.FormatBigNumbers(price, false), Feel.LastRiserText);
        Assert.Equal(0, Feel.Shakes);

        w.Host.RunSeconds(0.6f);
        w.Tap(Centre(newGun.button.gameObject)); // no money now
        Assert.Equal(1, Feel.Shakes);
        Assert.Equal(1, Feel.Pulses);
        Assert.Equal(price, w.Game.totalCoinsSpent, 6);
        // Three frames land inside the shake, where the button is off its place. After
        // SHAKE_SECONDS it must be back at exactly the position read at the start, or repeated
        // shakes would make it drift.
        w.Host.Step(3);
        Assert.NotEqual(home, body.anchoredPosition);
        w.Host.RunSeconds(GameFeel.SHAKE_SECONDS);
        Assert.Equal(home, body.anchoredPosition);

        // A paid cell opens with its ring and shows what it cost.
        var cell = w.Grid.cells.First(c => !c.data.isUnlocked && !c.data.isFree);
        // Read before the unlock, so that the purse and the expected riser text use the amount the
        // cell asked for.
        double cellPrice = cell.price;
        w.Game.Coins = cellPrice;
        cell.ClickToUnlock();
        Assert.True(cell.data.isUnlocked);
        Assert.Equal(1, Feel.Unlocks);
        Assert.True(Feel.overlay!.Bursts.ActiveCount(Time.unscaledTime) >= 3);
        Assert.Equal("-$" + Utility.FormatBigNumbers(cellPrice, false), Feel.LastRiserText);
    }

    [Fact]
    public void Captions_show_once_per_player_are_saved_and_never_stay_over_a_drag()
    {
        using var w = new PlacementWorld();
        // None while the tutorial leads the player, nor under the open options menu.
        StartPlay(w, endTutorial: false);
        w.Host.RunSeconds(2f);
        Assert.Null(Feel.CaptionKey);
        // The tutorial ends while the options are open, so from here the open menu alone holds the
        // captions back.
        UIManager.Instance!.isOptionsOpen = true;
        TutorialManager.Instance!.IsTutorialOver = true;
        w.Host.RunSeconds(2f);
        Assert.Null(Feel.CaptionKey);
        UIManager.Instance.isOptionsOpen = false;
        var seen = new List<string>();
        // Stops on the frame the caption appears, so the next check proves it is marked as seen
        // when it shows, not when it goes.
        Assert.True(w.Host.RunUntil(() => Feel.CaptionKey is not null, 2));
        seen.Add(Feel.CaptionKey!);
        Assert.True(GameFeel.CaptionSeen(seen[0]));

        // A drag ends the caption, and none shows while it lasts.
        w.Place(0).OnCreateTurret(0);
        w.Press(PlacementWorld.ScreenOf(w.Place(0)));
        // A press alone is not yet a drag; moving away from the place sets isMoving, and the
        // caption must be gone by then.
        w.MoveTo(PlacementWorld.ScreenOf(new Vector3(0, 0.5f, 0)));
        Assert.True(TurretMover.isMoving);
        Assert.Null(Feel.CaptionKey);
        w.Host.RunSeconds(1f);
        Assert.Null(Feel.CaptionKey);
        w.MoveTo(PlacementWorld.ScreenOf(w.Place(0)));
        w.Release();

        Assert.True(w.Host.RunUntil(() => Feel.CaptionKey is not null, 2));
        Assert.DoesNotContain(Feel.CaptionKey!, seen);
        seen.Add(Feel.CaptionKey!);

        w.Restart();
        StartPlay(w, endTutorial: true);
        foreach (var key in seen) Assert.True(GameFeel.CaptionSeen(key));
        // The loop takes up to three further captions and stops early when none comes within 2 s.
        // Waiting CAPTION_SECONDS lets the current one end, so the next round does not find the
        // same key and fail.
        for (int i = 0; i < 3 && w.Host.RunUntil(() => Feel.CaptionKey is not null, 2); i++)
        {
            Assert.DoesNotContain(Feel.CaptionKey!, seen);
            seen.Add(Feel.CaptionKey!);
            w.Host.RunSeconds(GameFeel.CAPTION_SECONDS);
        }
    }

    /// <summary>
    /// "Effects: reduced" from the options menu: a merge emits no particles and pops nothing, an unaffordable
    /// press does not move its button, haptics do not shake the screen; it is still reduced after a restart, and
    /// "full" brings all of it back.
    /// </summary>
    [Fact]
    public void Reduced_effects_drop_particles_pops_and_shakes_and_outlast_a_restart()
    {
        using var w = new PlacementWorld();
        StartPlay(w, endTutorial: true);
        var ui = UIManager.Instance!;
        Assert.Same(ui.EffectsFull, ui.Effects!.sprite);
        ToggleEffects(w);
        Assert.True(w.Game.EffectsReduced);
        Assert.True(GameFeel.Reduced);
        Assert.Same(ui.EffectsReduced, ui.Effects.sprite);
        // Leaves place 0 empty and a gun of level 1 on place 1, which the last merge of this test
        // needs.
        Assert.False(Moves(w, 0, 1));

        w.Restart();
        StartPlay(w, endTutorial: true);
        Assert.True(GameFeel.Reduced);
        Assert.Same(UIManager.Instance!.EffectsReduced, UIManager.Instance.Effects!.sprite);
        // Uses the free places 2 and 3, so two new guns of level 0 merge and place 3 ends at level
        // 1.
        Assert.False(Moves(w, 2, 3));

        ToggleEffects(w);
        Assert.False(w.Game.EffectsReduced);
        Assert.False(GameFeel.Reduced);
        // Places 1 and 3 both hold level 1 by now, one of them carried over the restart, so they
        // merge to level 2. Other places would need guns of equal level, or the level check in
        // Moves fails.
        Assert.True(Moves(w, 1, 3));
        Assert.Empty(w.Log.Errors);

        // Switches through the menu as a player would: open, tap the entry, close, with time for
        // the menu to settle after opening and closing.
        static void ToggleEffects(PlacementWorld w)
        {
            var ui = UIManager.Instance!;
            ui.OnOptionsClicked();
            w.Host.RunSeconds(0.5f);
            w.Tap(Centre(ui.optionsContainer!.transform.Find("Effects")!.gameObject));
            ui.OnOptionsClicked();
            w.Host.RunSeconds(0.5f);
        }

        // A merge (new guns in free places), an unaffordable press and a strong haptic: true when any of them showed motion.
        static bool Moves(PlacementWorld w, int first, int second)
        {
            var haptics = (RecordingHapticsService)Haptics.Service;
            // Lets the recording haptics service move the screen, so that a missing offset is due
            // to the effects setting.
            haptics.ShakeScreen = true;
            var (from, to) = (w.Place(first), w.Place(second));
            if (from.IsFree) from.OnCreateTurret(0);
            if (to.IsFree) to.OnCreateTurret(0);
            int level = to.level;
            var icon = to.turretIcon!.transform;
            var scale = icon.localScale;
            w.Drag(PlacementWorld.ScreenOf(from), PlacementWorld.ScreenOf(to));
            Assert.Equal(level + 1, to.level);
            // Counted straight after the drag, while the merge's particles would still be alive;
            // the icon's scale is compared two frames later.
            int particles = Feel.overlay!.Bursts.ActiveCount(Time.unscaledTime);
            w.Host.Step(2);
            bool popped = icon.localScale != scale;
            w.Host.RunSeconds(0.6f);
            // A merge to a new best level puts up the card, so it is taken down before the button
            // is tested.
            Feel.HideCard();

            w.Game.Coins = 0;
            var body = (RectTransform)DevScene.Buttons!.NewGun.button!.transform;
            var home = body.anchoredPosition;
            w.Tap(Centre(body.gameObject));
            w.Host.Step(3);
            bool shook = body.anchoredPosition != home;

            HapticManager.Instance!.ActivateHaptic(HapticPreset.HeavyImpact);
            // Read at once, with no frame between the haptic and the check; the wait after it lets
            // the shake run out.
            bool screenShook = Haptics.CurrentShakeOffset != Vector2.Zero;
            w.Host.RunSeconds(0.6f);
            // The four signs must agree. Particles with all three motions give true, none of
            // anything gives false, and a mixture such as (12, true, true, false) throws and names
            // which effects were out of step.
            return (particles, popped, shook, screenShook) switch
            {
                (> 0, true, true, true) => true,
                (0, false, false, false) => false,
                var mixed => throw new Xunit.Sdk.XunitException($"some effects only: {mixed}"),
            };
        }
    }

    /// <summary>The same play with the effects on and off ends with the same money, guns and balls.</summary>
    [Fact]
    public void Effects_change_no_rule_price_or_timing()
    {
        // The run without effects comes first, so the static switch is left on when the test ends.
        Assert.Equal(Play(effects: false), Play(effects: true));

        static string Play(bool effects)
        {
            using var w = new PlacementWorld(w => w.WriteRemoteMembers("\"StartMoney\":400"));
            GameFeel.Enabled = effects;
            StartPlay(w, endTutorial: true);
            // Merges the two starting guns, then moves the result to a cell, so that the following
            // 20 s contain shooting and earning.
            w.Drag(PlacementWorld.ScreenOf(w.Place(0)), PlacementWorld.ScreenOf(w.Place(1)));
            w.Drag(PlacementWorld.ScreenOf(w.Place(1)), PlacementWorld.ScreenOf(w.Cell(1)));
            w.Host.RunSeconds(0.6f);
            w.Tap(Centre(DevScene.Buttons!.NewGun.button!.gameObject));
            w.Tap(Centre(DevScene.Buttons!.DropSpeed.button!.gameObject));
            w.Host.RunSeconds(20f);
            var gm = w.Game;
            var balls = new List<GameObject>();
            GameObject.FindGameObjectsWithTag(Tag.BALL, balls);
            // Joins the outcome into one string, so a failed comparison shows both states side by
            // side. The amounts are written in full, so even a tiny difference in money counts.
            return $"{gm.Coins} {gm.totalCoinsEarned} {gm.totalCoinsSpent} {string.Join(",", w.PlaceLevels())} " +
                   $"{TurretManager.Instance!.turretGoWrapped.turretGOs.Count} {balls.Count}";
        }
    }
}
