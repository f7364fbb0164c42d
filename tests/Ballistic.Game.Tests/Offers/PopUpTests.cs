/*
 * Checks the single popup slot and its window: waiting, opening, pausing the game, filling in the
 * offer, and the order in which closing and the claim or decline actions run. Tests open offers
 * through the Open helper, step the host's time, and press the window's buttons directly. An offer
 * holds the slot from the moment it is accepted, even while its window still waits, so isPopUpOpen
 * and PopUpShown are separate states. Time.timeScale is 0 while the window is up and 1 otherwise.
 */
using System.Numerics;
using Ballistic.Engine;
using Ballistic.Game.Tests.Presentation;

namespace Ballistic.Game.Tests.Offers;

public sealed class PopUpTests : IDisposable
{
    private readonly ScreenWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static PopUpInfo Info(string offer = "DOUBLE INCOME") => UIFactory.PopUpInfo(offer, "CLAIM", "GET $100");

    /// <summary>
    /// By default the offer opens at once (delay 0) and names no level (-1).
    /// </summary>
    private void Open(string rewardId = "special_ball", float delay = 0, int lvl = -1, Action? claim = null, Action? noThanks = null,
        string noThanksText = "No thanks", PopUpInfo? info = null) =>
        _w.UI.OpenPopup(info ?? Info(), claim, noThanks, rewardId, delay, lvl, noThanksText);

    [Fact]
    public void The_slot_holds_one_offer_and_a_second_is_declined_at_once()
    {
        var calls = new List<string>();
        Open("special_ball", 1, claim: () => calls.Add("claim 1"), noThanks: () => calls.Add("no 1"), info: Info("BIG BALL"));
        Open("one_more_gun", 1, claim: () => calls.Add("claim 2"), noThanks: () => calls.Add("no 2"));
        // The second offer is declined inside the OpenPopup call, before any frame runs.
        Assert.Equal(["no 2"], calls);
        Assert.True(_w.UI.isPopUpOpen);
        Assert.False(_w.PopUpShown);

        // At 0.9 s the one-second delay still runs and the game isn't paused; at 1.1 s the window
        // is up and time stands still.
        _w.Host.RunSeconds(0.9f);
        Assert.False(_w.PopUpShown);
        Assert.Equal(1f, Time.timeScale);
        _w.Host.RunSeconds(0.2f);
        Assert.True(_w.PopUpShown);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal("BIG BALL", _w.PopUp.offerLabel!.text);
        Assert.Contains("BIG BALL pop up", _w.Log.Infos);
        Assert.Equal(["shown:special_ball"], _w.PopUpEvents());
        // Opening the window runs neither action of the first offer.
        Assert.Equal(["no 2"], calls);
    }

    [Fact]
    public void An_offer_waits_for_the_dragged_gun_to_be_released()
    {
        TurretMover.isMoving = true;
        Open(delay: 0.5f);
        // Far longer than the 0.5 s delay, so the drag is what holds the window back. The offer
        // keeps its slot meanwhile.
        _w.Host.RunSeconds(3);
        Assert.False(_w.PopUpShown);
        Assert.True(_w.UI.isPopUpOpen);
        TurretMover.isMoving = false;
        _w.Host.Step(2);
        Assert.True(_w.PopUpShown);
    }

    [Fact]
    public void The_game_is_paused_while_the_popup_is_up_and_resumes_after_it_closes()
    {
        Open();
        Assert.True(_w.PopUpShown);
        Assert.Equal(0f, Time.timeScale);
        // The host goes on running frames while the game's own time is stopped.
        _w.Host.RunSeconds(1);
        Assert.Equal(0f, Time.timeScale);
        _w.UI.ClosePopup();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(_w.UI.isPopUpOpen);
        Assert.False(_w.PopUpShown);
        Assert.Contains("UI manager pop up closed", _w.Log.Infos);

        int declined = 0;
        // Closing freed the slot, so a new offer opens instead of being declined.
        Open(noThanks: () => declined++);
        Assert.True(_w.PopUpShown);
        Assert.Equal(0, declined);
    }

    [Fact]
    public void Closing_while_an_offer_still_waits_drops_it_and_declines_it_once()
    {
        var slotFreeAtDecline = new List<bool>();
        // Notes whether the slot is already free when the decline runs. It has to be, so a decline
        // action sees no popup in the way.
        Open(delay: 1, noThanks: () => slotFreeAtDecline.Add(!_w.UI.isPopUpOpen));
        _w.UI.ClosePopup();
        Assert.Equal([true], slotFreeAtDecline);
        // A second close finds nothing waiting and must not decline again; the 2 s that follow
        // show that the dropped offer doesn't open late.
        _w.UI.ClosePopup();
        _w.Host.RunSeconds(2);
        Assert.False(_w.PopUpShown);
        Assert.False(_w.UI.isPopUpOpen);
        Assert.Equal(1f, Time.timeScale);
        Assert.Single(slotFreeAtDecline);

        // A shown offer closes without its decline.
        int declined = 0;
        Open(noThanks: () => declined++);
        Assert.True(_w.PopUpShown);
        _w.UI.ClosePopup();
        Assert.Equal(0, declined);
    }

    [Fact]
    public void The_no_thanks_label_fades_in_after_two_seconds_on_unscaled_time_and_the_window_scales_in()
    {
        Open(noThanksText: "Get only $10");
        var label = _w.PopUp.noThanksLabel!;
        var window = _w.PopUp.transform;
        Assert.Equal("Get only $10", label.text);
        Assert.Equal(0f, label.color.a);
        Assert.Equal(Vector3.Zero, window.localScale);

        _w.Host.RunSeconds(0.5f);
        // The window grows from zero to full size within half a second, although game time is
        // stopped.
        Assert.Equal(1f, window.localScale.X, 3);
        _w.Host.RunSeconds(1.5f); // 2 s in, game paused all along
        Assert.Equal(0f, Time.timeScale);
        Assert.True(label.color.a < 0.02f, "still invisible at 2 s, alpha " + label.color.a);
        _w.Host.RunSeconds(0.25f);
        // The fade starts at 2 s and takes about half a second: at 2.25 s the label is near half
        // alpha, and by 2.55 s it is fully white.
        Assert.InRange(label.color.a, 0.3f, 0.7f);
        _w.Host.RunSeconds(0.3f);
        Assert.Equal(Color.white, label.color);
    }

    /// <summary>
    /// Level 0 reads "lvl 1", and -1 hides the label. Of these offers, offline_income alone shows
    /// the multiplied reward.
    /// </summary>
    [Theory]
    [InlineData("special_ball", -1, false, "", false)]
    [InlineData("one_more_gun", 0, true, "lvl 1", false)]
    [InlineData("AddGunProgressData", 4, true, "lvl 5", false)]
    [InlineData("offline_income", -1, false, "", true)]
    public void Level_label_and_multiplied_reward_decoration(string rewardId, int lvl, bool levelShown, string levelText, bool multiplied)
    {
        Open(rewardId, lvl: lvl);
        var popUp = _w.PopUp;
        Assert.Equal(levelShown, popUp.popUpLevel!.gameObject.activeSelf);
        if (levelShown) Assert.Equal(levelText, popUp.popUpLevel.text);
        Assert.Equal(multiplied, popUp.multiplyReward!.activeSelf);
        Assert.Equal(rewardId, popUp.rewardId);
    }

    [Fact]
    public void Opening_fills_the_window_from_the_offer()
    {
        // Every field gets a value of its own, so swapped colours or texts would be noticed.
        var icon = UISprites.Coin();
        var info = new PopUpInfo
        {
            iconSprite = icon, offerText = "OFFLINE EARNINGS", claimText = "x3", extraInfo = "GET $30",
            bg = new Color(0.1f, 0.2f, 0.3f), upperSide = new Color(0.9f, 0.5f, 0.1f), upperSideShadow = new Color(0.5f, 0.2f, 0.05f),
        };
        Open("offline_income", info: info);
        var p = _w.PopUp;
        Assert.Same(icon, p.icon!.sprite);
        Assert.Equal(info.bg, p.background!.color);
        Assert.Equal(info.upperSide, p.upperSide!.color);
        Assert.Equal(info.upperSideShadow, p.upperSideShadow!.color);
        Assert.Equal(["OFFLINE EARNINGS", "x3", "GET $30"], [p.offerLabel!.text, p.claimLabel!.text, p.extraInfoLabel!.text]);
    }

    [Fact]
    public void Claim_without_an_ad_keeps_the_popup_open_and_still_runs_the_claim()
    {
        int claims = 0;
        Open("special_ball", claim: () => claims++);
        // With no ad available the claim action still runs, so its owner learns of the tap, but
        // the window stays up, the game stays paused and the loading mark is shown.
        _w.PopUp.OnClaimClick();
        Assert.Equal(1, claims);
        Assert.True(_w.PopUpShown);
        Assert.True(_w.UI.isPopUpOpen);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(["shown:special_ball", "claim_tapped:special_ball"], _w.PopUpEvents());
        Assert.True(_w.PopUp.loadingImage!.activeSelf);
        Assert.False(_w.PopUp.adImage!.activeSelf);
    }

    [Fact]
    public void Claim_with_an_ad_closes_first_then_runs_the_claim()
    {
        _w.Ads(rewardedReady: true);
        // Starts as true, so the test also fails if the claim action never runs.
        bool openDuringClaim = true;
        Open("special_ball", claim: () => openDuringClaim = _w.UI.isPopUpOpen);
        Assert.True(_w.PopUp.adImage!.activeSelf);
        Assert.False(_w.PopUp.loadingImage!.activeSelf);
        _w.PopUp.OnClaimClick();
        // The popup closes before the claim runs, so the action finds the slot free and may open
        // something else.
        Assert.False(openDuringClaim);
        Assert.False(_w.PopUpShown);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void No_thanks_runs_its_action_before_the_popup_closes()
    {
        bool openDuringDecline = false;
        // The reverse of a claim with an ad: the action has to find the popup still open and the
        // game paused. The flag starts as false, so an action that never ran fails as well.
        Open("double_income_popup", noThanks: () => openDuringDecline = _w.UI.isPopUpOpen && Time.timeScale == 0);
        _w.PopUp.OnNoThanksClick();
        Assert.True(openDuringDecline);
        Assert.False(_w.UI.isPopUpOpen);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(["shown:double_income_popup", "no_thanks:double_income_popup"], _w.PopUpEvents());
    }

    [Fact]
    public void The_ad_marks_follow_rewarded_availability()
    {
        var (ads, service) = _w.Ads(rewardedReady: false);
        Open();
        Assert.True(_w.PopUp.loadingImage!.activeSelf);
        Assert.False(_w.PopUp.adImage!.activeSelf);
        service.RewardedReady = true;
        // The check passes the new availability on to the open window, so its marks change without
        // reopening it.
        ads.CheckRewardedAvailable();
        Assert.True(_w.PopUp.adImage.activeSelf);
        Assert.False(_w.PopUp.loadingImage.activeSelf);
        service.RewardedReady = false;
        ads.CheckRewardedAvailable();
        Assert.True(_w.PopUp.loadingImage.activeSelf);
    }
}
