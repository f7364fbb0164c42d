using Ballistic.Engine;
using Ballistic.Game.Scenes;

namespace Ballistic.Game.Tests.Scenes;

/// <summary>
/// What stands over the field takes the press: the "TAP TO PLAY" hint's box and the review dialog. The back key
/// (Escape) closes what is on top, one window at a time.
/// </summary>
public sealed class OverlayPressScenarioTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ballistic-overlay-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public OverlayPressScenarioTests()
    {
        Application.SetPersistentDataPath(_dir);
        AdMediation.DefaultBehaviour = AdServiceBehaviour.AlwaysAvailable;
        _host = new HeadlessHost();
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Boot);
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().name == GameScenes.Dev, 2));
        Assert.True(_host.RunUntil(() => AdManager.Instance!.IsRewardedAvailable, 10));
    }

    public void Dispose()
    {
        _host.Dispose();
        AdMediation.DefaultBehaviour = null;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private void Tap(System.Numerics.Vector2 at)
    {
        _host.Pointer.Press(at);
        _host.Step();
        _host.Pointer.Release();
        _host.Step();
    }

    private static GameObject MainMenu =>
        UIManager.Instance!.UIPanelsDictionary.TryGetValue(PanelNames.MainMenu, out var p) ? p.UIPanel! : throw new InvalidOperationException("no main menu");

    [Fact]
    public void TappingTheHintStartsPlayButLeavesTheCellUnderItAlone()
    {
        Assert.True(MainMenu.activeInHierarchy);
        var hint = (RectTransform)MainMenu.transform.Find("TapToPlay")!;
        var centre = hint.GetWorldRect().center;
        var ads = AdManager.Instance!;

        Tap(centre);
        Assert.True(GameManager.Instance!.firstTouch);
        Assert.False(MainMenu.activeInHierarchy);
        Assert.False(ads.IsFullScreenAdShowing);
        Assert.False(UIManager.Instance!.isPopUpOpen);

        // With the hint gone the same spot is the field again: the free cell under it asks for its ad.
        Tap(centre);
        Assert.True(ads.IsFullScreenAdShowing);
    }

    [Fact]
    public void AFirstPressBesideTheHintStartsPlayAndActsOnTheField()
    {
        var hint = (RectTransform)MainMenu.transform.Find("TapToPlay")!;
        var rect = hint.GetWorldRect();
        var ads = AdManager.Instance!;
        // The same free cell, pressed on its strip just above the hint's box.
        var above = new System.Numerics.Vector2(rect.center.X, rect.yMax + 6);

        Tap(above);
        Assert.True(GameManager.Instance!.firstTouch);
        Assert.False(MainMenu.activeInHierarchy);
        Assert.True(ads.IsFullScreenAdShowing);
    }

    private static System.Numerics.Vector2 Centre(Component c) => ((RectTransform)c.transform).GetWorldRect().center;

    [Fact]
    public void PressesOnTheReviewDialogLeaveTheCellsUnderItAlone()
    {
        Tap(new System.Numerics.Vector2(Screen.width / 2f, Screen.height - 20)); // starts play above the field
        var gm = GameManager.Instance!;
        gm.Coins = 100000;
        var dialog = GameObject.FindObjectOfType<ReviewDialog>()!;
        var service = (LocalReviewService)LocalReviewService.Current;
        service.LaunchReviewFlow(new ReviewInfo(1));
        Assert.True(dialog.isOpen);
        _host.RunSeconds(0.6f); // controls that just appeared take no tap for half a second

        foreach (var star in dialog.stars) Tap(Centre(star));
        Assert.Equal(5, dialog.rating);
        _host.RunSeconds(0.6f); // the rate button became pressable with the first star
        Tap(Centre(dialog.rateButton!));
        Assert.False(dialog.isOpen);
        Assert.Equal(100000, gm.Coins);
        Assert.False(AdManager.Instance!.IsFullScreenAdShowing);

        // Once it is closed the same spot is the field again: the locked cell under the last star is bought.
        Tap(Centre(dialog.stars[^1]));
        Assert.True(gm.Coins < 100000);
    }

    private void Key(KeyCode key)
    {
        _host.PressKey(key);
        _host.Step();
    }

    [Theory]
    [InlineData(KeyCode.Other)]
    [InlineData(KeyCode.Escape)]
    public void AKeyIsAFirstInputToo(KeyCode key)
    {
        Assert.True(MainMenu.activeInHierarchy);
        Key(key);
        Assert.True(GameManager.Instance!.firstTouch);
        Assert.False(MainMenu.activeInHierarchy);
        _host.Step(30);
        Assert.False(MainMenu.activeInHierarchy);
    }

    [Fact]
    public void EscapeClosesTheTopmostWindowAsItsOwnCloseControlWouldAndOpensTheOptionsOnTheBareField()
    {
        var ui = UIManager.Instance!;
        Key(KeyCode.Escape); // the bare field (behind the hint): the options menu opens
        Assert.True(ui.isOptionsOpen);
        Assert.True(ui.bgDarkButton!.activeSelf);
        Key(KeyCode.Escape);
        Assert.False(ui.isOptionsOpen);
        Assert.False(ui.bgDarkButton.activeSelf);

        // A popup over the open options: the first Escape is its "No thanks", the next closes the options.
        Key(KeyCode.Escape);
        int declined = 0, claimed = 0;
        ui.OpenPopup(UIFactory.PopUpInfo("TEST OFFER", "CLAIM", ""), () => claimed++, () => declined++, "test", 0, -1, "No thanks");
        Assert.True(_host.RunUntil(() => ui.popUpParent!.activeInHierarchy, 2));
        Assert.Equal(0f, Time.timeScale);
        Key(KeyCode.Escape);
        Assert.Equal(1, declined);
        Assert.Equal(0, claimed);
        Assert.False(ui.isPopUpOpen);
        Assert.False(ui.popUpParent!.activeInHierarchy);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(ui.isOptionsOpen);

        // The privacy view (opened from the options) and the options close one at a time; a review flow launched
        // meanwhile waits for them and is closed by the next Escape.
        ui.OnPrivacyPolicyClicked();
        var dialog = GameObject.FindObjectOfType<ReviewDialog>()!;
        ((LocalReviewService)LocalReviewService.Current).LaunchReviewFlow(new ReviewInfo(1));
        _host.Step(2);
        Assert.False(dialog.isOpen);
        Key(KeyCode.Escape);
        Assert.False(ui.privacySettingsView!.isOpen);
        Assert.True(ui.isOptionsOpen);
        Assert.False(dialog.isOpen);
        Key(KeyCode.Escape);
        Assert.False(ui.isOptionsOpen);
        _host.Step();
        Assert.True(dialog.isOpen);
        Key(KeyCode.Escape);
        Assert.False(dialog.isOpen);
        Assert.False(ui.isOptionsOpen);
        Assert.False(_host.World.QuitRequested);
    }

    [Fact]
    public void TheReviewDialogAndAnOfferNeverStandOverEachOther()
    {
        Key(KeyCode.Other); // play starts
        var ui = UIManager.Instance!;
        var dialog = GameObject.FindObjectOfType<ReviewDialog>()!;
        var service = (LocalReviewService)LocalReviewService.Current;

        // A review flow launched while an offer is up waits for its "No thanks".
        ui.OpenPopup(UIFactory.PopUpInfo("TEST OFFER", "CLAIM", ""), null, null, "test", 0, -1, "No thanks");
        Assert.True(_host.RunUntil(() => ui.popUpParent!.activeInHierarchy, 2));
        service.LaunchReviewFlow(new ReviewInfo(1));
        _host.Step(5);
        Assert.False(dialog.isOpen);
        ui.popUp!.OnNoThanksClick();
        _host.Step();
        Assert.True(dialog.isOpen);
        Assert.Equal(1f, Time.timeScale);

        // An offer that falls due while the dialog is open waits for it to close.
        ui.OpenPopup(UIFactory.PopUpInfo("TEST OFFER", "CLAIM", ""), null, null, "test", 0, -1, "No thanks");
        _host.Step(30);
        Assert.False(ui.popUpParent!.activeInHierarchy);
        Assert.Equal(1f, Time.timeScale);
        dialog.NotNow();
        Assert.True(_host.RunUntil(() => ui.popUpParent!.activeInHierarchy, 2));
        Assert.False(dialog.isOpen);
    }
}
