/*
 * Plays the tutorial through taps and drags in a PlacementWorld and reads back where
 * TutorialManager puts its hand. One scenario moves the starting guns onto field cells before
 * merging them, then follows the tutorial through the purchase to its end. The other opens and
 * closes windows over the hand. Both first tap TapToPlay on the main menu, and the steps run on
 * the host let the tutorial react before its state is checked.
 */
using System.Numerics;
using Ballistic.Engine;
using Ballistic.Game.Scenes;
using Ballistic.Game.Tests.Placement;

namespace Ballistic.Game.Tests.Progression;

/// <summary>A new player who does not follow the hand: it shows the guns where they are, and the tutorial can end.</summary>
public sealed class TutorialDetourScenarioTests
{
    private static Vector2 Centre(GameObject go) => ((RectTransform)go.transform).GetWorldRect().center;

    private static Vector2 Hand(TutorialManager t) => new(t.handRect!.position.X, t.handRect.position.Y);

    /// <summary>The nearest the hand came to <paramref name="point"/> over two seconds of its movement.</summary>
    private static float Closest(PlacementWorld w, TutorialManager t, Vector2 point)
    {
        // A hidden hand is not measured, so a hand that never shows leaves float.MaxValue here.
        // That fails the "closer than 40" checks, but would pass a "farther than" check on its
        // own.
        float best = float.MaxValue;
        for (int i = 0; i < 120; i++)
        {
            w.Host.Step();
            if (t.handRect!.gameObject.activeSelf) best = MathF.Min(best, Vector2.Distance(Hand(t), point));
        }
        return best;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Starting_guns_placed_before_the_merge_are_shown_merging_where_they_stand_and_the_tutorial_still_ends(int placedFirst)
    {
        using var w = new PlacementWorld();
        UIManager.Instance!.UIPanelsDictionary.TryGetValue(PanelNames.MainMenu, out var menu);
        w.Tap(Centre(menu!.UIPanel!.transform.Find("TapToPlay")!.gameObject));
        var t = TutorialManager.Instance!;
        Assert.True(t.CheckState(TutorialStates.ShowTurretMerge));

        // The point is taken from merge place 0 before its gun is dragged away; later it stands
        // for a spot the hand must avoid.
        var emptyPlace = PlacementWorld.ScreenOf(w.Place(0));
        w.Drag(emptyPlace, PlacementWorld.ScreenOf(w.Cell(1)));
        if (placedFirst == 2) w.Drag(PlacementWorld.ScreenOf(w.Place(1)), PlacementWorld.ScreenOf(w.Cell(4)));
        Assert.True(t.CheckState(TutorialStates.ShowTurretMerge));

        // The hand goes between the two guns that can merge now, not between the emptied places.
        var other = placedFirst == 2 ? PlacementWorld.ScreenOf(w.Cell(4)) : PlacementWorld.ScreenOf(w.Place(1));
        Assert.True(Closest(w, t, PlacementWorld.ScreenOf(w.Cell(1))) < 40f);
        Assert.True(Closest(w, t, other) < 40f);
        Assert.True(Closest(w, t, emptyPlace) > 60f);

        // Dropping the second gun on the cell of the first merges them, which leaves a single gun
        // on the field.
        w.Drag(other, PlacementWorld.ScreenOf(w.Cell(1)));
        Assert.Single(w.Guns());
        w.Host.Step(2);
        // The merged gun stands on the field already: the placing step has nothing left to show.
        Assert.True(t.CheckState(TutorialStates.ShowGunBuy), t.State.ToString());
        Assert.True(t.showGunBuy!.activeSelf);

        // The balance is set to exactly the price of one gun, so the tap below can pay for it.
        w.Game.Coins = TurretManager.Instance!.GetPrice();
        w.Host.RunSeconds(0.6f);
        w.Tap(Centre(DevScene.Buttons!.NewGun.button!.gameObject));
        w.Host.Step(2);
        Assert.True(t.IsTutorialOver);
        // One merged gun on the field plus one bought gun in the merge row makes two; a place
        // level below zero means an empty place.
        Assert.Equal(2, w.Guns().Count + w.PlaceLevels().Count(l => l >= 0));
    }

    [Fact]
    public void The_hand_waits_under_a_window_and_comes_back_after_it()
    {
        using var w = new PlacementWorld();
        UIManager.Instance!.UIPanelsDictionary.TryGetValue(PanelNames.MainMenu, out var menu);
        w.Tap(Centre(menu!.UIPanel!.transform.Find("TapToPlay")!.gameObject));
        var t = TutorialManager.Instance!;
        var hand = t.handRect!.gameObject;
        w.Host.Step(5);
        Assert.True(hand.activeSelf);

        var ui = UIManager.Instance;
        // The same call opens and closes the options, so the second one brings the hand back.
        ui.OnOptionsClicked();
        w.Host.Step(2);
        Assert.False(hand.activeSelf);
        ui.OnOptionsClicked();
        w.Host.Step(2);
        Assert.True(hand.activeSelf);

        ((LocalReviewService)LocalReviewService.Current).LaunchReviewFlow(new ReviewInfo(1));
        w.Host.Step(2);
        Assert.True(ui.reviewDialog!.isOpen);
        Assert.False(hand.activeSelf);
        ui.reviewDialog.NotNow();
        w.Host.Step(2);
        Assert.True(hand.activeSelf);
        // Neither window may move the tutorial on: it is still at the merge step.
        Assert.True(t.CheckState(TutorialStates.ShowTurretMerge));
    }
}
