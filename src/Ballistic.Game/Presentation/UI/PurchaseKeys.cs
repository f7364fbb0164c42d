using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The keyboard's way to the purchase buttons: 1, 2 and 3 click "DROP SPEED", "NEW GUN" and "DROP VALUE" (their
/// order on screen) as the pointer would, so a button that cannot be pressed now does nothing but shake. Keys wait
/// while a popup, a dialog, the options menu or a full-screen ad covers the buttons, and while a gun is carried.
/// </summary>
public sealed class PurchaseKeys : Component
{
    public UpgradeButton? first, second, third;

    protected override void Update()
    {
        var button = Input.GetKeyDown(KeyCode.Alpha1) ? first
            : Input.GetKeyDown(KeyCode.Alpha2) ? second
            : Input.GetKeyDown(KeyCode.Alpha3) ? third
            : null;
        if (button?.button is not { } target || Covered()) return;
        GameFeel.Instance?.KeyPressed(target);
        target.Click();
    }

    private static bool Covered() =>
        TurretMover.isMoving || AdManager.Instance is { IsFullScreenAdShowing: true } ||
        UIManager.Instance is { } ui && (ui.isPopUpOpen || ui.CoversField());
}
