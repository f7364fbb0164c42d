using Ballistic.Game;

namespace Ballistic.Desktop;

/// <summary>
/// Answers, in a headless run, what would wait for a player: a popup that has opened (game time stands still
/// under it) is declined with its "No thanks", so the run plays the game seconds it was asked for.
/// </summary>
internal sealed class HeadlessAnswers
{
    public int PopupsClosed { get; private set; }

    /// <summary>After a frame: declines the popup on screen, if one is.</summary>
    public void AfterFrame()
    {
        if (UIManager.Instance is not { isPopUpOpen: true, popUp: { } popUp, popUpParent.activeInHierarchy: true }) return;
        popUp.OnNoThanksClick();
        PopupsClosed++;
    }
}
