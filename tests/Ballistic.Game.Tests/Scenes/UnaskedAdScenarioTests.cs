using System.Numerics;
using Ballistic.Engine;
using Ballistic.Game.Scenes;
using Ballistic.Game.Tests.Placement;

namespace Ballistic.Game.Tests.Scenes;

/// <summary>
/// Taps and drags that must not start an ad the player did not ask for: a purchase button that turns into its
/// ad offer under the finger, a mystery box that takes a merge place just before a press, and an interstitial
/// that falls due in the middle of a gesture. The whole game headless, played with the scripted pointer.
/// </summary>
public sealed class UnaskedAdScenarioTests : IDisposable
{
    private PlacementWorld? _world;

    private PlacementWorld W => _world!;

    public void Dispose() => _world?.Dispose();

    /// <summary>A returning player (tutorial over) on the first map; <paramref name="remote"/> replaces the quiet remote values.</summary>
    private PlacementWorld Start(string? remote = null)
    {
        _world = new PlacementWorld(w =>
        {
            if (remote is not null) w.WriteRemote(remote);
            Prefs.Reload();
            Prefs.SetInt(TutorialManager.TUTORIAL_OVER_KEY, 1);
            Prefs.Save();
        });
        W.Tap(Nowhere); // the first touch starts play
        Assert.False(AdOnScreen);
        return W;
    }

    /// <summary>A point of the field with no cell, area or gun under it (beside the pipe).</summary>
    private static readonly Vector2 Nowhere = PlacementWorld.ScreenOf(new Vector3(3.5f, 6.5f, 0));

    private static Vector2 Centre(Component c) => ((RectTransform)c.transform).GetWorldRect().center;

    private bool AdOnScreen => AdManager.Instance!.IsFullScreenAdShowing;

    /// <summary>A quick tap: press, a frame, release, a frame.</summary>
    private void QuickTap(Vector2 at)
    {
        W.Host.Pointer.Press(at);
        W.Host.Step();
        W.Host.Pointer.Release();
        W.Host.Step();
    }

    [Theory]
    [InlineData("DROP VALUE", "DROP VALUE")] // three quick taps on one button
    [InlineData("DROP SPEED", "DROP VALUE")] // buying one makes the other unaffordable under the next tap
    public void A_purchase_button_that_turns_into_its_ad_offer_ignores_the_next_quick_tap(string first, string second)
    {
        Start();
        var buttons = DevScene.Buttons!;
        var dropper = GameObject.FindObjectOfType<BallDropperNew>()!;
        UpgradeButton Button(string title) => title == "DROP VALUE" ? buttons.DropValue : buttons.DropSpeed;
        // Enough for the first purchase, short of the second.
        W.Game.Coins = first == second ? dropper.StartCountPrice : Math.Max(dropper.FrequencyPrice, dropper.StartCountPrice);
        int levels = dropper.ballDropperNewData.FrequencyClickTimes + dropper.ballDropperNewData.StartCountClickTimes;

        QuickTap(Centre(Button(first)));
        Assert.Equal(levels + 1, dropper.ballDropperNewData.FrequencyClickTimes + dropper.ballDropperNewData.StartCountClickTimes);
        var target = Button(second);
        Assert.True(target.rewardedButton!.gameObject.activeInHierarchy); // the "FREE" offer now lies under the finger

        QuickTap(Centre(target));
        QuickTap(Centre(target));
        Assert.False(AdOnScreen);
        Assert.Equal(levels + 1, dropper.ballDropperNewData.FrequencyClickTimes + dropper.ballDropperNewData.StartCountClickTimes);

        W.Host.RunSeconds(0.6f); // a tap on the offer the player has seen plays the ad
        QuickTap(Centre(target));
        Assert.True(AdOnScreen);
    }

    [Fact]
    public void A_press_on_a_merge_place_a_mystery_box_has_just_taken_opens_nothing()
    {
        Start();
        var place = W.Place(2);
        W.Area.CreateMysteryBox();
        Assert.True(place.isMysteryBox);

        QuickTap(PlacementWorld.ScreenOf(place));
        Assert.False(AdOnScreen);
        Assert.True(place.isMysteryBox);

        W.Host.RunSeconds(0.6f);
        QuickTap(PlacementWorld.ScreenOf(place));
        Assert.True(AdOnScreen);
    }

    [Fact]
    public void A_due_mystery_box_does_not_take_the_place_a_carried_gun_just_left()
    {
        Start();
        W.Press(PlacementWorld.ScreenOf(W.Place(0)));
        W.MoveTo(Nowhere);
        Assert.Equal(-1, W.Place(0).level);
        W.Area.mysteryBoxTimer = W.Area.mysteryBoxTime + 1;
        W.Host.Step(3);
        Assert.DoesNotContain(W.Area.mergePlaces, p => p.isMysteryBox);

        W.MoveTo(PlacementWorld.ScreenOf(W.Place(0))); // the gun goes back where it came from
        W.Release();
        W.Host.Step();
        Assert.Equal(0, W.Place(0).level);
        Assert.Contains(W.Area.mergePlaces, p => p.isMysteryBox); // the box comes with the lift
        Assert.False(W.Place(0).isMysteryBox);
    }

    [Theory]
    [InlineData("carrying a gun")]
    [InlineData("holding the bare field")]
    public void An_interstitial_that_falls_due_during_a_gesture_waits_for_the_lift(string gesture)
    {
        Start("""{"IncomePopupShowTime":20000,"FireRatePopupShowTime":20000,"InitialInterstitialTime":30,"Interstitial_Frequency":30,"AddTurretPopupFirstLevel":1000}""");
        var ads = AdManager.Instance!;
        if (gesture == "carrying a gun")
        {
            W.Press(PlacementWorld.ScreenOf(W.Place(0)));
            W.MoveTo(PlacementWorld.ScreenOf(W.Place(1)));
        }
        else W.Press(Nowhere);
        ads.interstitialTimer = 29; // one second to go

        W.Host.RunSeconds(3f);
        Assert.True(ads.RemainingInterstitialTime < 0);
        Assert.False(AdOnScreen);

        W.Release();
        W.Host.Step();
        Assert.True(AdOnScreen);
        Assert.Equal(W.Ads.ShowingKind, AdKind.Interstitial);
        if (gesture == "carrying a gun") Assert.Equal([-1, 1, -1, -1, -1], W.PlaceLevels()); // the merge went through
    }

    [Fact]
    public void A_full_screen_ad_puts_a_carried_gun_back_first()
    {
        Start();
        W.Press(PlacementWorld.ScreenOf(W.Place(0)));
        W.MoveTo(Nowhere);
        Assert.Equal(-1, W.Place(0).level);
        Assert.True(TurretMover.isMoving);

        Assert.True(AdManager.Instance!.ShowRewardedVideo(new Reward("test", null, null, null)));
        Assert.Equal(0, W.Place(0).level);
        Assert.False(TurretMover.isMoving);
        W.Host.Step();
        Assert.Empty(W.Guns());

        W.Ads.FinishCurrentAd();
        W.Release();
        W.Host.Step(3);
        Assert.Equal([0, 0, -1, -1, -1], W.PlaceLevels());
        Assert.Empty(W.Guns());
    }
}
