/*
 * Drives the field by key presses alone and checks that they do what the matching buttons do. The
 * constructor brings a fresh game to the field with the tutorial marked as over, and Press sends
 * one key and runs the frames it needs. The tests read the effect from the drop counters, the gun
 * roster, the coins and the shake count, and one compares the options card with the keys it should
 * list. Space has to come before the purchases, since it starts play.
 */
using Ballistic.Engine;
using Ballistic.Game.Scenes;

namespace Ballistic.Game.Tests.Scenes;

/// <summary>The keyboard reaches the main purchases: Space for "TAP TO PLAY", 1, 2 and 3 for the three purchase buttons.</summary>
public sealed class KeyboardScenarioTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ballistic-keys-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public KeyboardScenarioTests()
    {
        Application.SetPersistentDataPath(_dir);
        Prefs.Reload();
        _host = new HeadlessHost();
        // Set before the boot scene loads, so the field starts with the tutorial already over and
        // its steps do not get in the way of the keys.
        Prefs.SetInt(TutorialManager.TUTORIAL_OVER_KEY, 1);
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Boot);
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().name == GameScenes.Dev, 2));
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        Application.SetPersistentDataPath(null);
        Prefs.Reload();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The second frame gives the effects of the key time to settle before the caller checks them.
    /// </summary>
    private void Press(KeyCode key)
    {
        _host.PressKey(key);
        _host.Step();
        _host.Step();
    }

    /// <summary>
    /// Looked up on each use, and throws if the panel is not registered, so a check for a hidden
    /// menu cannot pass merely because there is none.
    /// </summary>
    private static GameObject MainMenu =>
        UIManager.Instance!.UIPanelsDictionary.TryGetValue(PanelNames.MainMenu, out var p) ? p.UIPanel! : throw new InvalidOperationException("no main menu");

    [Fact]
    public void SpaceStartsPlayAsATapOnTheHintDoes()
    {
        Assert.True(MainMenu.activeInHierarchy);
        Assert.False(GameManager.Instance!.firstTouch);
        Press(KeyCode.Space);
        Assert.True(GameManager.Instance.firstTouch);
        Assert.False(MainMenu.activeInHierarchy);
    }

    [Fact]
    public void NumberKeysBuyWhatTheButtonsInTheirOrderSell()
    {
        var dropper = GameObject.FindObjectOfType<BallDropperNew>()!;
        var roster = TurretManager.Instance!;
        var gm = GameManager.Instance!;
        Press(KeyCode.Space);
        gm.Coins = 100_000;
        int guns = roster.turretGoWrapped.createdTurretCount;

        Press(KeyCode.Alpha1);
        // Compares the three counters together, so a key that also bought something else would
        // fail. The order is drop speed, drop value, guns: key 1 raises the first, key 2 the last
        // and key 3 the middle one.
        Assert.Equal((1, 0, guns), (dropper.ballDropperNewData.FrequencyClickTimes, dropper.ballDropperNewData.StartCountClickTimes, roster.turretGoWrapped.createdTurretCount));
        Press(KeyCode.Alpha2);
        Assert.Equal((1, 0, guns + 1), (dropper.ballDropperNewData.FrequencyClickTimes, dropper.ballDropperNewData.StartCountClickTimes, roster.turretGoWrapped.createdTurretCount));
        Press(KeyCode.Alpha3);
        Assert.Equal((1, 1, guns + 1), (dropper.ballDropperNewData.FrequencyClickTimes, dropper.ballDropperNewData.StartCountClickTimes, roster.turretGoWrapped.createdTurretCount));
    }

    [Fact]
    public void NumberKeysWaitWhileTheOptionsMenuCoversTheButtonsAndWithoutMoney()
    {
        var dropper = GameObject.FindObjectOfType<BallDropperNew>()!;
        var gm = GameManager.Instance!;
        Press(KeyCode.Space);
        gm.Coins = 100_000;
        // This call toggles the menu: here it opens over the buttons, and the same call below
        // closes it again.
        UIManager.Instance!.OnOptionsClicked();
        Press(KeyCode.Alpha1);
        Assert.Equal(0, dropper.ballDropperNewData.FrequencyClickTimes);

        UIManager.Instance.OnOptionsClicked();
        // The menu is closed by now, so only the empty purse can stop the purchase; two frames let
        // the buttons take in the new balance.
        gm.Coins = 0;
        _host.Step(2);
        var feel = GameFeel.Instance!;
        // Taken just before the presses, so shakes from earlier in the run do not count.
        int shakes = feel.Shakes;
        Press(KeyCode.Alpha1);
        Assert.Equal(0, dropper.ballDropperNewData.FrequencyClickTimes);
        Assert.Equal(0, gm.Coins);
        // Without the money the key only shakes its button, as a click would.
        Assert.Equal(shakes + 1, feel.Shakes);
        Press(KeyCode.Alpha2);
        Assert.Equal(shakes + 2, feel.Shakes);
    }

    [Fact]
    public void TheOpenOptionsMenuListsTheKeysAndTheVersion()
    {
        var ui = UIManager.Instance!;
        var card = ui.bgDarkButton!.transform.Find("ShortcutList")!.gameObject;
        Assert.False(card.activeInHierarchy);
        ui.OnOptionsClicked();
        _host.Step();
        Assert.True(card.activeInHierarchy);
        var labels = new List<Text>();
        card.GetComponentsInChildren(labels);
        var texts = labels.Select(t => t.text).ToList();
        Assert.Contains("VERSION " + Application.version, texts);
        // Contains compares whole labels, not parts of them, so "1" needs a label of its own and
        // is not met by a digit in the version text.
        foreach (var key in new[] { "1", "2", "3", "SPACE", "RIGHT CLICK", "F11", "ALT+ENTER" }) Assert.Contains(key, texts);
        foreach (var label in new[] { "DROP SPEED", "NEW GUN", "DROP VALUE", "TAP TO PLAY" }) Assert.Contains(label, texts);
        ui.OnOptionsClicked();
        _host.Step();
        Assert.False(card.activeInHierarchy);
    }
}
