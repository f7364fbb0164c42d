using System.Collections;
using Ballistic.Engine;

namespace Ballistic.Game;

public sealed partial class UIManager
{
    /// <summary>The reward popup window.</summary>
    public PopUp? popUp;

    /// <summary>The popup's root, shown and hidden as a whole.</summary>
    public GameObject? popUpParent;

    /// <summary>A popup is pending or showing: the single slot is taken.</summary>
    public bool isPopUpOpen;

    private Routine? _popupRoutine;
    private Action? _pendingNoThanks;

    /// <summary>
    /// Shows an offer in the single popup slot: after <paramref name="delay"/> seconds of game time and once no
    /// gun is being dragged, the game pauses and the popup opens. While the slot is taken the new offer is
    /// declined at once through <paramref name="onNoThanks"/>.
    /// </summary>
    public void OpenPopup(PopUpInfo info, Action? onClaim, Action? onNoThanks, string rewardId, float delay, int lvl, string noThanksText)
    {
        if (isPopUpOpen)
        {
            onNoThanks?.Invoke();
            return;
        }
        isPopUpOpen = true;
        _pendingNoThanks = onNoThanks;
        _popupRoutine = StartRoutine(PopupRoutine(info, onClaim, onNoThanks, rewardId, delay, lvl, noThanksText));
    }

    private IEnumerator PopupRoutine(PopUpInfo info, Action? onClaim, Action? onNoThanks, string rewardId, float delay, int lvl, string noThanksText)
    {
        yield return Utility.Delay(delay, null);
        while (TurretMover.isMoving || reviewDialog is { isOpen: true }) yield return null;

        _pendingNoThanks = null;
        Debug.Log(info.offerText + " pop up");
        if (popUp is null || !Exists(popUp))
        {
            // Nothing could ever close a popup that is not there: decline instead of freezing the game.
            Debug.LogWarning("No pop up window to show " + rewardId + " in");
            onNoThanks?.Invoke();
            ClosePopup();
            yield break;
        }
        _popupRoutine = null;
        Time.timeScale = 0;
        popUpParent?.SetActive(true);
        popUp.Open(info, onClaim, onNoThanks, rewardId, lvl, noThanksText);
    }

    /// <summary>
    /// Closes the popup: the game resumes, a due interstitial is postponed, the slot is freed. An offer still
    /// waiting for its delay or a drag is dropped with the slot and declined through its no-thanks action.
    /// </summary>
    public void ClosePopup()
    {
        Debug.Log("UI manager pop up closed");
        Action? decline = null;
        if (_popupRoutine is { IsRunning: true })
        {
            StopRoutine(_popupRoutine);
            decline = _pendingNoThanks;
        }
        _popupRoutine = null;
        _pendingNoThanks = null;
        Time.timeScale = 1;
        AdManager.Instance?.PostponeInterstitialIfNecessary();
        isPopUpOpen = false;
        popUpParent?.SetActive(false);
        decline?.Invoke();
    }
}
