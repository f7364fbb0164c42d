/*
 * Builds upgrade buttons on a ScreenWorld canvas and checks their labels, the choice between
 * paying and watching an ad, and the progress offer that trades rewarded ads for new icons. The
 * title given to Build also selects the progress file, for example "NEW GUN" uses
 * AddGunProgressData. Progress is loaded while the button is being built, so a test must write
 * saves and remote tables before calling Build. A won offer runs from OpenPopup through
 * OnClaimClick to a Finished ad answer, which raises the level, changes the icon and saves.
 */
using System.Numerics;
using Ballistic.Engine;
using Ballistic.Game.Tests.Presentation;

namespace Ballistic.Game.Tests.Offers;

public sealed class UpgradeButtonTests : IDisposable
{
    private readonly ScreenWorld _w = new();

    public void Dispose() => _w.Dispose();

    private UpgradeButton Build(string title, bool noRw = false) =>
        UIFactory.BuildUpgradeButton(_w.Canvas.transform, new Vector2(0, -700), title, noRw);

    [Fact]
    public void Labels_show_name_small_dollar_price_and_one_based_level()
    {
        var speed = Build("DROP SPEED");
        // The level is passed zero-based and shown plus one: 0 reads "LEVEL 1" and 9 reads "LEVEL
        // 10".
        speed.UpdateVisual("DROP SPEED", Utility.FormatBigNumbers(1500, true), 0);
        Assert.Equal("DROP SPEED", speed.upgradeName!.text);
        Assert.Equal("<size=70%>$<size=100%>1500", speed.upgradePrice!.text);
        // The parsed text drops the size tags and leaves what the player reads; the raw string
        // above pins the smaller dollar sign.
        Assert.Equal("$1500", speed.upgradePrice.GetParsedText());
        Assert.Equal("LEVEL 1", speed.levelText!.text);
        speed.UpdateVisual("DROP SPEED", "12K", 9);
        Assert.Equal("LEVEL 10", speed.levelText.text);

        var gun = Build("NEW GUN");
        gun.UpdateVisual("NEW GUN", "30", 0);
        Assert.Null(gun.levelText); // no level on the gun button
        Assert.Equal("<size=70%>$<size=100%>30", gun.upgradePrice!.text);
    }

    [Theory]
    [InlineData(true, false, false, true, false, true)]  // payable
    [InlineData(false, false, false, false, false, false)] // greyed, no ad
    [InlineData(false, true, false, false, true, false)]   // ad offer
    [InlineData(false, true, true, false, false, false)]   // never ads
    [InlineData(true, true, false, true, false, true)]     // payable wins over the ad
    public void The_owner_chooses_between_payable_greyed_and_ad_offer(bool canClick, bool adReady, bool noRw,
        bool mainInteractable, bool rewardedShown, bool clickable)
    {
        // Ads are made ready before UpdateClickability, since the button looks at their
        // availability only during that call.
        if (adReady) _w.Ads(rewardedReady: true);
        var b = Build("DROP VALUE", noRw);
        // The second argument permits an ad offer at all. It stays true here, so the rows differ
        // only in payability, ad readiness and noRw.
        b.UpdateClickability(canClick, true);
        Assert.Equal(mainInteractable, b.button!.interactable);
        Assert.Equal(rewardedShown, b.rewardedButton!.gameObject.activeSelf);
        Assert.Equal(rewardedShown, b.rewardedButton.interactable);
        Assert.Equal(clickable, b.animator!.GetBool(UpgradeButton.CLICKABLE));
        // The price colour depends on canClick alone: in the ad-offer row the price stays grey
        // although the rewarded button is showing.
        Assert.Equal(canClick ? b.priceColor : b.greyPriceColor, b.upgradePrice!.color);
    }

    [Fact]
    public void The_ad_state_follows_only_the_owners_calls()
    {
        var (ads, service) = _w.Ads(rewardedReady: false);
        var b = Build("DROP VALUE");
        b.UpdateClickability(false, true);
        Assert.False(b.rewardedButton!.gameObject.activeSelf);
        service.RewardedReady = true;
        // The manager now knows of the ad, yet the button keeps its old state until its owner
        // calls UpdateClickability again.
        ads.CheckRewardedAvailable();
        Assert.False(b.rewardedButton.gameObject.activeSelf);
        b.UpdateClickability(false, true);
        Assert.True(b.rewardedButton.gameObject.activeSelf);
        b.UpdateClickability(false, false); // cannot merge: no ad offer
        Assert.False(b.rewardedButton.gameObject.activeSelf);
        Assert.False(b.button!.interactable);
    }

    [Fact]
    public void The_progress_offer_promises_the_next_icon_and_its_control_goes_once_the_last_icon_is_shown()
    {
        var (_, service) = _w.Ads(rewardedReady: true);
        var b = Build("NEW GUN");
        var star = new GameObject("Star");
        b.progressOfferControl = star;
        // The control was attached after Build, so its visibility has to be refreshed by hand. At
        // level 0 of six icons there is still something to win.
        b.RefreshProgressOffer();
        Assert.Equal(6, b.popUpSprites.Length);
        Assert.True(star.activeSelf);

        b.OpenPopup();
        Assert.True(_w.PopUpShown);
        // The offer shows the icon at level + 1, so level 0 promises index 1.
        Assert.Same(b.popUpSprites[1], b.popUpInfo.iconSprite);
        Assert.Equal("NEW GUN ICON", _w.PopUp.offerLabel!.text);
        Assert.DoesNotContain("Upgrade", _w.PopUp.extraInfoLabel!.text, StringComparison.OrdinalIgnoreCase);
        Assert.False(_w.PopUp.popUpLevel!.gameObject.activeSelf); // no gun level is promised
        Assert.Equal("AddGunProgressData", _w.PopUp.rewardId);
        // Claiming only requests the ad; the level and icon change with the Finished answer below.
        _w.PopUp.OnClaimClick();
        service.AnswerRewarded(service.RewardedShows[^1], RewardedVideoResult.Finished);
        Assert.Same(b.popUpSprites[1], b.iconImage!.sprite); // what the offer showed is what the button wears

        // Writing the level directly bypasses the normal upgrade, so UpdateIcon must follow. At
        // level 4 index 5 is still to be won, and the control stays.
        b.progress.level = 4;
        b.UpdateIcon();
        Assert.True(star.activeSelf);
        b.OpenPopup();
        Assert.Same(b.popUpSprites[5], b.popUpInfo.iconSprite);
        _w.PopUp.OnClaimClick();
        service.AnswerRewarded(service.RewardedShows[^1], RewardedVideoResult.Finished);
        Assert.Equal(5, b.progress.level);
        Assert.Same(b.popUpSprites[5], b.iconImage.sprite);
        Assert.False(star.activeSelf); // the last icon: nothing more to give

        // At level 5, the last index of six icons, neither the popup nor a direct UpgradeProgress
        // may request an ad. The unchanged request count shows that no ad is spent on nothing.
        int shows = service.RewardedShows.Count;
        b.OpenPopup();
        Assert.False(_w.PopUpShown);
        b.UpgradeProgress();
        Assert.Equal(shows, service.RewardedShows.Count);
        Assert.Equal(5, b.progress.level);
    }

    [Fact]
    public void A_progress_level_won_earlier_shows_its_icon_at_the_next_start()
    {
        // Saved before Build, so the level 2 icon must appear without a call to UpdateIcon.
        SaveSystem.SaveDataJson(new UpgradeButtonProgress { level = 2, name = "AddGunProgressData" }, "AddGunProgressData");
        var b = Build("NEW GUN");
        Assert.Same(b.popUpSprites[2], b.iconImage!.sprite);
    }

    [Fact]
    public void The_drop_buttons_keep_separate_progress_files_and_drop_speed_keeps_the_old_one()
    {
        // A level saved when both drop buttons shared "AddBallProgressData" stays with "DROP SPEED".
        SaveSystem.SaveDataJson(new UpgradeButtonProgress { level = 2, name = "AddBallProgressData" }, "AddBallProgressData");
        var (_, service) = _w.Ads(rewardedReady: true);
        var speed = Build("DROP SPEED");
        var value = Build("DROP VALUE");
        Assert.NotSame(speed.progress, value.progress);
        Assert.Equal("AddBallProgressData", speed.progress.name);
        Assert.Equal("DropValueProgressData", value.progress.name);
        Assert.Equal(2, speed.progress.level);
        Assert.Equal(0, value.progress.level);
        Assert.Equal([5, 10, 20, 40, 80, 160], value.progress.maxArray.prices);

        // Gives drop speed a click count of 1, so that a claim on drop value which reset or
        // replaced the wrong progress would show up below.
        speed.progress.IncreaseCurrentClick();
        value.OpenPopup();
        // The claim closes the popup before the ad is answered, and exactly one ad is requested
        // for it.
        _w.PopUp.OnClaimClick();
        Assert.False(_w.UI.isPopUpOpen);
        Assert.Single(service.RewardedShows);
        service.AnswerRewarded(service.RewardedShows[0], RewardedVideoResult.Finished);
        Assert.Equal(1, value.progress.level);
        Assert.Equal(2, speed.progress.level); // the drop-value offer leaves drop speed alone
        Assert.Equal(1, speed.progress.current);
        Assert.Same(value.popUpSprites[1], value.iconImage!.sprite);
        Assert.Same(speed.popUpSprites[2], speed.iconImage!.sprite); // its own saved level's icon

        // Read back from disk, since two separate objects in memory could still write to the same
        // file.
        Assert.Equal(1, SaveSystem.LoadDataJson<UpgradeButtonProgress>("DropValueProgressData")!.level);
        Assert.Equal(2, SaveSystem.LoadDataJson<UpgradeButtonProgress>("AddBallProgressData")!.level);
        Assert.False(File.Exists(Path.Combine(_w.Dir, "AddGunProgressData.json")));
    }

    [Fact]
    public void Progress_loads_its_saved_level_and_the_remote_table()
    {
        SaveSystem.SaveDataJson(new UpgradeButtonProgress { level = 3, current = 7, name = "AddGunProgressData" }, "AddGunProgressData");
        // The remote value is itself a string holding JSON, hence the escaped inner quotes. The
        // file has to exist before Build reads it.
        File.WriteAllText(Path.Combine(_w.Dir, LocalRemoteConfigService.DefaultFileName), """{"AddGunProgressData":"{\"prices\":[1,2,3]}"}""");
        var b = Build("NEW GUN");
        Assert.Equal(3, b.progress.level);
        Assert.Equal(7, b.progress.current);
        Assert.Equal([1, 2, 3], b.progress.maxArray.prices);
        // The progress now holds saved values, but it must still point back to the live button
        // that owns it.
        Assert.Same(b, b.progress.upgradeButton);
    }

    [Fact]
    public void Without_a_remote_table_the_scene_table_stays_even_over_a_saved_one()
    {
        // Three sources compete: level 2 and click count 4 come from the save, while the prices
        // come from the scene's [1, 2] and not from the saved [9, 9].
        SaveSystem.SaveDataJson(new UpgradeButtonProgress { level = 2, current = 4, name = "LocalOnlyProgress", maxArray = new() { prices = [9, 9] } }, "LocalOnlyProgress");
        // Assembled by hand instead of through Build, so that the progress can carry a name with
        // no remote entry. It loads only when SetActive(true) runs.
        var go = GameObject.CreateInactive("Button");
        var b = go.AddComponent<UpgradeButton>();
        b.progress = new UpgradeButtonProgress { name = "LocalOnlyProgress", maxArray = new() { prices = [1, 2] } };
        go.SetActive(true);
        Assert.Equal(2, b.progress.level);
        Assert.Equal(4, b.progress.current);
        Assert.Equal([1, 2], b.progress.maxArray.prices);
    }

    [Fact]
    public void A_damaged_progress_file_keeps_the_scene_values()
    {
        // The JSON breaks off in the middle of a value, so it can't be parsed. The button must
        // still build at level 0, with exactly one warning naming the file.
        File.WriteAllText(Path.Combine(_w.Dir, "AddGunProgressData.json"), "{\"level\": ");
        var b = Build("NEW GUN");
        Assert.Equal(0, b.progress.level);
        Assert.Single(_w.Log.Warnings, m => m.Contains("AddGunProgressData", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_an_ad_the_progress_claim_does_nothing()
    {
        var b = Build("NEW GUN");
        // Called without going through the popup: with no ad available the level must not rise,
        // and no progress file may be written.
        b.UpgradeProgress();
        Assert.Equal(0, b.progress.level);
        Assert.False(File.Exists(Path.Combine(_w.Dir, "AddGunProgressData.json")));
    }
}
