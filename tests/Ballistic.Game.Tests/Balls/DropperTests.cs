/*
 * Checks the ball dropper: when and from which pipe it drops, its two upgrades (drop speed and
 * drop value), the price of the second pipe, and how it copes with odd tables and saved levels.
 * Order matters in the setup: remote tables, saved data and the ad service come first, and
 * Dropper() last, because it activates the dropper and runs its first frame, which drops a ball.
 * Upgrades go through the dropper's click methods, the plain ones paying with coins and the Rw
 * ones with a rewarded ad that a test answers by hand. Later drops are awaited by stepping frames
 * until droppedBallCount moves.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game.Tests.Balls;

public sealed class DropperTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Remote puts a new world in its place.
    /// </summary>
    private BallWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Remote settings are a file in the world's data folder that has to be there before the world
    /// starts, so the current world is dropped and a new one started over the given JSON. Call it
    /// first in a test: whatever came from the old world is gone afterwards.
    /// </summary>
    private void Remote(string json)
    {
        _w.Dispose();
        _w = new BallWorld(json);
    }

    /// <summary>
    /// Special balls are not in the pool's lists, so they are found by tag. The tag alone does not
    /// single them out, hence the check for the component.
    /// </summary>
    private static int SpecialBalls()
    {
        var found = new List<GameObject>();
        GameObject.FindGameObjectsWithTag(Tag.BALL, found);
        return found.Count(g => g.GetComponent<SpecialBall>() is not null);
    }

    [Fact]
    public void The_first_frame_drops_then_one_ball_per_interval_of_game_time()
    {
        var dropper = _w.Dropper();
        float interval = dropper.frequency;
        // The counter starts at 1 and so runs one ahead of the balls dropped: 2 after the first.
        Assert.Equal(2, dropper.droppedBallCount); // the first frame dropped at once
        Assert.Equal(1, _w.ActiveCount(PooleableObject.Ball));
        var ball = ObjectPooler.Instance!.m_PoolableObjectDictionary[PooleableObject.Ball].m_LockedObjects[0].GetComponent<BallNew>()!;
        Assert.Equal(dropper.startCount, ball.DollarValue);
        Assert.Equal(Ballistic.Game.Scenes.FieldPhysics.BALL_BOUNCE_POINT, ball.gameObject.layer);

        // The extra 0.1 s keeps rounding in the frame times from costing the third drop: 2 + 3 =
        // 5.
        _w.Host.RunSeconds(interval * 3 + 0.1f);
        Assert.Equal(5, dropper.droppedBallCount);

        Time.timeScale = 0; // a popup holds the game
        // The interval is counted in scaled time, so frames that run at a time scale of 0 bring no
        // drop closer.
        _w.Host.RunSeconds(interval * 3);
        Assert.Equal(5, dropper.droppedBallCount);
    }

    [Fact]
    public void Every_fifteenth_drop_is_a_special_ball()
    {
        var dropper = _w.Dropper();
        Assert.Equal(15, dropper.specialBallDropFrequency);
        while (dropper.droppedBallCount < 15) _w.Host.Step();
        // A counter of 15 means 14 balls have dropped, none of them special. The fifteenth drop
        // takes it to 16.
        Assert.Equal(0, SpecialBalls());
        int balls = _w.ActiveCount(PooleableObject.Ball);
        while (dropper.droppedBallCount < 16) _w.Host.Step();
        Assert.Equal(1, SpecialBalls());
        // The count may fall while the test waits, so only a rise would show that a pooled ball
        // was dropped as well.
        Assert.True(_w.ActiveCount(PooleableObject.Ball) <= balls); // no ball from the pool this time
    }

    [Fact]
    public void A_special_ball_frequency_of_zero_drops_only_normal_balls()
    {
        Remote("""{"SpecialBallDropFrequency": 0}""");
        var dropper = _w.Dropper();
        while (dropper.droppedBallCount < 40) _w.Host.Step();
        // Zero has to mean off, and must not be used as a divisor. A counter of 40 is 39 drops,
        // well past the fifteenth and thirtieth, where the default frequency would have given
        // special balls.
        Assert.Equal(0, SpecialBalls());
    }

    [Fact]
    public void With_the_second_pipe_drops_alternate_between_the_pipes()
    {
        var dropper = _w.Dropper();
        _w.Game.Coins = 1e7;
        dropper.UnlockSecondPipe();
        Assert.True(dropper.IsSecondPipeUnlocked);
        Assert.Equal(1e7 - 500000, _w.Game.Coins);
        Assert.False(dropper.unlockButton!.activeSelf);
        Assert.True(dropper.secondPipe!.activeSelf);
        var xs = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            int n = dropper.droppedBallCount;
            while (dropper.droppedBallCount == n) _w.Host.Step();
            // The newest object in use is last in the list, so this is the ball just dropped. X is
            // rounded below because the test asks just which pipe it came from, -2 or 2.
            xs.Add(ObjectPooler.Instance!.m_PoolableObjectDictionary[PooleableObject.Ball].m_LockedObjects[^1].transform.position.X);
        }
        // The first drop (count 1) came from pipe 1; counts 2, 3, 4, 5 alternate from pipe 2.
        Assert.Equal([-2f, 2f, -2f, 2f], xs.Select(x => MathF.Round(x)));
    }

    [Fact]
    public void The_second_pipe_shows_one_padlock_by_affordability_and_cannot_be_bought_short()
    {
        var dropper = _w.Dropper();
        Assert.Equal("<size=75%>$<size=100%>500K", dropper.priceText1!.text);
        Assert.Equal(dropper.priceText1.text, dropper.priceText2!.text);
        Assert.False(dropper.padlock_CanUnlock!.activeSelf);
        Assert.True(dropper.padlock_Cant!.activeSelf);
        // The balance is still short of the price here, so the call must change nothing.
        dropper.UnlockSecondPipe();
        Assert.False(dropper.IsSecondPipeUnlocked);
        // Exactly the price is enough, and the padlocks swap as soon as the balance is set, with
        // no frame in between.
        _w.Game.Coins = 500000;
        Assert.True(dropper.padlock_CanUnlock.activeSelf);
        Assert.False(dropper.padlock_Cant.activeSelf);
    }

    [Fact]
    public void Buying_drop_speed_charges_the_price_shortens_the_interval_and_shows_the_next_level()
    {
        var dropper = _w.Dropper();
        var button = dropper.frequencyUpgradeButton!;
        float before = dropper.frequency;
        double price = dropper.FrequencyPrice;
        // The one spare coin proves that exactly the price was charged, and leaves too little for
        // the next level.
        _w.Game.Coins = price + 1;
        dropper.OnFrequencyUpgradeClicked();
        Assert.Equal(1, _w.Game.Coins);
        Assert.Equal(1, dropper.ballDropperNewData.FrequencyClickTimes);
        Assert.True(dropper.frequency < before);
        // The level shown is one more than the number of purchases, so the first purchase gives
        // LEVEL 2.
        Assert.Equal("LEVEL 2", button.levelText!.text);
        // FrequencyPrice has moved on by now, so the button must show the price of the next level
        // and not the one just paid.
        Assert.Equal("<size=70%>$<size=100%>" + Utility.FormatBigNumbers(dropper.FrequencyPrice, true), button.upgradePrice!.text);
        Assert.False(button.button!.interactable);
        Assert.Contains(_w.Haptics.Played, p => p.Preset == HapticPreset.MediumImpact);
        Assert.Contains(_w.Analytics.Events, e => e.Name == "upgrade" && (string?)e.Get("upgrade_name") == "drop_speed" && Convert.ToInt32(e.Get("value")) == 1);

        // Short of money the click does nothing.
        dropper.OnFrequencyUpgradeClicked();
        Assert.Equal(1, dropper.ballDropperNewData.FrequencyClickTimes);
        Assert.Equal(1, _w.Game.Coins);
    }

    [Fact]
    public void Buying_drop_value_raises_the_value_of_the_next_balls_and_survives_a_restart()
    {
        var dropper = _w.Dropper();
        int before = dropper.startCount;
        _w.Game.Coins = 1e6;
        dropper.OnStartCountUpgradeClicked();
        dropper.OnStartCountUpgradeClicked();
        Assert.True(dropper.startCount > before);
        Assert.Equal("LEVEL 3", dropper.startCountUpgradeButton!.levelText!.text);
        // Balls already in play keep the value they were dropped with, so the test waits for a new
        // one.
        int n = dropper.droppedBallCount;
        while (dropper.droppedBallCount == n) _w.Host.Step();
        var ball = ObjectPooler.Instance!.m_PoolableObjectDictionary[PooleableObject.Ball].m_LockedObjects[^1].GetComponent<BallNew>()!;
        Assert.Equal(dropper.startCount, ball.DollarValue);

        _w.Restart();
        var again = _w.Dropper();
        Assert.Equal(2, again.ballDropperNewData.StartCountClickTimes);
        // Both levels are saved in one record, so this also shows that they are not mixed up on
        // the way back.
        Assert.Equal(0, again.ballDropperNewData.FrequencyClickTimes);
        Assert.Equal("LEVEL 3", again.startCountUpgradeButton!.levelText!.text);
    }

    [Fact]
    public void Prices_carry_the_map_multiplier_and_levels_past_the_tables_keep_their_last_entries()
    {
        // Each table is itself a JSON text held in a string, which is why the inner quotes are
        // escaped.
        Remote("""{"BallDropFrequencyPrices": "{\"prices\":[100,200]}", "StartCountValues": "{\"prices\":[1,4]}", "BallDropFrequency": "{\"prices\":[1.5,0.5]}"}""");
        _w.Game.map = 1;
        var dropper = _w.Dropper(d => { d.ballDropperNewData.frequencyClickTimes = 0; });
        // The first price row times the multiplier of map 1: 100 * 5.
        Assert.Equal(500, dropper.FrequencyPrice);
        Assert.Equal("<size=70%>$<size=100%>500", dropper.frequencyUpgradeButton!.upgradePrice!.text);
        _w.Game.Coins = 1e6;
        for (int i = 0; i < 5; i++)
        {
            dropper.OnFrequencyUpgradeClicked();
            dropper.OnStartCountUpgradeClicked();
        }
        // Five clicks run past the two rows of each table, so the last rows hold: a price of 200 *
        // 5 = 1000, an interval of 0.5 and a value of 4.
        Assert.Equal(1000, dropper.FrequencyPrice);
        Assert.Equal(0.5f, dropper.frequency);
        Assert.Equal(4, dropper.startCount);
    }

    [Fact]
    public void A_map_change_resets_both_levels_and_reprices_the_pipe_which_stays_bought()
    {
        var dropper = _w.Dropper();
        _w.Game.Coins = 1e8;
        dropper.OnFrequencyUpgradeClicked();
        dropper.OnStartCountUpgradeClicked();
        dropper.UnlockSecondPipe();
        _w.Game.GoToNextMap(null);
        Assert.Equal(0, dropper.ballDropperNewData.FrequencyClickTimes);
        Assert.Equal(0, dropper.ballDropperNewData.StartCountClickTimes);
        Assert.Equal("LEVEL 1", dropper.frequencyUpgradeButton!.levelText!.text);
        // The pipe's price follows the map, 500000 * 5, even though it is already bought and stays
        // so.
        Assert.Equal(2_500_000, dropper.SecondPipePrice);
        Assert.True(dropper.IsSecondPipeUnlocked);
        Assert.False(dropper.unlockButton!.activeSelf);
    }

    [Fact]
    public void Before_the_tutorial_is_over_money_buys_nothing_but_an_ad_still_pays()
    {
        var ads = _w.Ads();
        // A TutorialManager in its starting state is what blocks buying with coins; the other
        // tests build none.
        new GameObject("TutorialManager").AddComponent<TutorialManager>();
        var dropper = _w.Dropper();
        _w.Game.Coins = 1e6;
        dropper.OnFrequencyUpgradeClicked();
        dropper.OnStartCountUpgradeClicked();
        Assert.Equal(0, dropper.ballDropperNewData.FrequencyClickTimes);
        Assert.Equal(1e6, _w.Game.Coins);

        // The click only starts the ad. The level goes up when the service answers Finished, and
        // no coins are taken.
        dropper.OnStartCountUpgradeClickedRw();
        Assert.Single(ads.RewardedShows);
        ads.AnswerRewarded(ads.RewardedShows[0], RewardedVideoResult.Finished);
        Assert.Equal(1, dropper.ballDropperNewData.StartCountClickTimes);
        Assert.Equal(1e6, _w.Game.Coins);
    }

    [Fact]
    public void Unusable_drop_tables_fall_back_with_a_warning_and_never_drop_every_frame()
    {
        // Three kinds of unusable table: an interval of zero, a negative price and an empty list.
        Remote("""{"BallDropFrequency": "{\"prices\":[0]}", "BallDropFrequencyPrices": "{\"prices\":[-5]}", "StartCountValues": "{\"prices\":[]}"}""");
        // Emptying the dropper's own list as well takes away the fallback for the interval, so the
        // lower limit is what is left to hold.
        var dropper = _w.Dropper(d => d.frequencyList = new PriceDataFloat()); // and no scene list either
        Assert.True(dropper.frequency >= BallDropperNew.MIN_DROP_INTERVAL);
        Assert.True(dropper.FrequencyPrice > 0);
        Assert.True(dropper.startCount >= 1);
        Assert.Contains(_w.Log.Warnings, m => m.Contains("BallDropFrequencyPrices"));
        _w.Host.RunSeconds(1f);
        // The bound is the counter's start at 1, as many drops as fit in one second at the
        // shortest interval, and one for the drop on the first frame.
        Assert.True(dropper.droppedBallCount < 1 + 1f / BallDropperNew.MIN_DROP_INTERVAL + 1);
    }

    [Fact]
    public void Negative_saved_levels_start_from_zero_with_a_warning()
    {
        // Written before the dropper is built, because it loads the file while starting. Only the
        // negative level is reset; the valid 2 next to it has to survive.
        SaveSystem.SaveData(new BallDropperNewData { startCountClickTimes = -4, frequencyClickTimes = 2 }, BallDropperNewData.FILE_NAME);
        var dropper = _w.Dropper();
        Assert.Equal(0, dropper.ballDropperNewData.StartCountClickTimes);
        Assert.Equal(2, dropper.ballDropperNewData.FrequencyClickTimes);
        Assert.Single(_w.Log.Warnings, m => m.Contains(BallDropperNewData.FILE_NAME));
    }

    /// <summary>
    /// The last level on sale is the first row that reaches the final interval: index 2 in
    /// [1.5,1.0,0.5], and still 2 when 0.5 is repeated. A single row has nothing to sell, so its
    /// button is at max from the start.
    /// </summary>
    [Theory]
    [InlineData("[1.5,1.0,0.5]", 2)]
    [InlineData("[1.5,1.0,0.5,0.5,0.5]", 2)] // rows that change nothing are not sold
    [InlineData("[0.5]", 0)]
    public void At_the_last_drop_speed_row_the_button_shows_max_and_sells_nothing_for_money_or_an_ad(string intervals, int maxLevel)
    {
        Remote("{\"BallDropFrequency\": \"{\\\"prices\\\":" + intervals + "}\"}");
        var ads = _w.Ads(rewardedReady: true);
        var dropper = _w.Dropper();
        var button = dropper.frequencyUpgradeButton!;
        Assert.Equal(maxLevel, dropper.FrequencyMaxLevel);
        _w.Game.Coins = 1e9;
        // Three clicks more than there are levels, with money to spare, so nothing but the end of
        // the table can stop them.
        for (int i = 0; i < maxLevel + 3; i++) dropper.OnFrequencyUpgradeClicked();
        Assert.Equal(maxLevel, dropper.ballDropperNewData.FrequencyClickTimes);
        Assert.True(button.isMaxed);
        Assert.Equal(UpgradeButton.MAX_TEXT, button.upgradePrice!.text);
        Assert.Equal("LEVEL " + (maxLevel + 1), button.levelText!.text);
        Assert.False(button.button!.interactable);
        Assert.False(button.animator!.GetBool(UpgradeButton.CLICKABLE));

        _w.Game.Coins = 0; // broke, with an ad ready: still no ad offer
        Assert.False(button.rewardedButton!.gameObject.activeSelf);
        // Called directly although the button is hidden: the refusal has to come before an ad is
        // shown, or the player would watch one for nothing.
        dropper.OnFrequencyUpgradeClickedRw();
        Assert.Empty(ads.RewardedShows);
        _w.Game.Coins = 1e9;
        dropper.OnFrequencyUpgradeClicked();
        Assert.Equal(maxLevel, dropper.ballDropperNewData.FrequencyClickTimes);
        Assert.Equal(1e9, _w.Game.Coins);

        _w.Game.GoToNextMap(null); // a new map sells the upgrade from its first row again
        // With a one-row table the new map has nothing to sell either, so the button stays at max.
        Assert.Equal(maxLevel == 0, button.isMaxed);
        if (maxLevel > 0) Assert.StartsWith(UpgradeButton.PRICE_PREFIX, button.upgradePrice.text);
    }

    [Fact]
    public void A_saved_drop_value_level_past_its_table_starts_at_max_and_an_ad_in_flight_adds_nothing_past_it()
    {
        Remote("""{"StartCountValues": "{\"prices\":[1,2,3]}"}""");
        // Level 67 lies far past a table of three rows, whose last index is 2.
        SaveSystem.SaveData(new BallDropperNewData { startCountClickTimes = 67, frequencyClickTimes = 0 }, BallDropperNewData.FILE_NAME);
        var ads = _w.Ads(rewardedReady: true);
        var dropper = _w.Dropper();
        var value = dropper.startCountUpgradeButton!;
        Assert.True(value.isMaxed);
        Assert.Equal(UpgradeButton.MAX_TEXT, value.upgradePrice!.text);
        Assert.Equal("LEVEL 3", value.levelText!.text); // the last row, not the level the file held
        Assert.Equal(3, dropper.startCount);
        // The other upgrade has its own table and must not be marked as maxed along with this one.
        Assert.False(dropper.frequencyUpgradeButton!.isMaxed);

        // One level short of the end, an ad is started; a purchase reaches the end before the ad finishes.
        _w.Game.GoToNextMap(null);
        // The new map has reset the level to 0, so the one purchase that follows makes it 1, one
        // short of the last level, 2.
        _w.Game.Coins = 1e9;
        dropper.OnStartCountUpgradeClicked();
        _w.Game.Coins = 0;
        dropper.OnStartCountUpgradeClickedRw();
        Assert.Single(ads.RewardedShows);
        _w.Game.Coins = 1e9;
        dropper.OnStartCountUpgradeClicked();
        Assert.Equal(2, dropper.ballDropperNewData.StartCountClickTimes);
        // The ad was started while a level was still for sale, so the limit has to be checked
        // again when the reward arrives.
        ads.AnswerRewarded(ads.RewardedShows[0], RewardedVideoResult.Finished);
        Assert.Equal(2, dropper.ballDropperNewData.StartCountClickTimes);
        Assert.True(value.isMaxed);
    }
}
