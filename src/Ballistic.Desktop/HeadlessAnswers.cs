using Ballistic.Game;

namespace Ballistic.Desktop;

/// <summary>
/// Answers, in a headless run, what would wait for a player: a popup that has opened (game time stands still
/// under it) is declined with its "No thanks", and the review dialog (offers wait for it) gets "Not now", so the
/// run plays the game seconds it was asked for.
/// </summary>
internal sealed class HeadlessAnswers
{
    public int PopupsClosed { get; private set; }

    /// <summary>After a frame: answers the review dialog with "Not now" and declines the popup on screen, if one is.</summary>
    public void AfterFrame()
    {
        if (UIManager.Instance is { reviewDialog: { isOpen: true } review })
        {
            review.NotNow();
            PopupsClosed++;
        }
        if (UIManager.Instance is not { isPopUpOpen: true, popUp: { } popUp, popUpParent.activeInHierarchy: true }) return;
        popUp.OnNoThanksClick();
        PopupsClosed++;
    }
}
