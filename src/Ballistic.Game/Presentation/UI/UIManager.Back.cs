using Ballistic.Engine;

namespace Ballistic.Game;

public sealed partial class UIManager
{
    /// <summary>The store-review dialog, closed first by the back key when it is up.</summary>
    public ReviewDialog? reviewDialog;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) OnBackPressed();
    }

    /// <summary>
    /// The back key (Escape): closes the topmost window as its own close control would (the review dialog's
    /// "Not now", the privacy view's close, the reward popup's "No thanks", the level-end "No thanks", the
    /// options menu); on the bare field it opens the options menu. A full-screen ad, a scene load and a gun
    /// being carried keep it from doing anything.
    /// </summary>
    public void OnBackPressed()
    {
        if (AdManager.Instance is { IsFullScreenAdShowing: true }) return;
        if (GameManager.Instance is { IsLoadingScene: true } || IsPanelShown(PanelNames.LoadingScreen)) return;
        if (reviewDialog is not null && Exists(reviewDialog) && reviewDialog.isOpen)
        {
            reviewDialog.NotNow();
            return;
        }
        if (privacySettingsView is not null && Exists(privacySettingsView) && privacySettingsView.isOpen)
        {
            privacySettingsView.Close();
            return;
        }
        if (popUpParent is { activeInHierarchy: true } && popUp is not null && Exists(popUp))
        {
            popUp.OnNoThanksClick();
            return;
        }
        if (IsPanelShown(PanelNames.GameWin))
        {
            OnNoThanksClicked();
            return;
        }
        if (isOptionsOpen)
        {
            OnOptionsClicked();
            return;
        }
        if (TurretMover.isMoving) return;
        OnOptionsClicked();
    }

    /// <summary>
    /// Whether a window stands over the field or the player is busy with one: a shown or pending offer, the level
    /// end, the options or privacy view, the next-map dialog or its fade, a full-screen ad, a scene load, a carry.
    /// </summary>
    public bool IsWindowUp() => isPopUpOpen || CoversField(withReview: false) || TurretMover.isMoving;

    /// <summary>Whether a window is shown over the field now (the review dialog too, unless left out).</summary>
    public bool CoversField(bool withReview = true) =>
        popUpParent is { activeInHierarchy: true } || IsPanelShown(PanelNames.GameWin) || isOptionsOpen
        || (privacySettingsView is not null && Exists(privacySettingsView) && privacySettingsView.isOpen)
        || GameFeel.Instance is { IsDialogOpen: true } or { IsTransitioning: true }
        || AdManager.Instance is { IsFullScreenAdShowing: true }
        || GameManager.Instance is { IsLoadingScene: true } || IsPanelShown(PanelNames.LoadingScreen)
        || withReview && reviewDialog is not null && Exists(reviewDialog) && reviewDialog.isOpen;

    private bool IsPanelShown(PanelNames name) =>
        UIPanelsDictionary.TryGetValue(name, out var panel) && panel.UIPanel is { activeInHierarchy: true };
}
