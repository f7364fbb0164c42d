/*
 * Drives the review dialog and the privacy view through the real interface built by ScreenWorld.
 * The review service is asked for a flow and launches it, which opens the dialog; button clicks
 * then set the rating and close it. The privacy view is opened through UIManager and closed by its
 * own button.
 */
using Ballistic.Engine;

namespace Ballistic.Game.Tests.Presentation;

public sealed class ReviewDialogTests : IDisposable
{
    private readonly ScreenWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_launched_review_flow_opens_the_dialog_and_rate_needs_a_star()
    {
        var dialog = _w.Canvas.GetComponentInChildren<ReviewDialog>()!;
        Assert.False(dialog.isOpen);
        var service = (LocalReviewService)LocalReviewService.Current;
        service.RequestReviewFlow((error, info) => service.LaunchReviewFlow(info!));
        Assert.True(dialog.isOpen);
        Assert.Equal("Enjoying Ballistic?", dialog.titleLabel!.text);
        Assert.False(dialog.rateButton!.interactable);

        // A button that is not interactable ignores the click, so the dialog stays open until a
        // star is chosen.
        dialog.rateButton.Click();
        Assert.True(dialog.isOpen);
        // Stars are indexed from 0, so index 3 gives a rating of 4 and index 4 stays unlit.
        dialog.stars[3].GetComponent<Button>()!.Click();
        Assert.Equal(4, dialog.rating);
        Assert.Same(dialog.starOn, dialog.stars[3].sprite);
        Assert.Same(dialog.starOff, dialog.stars[4].sprite);
        dialog.rateButton.Click();
        Assert.False(dialog.isOpen);
        Assert.Equal(4, dialog.lastRating);

        service.LaunchReviewFlow(new ReviewInfo(99));
        Assert.True(dialog.isOpen);
        // Reopening clears the current rating, while lastRating keeps the submitted 4 even after
        // the dialog is dismissed.
        Assert.Equal(0, dialog.rating);
        dialog.notNowButton!.Click();
        Assert.False(dialog.isOpen);
        Assert.Equal(4, dialog.lastRating);
    }

    [Fact]
    public void The_privacy_button_opens_the_privacy_view_and_close_hides_it()
    {
        var view = _w.UI.privacySettingsView!;
        Assert.False(view.isOpen);
        _w.UI.OnPrivacyPolicyClicked();
        Assert.True(view.isOpen);
        Assert.Equal(PrivacySettingsView.TITLE, view.titleLabel!.text);
        view.closeButton!.Click();
        Assert.False(view.isOpen);
    }
}
