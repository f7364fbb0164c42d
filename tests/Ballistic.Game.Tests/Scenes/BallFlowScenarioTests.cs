/*
 * Runs the whole game without a window and checks the path from dropped balls to coins and bills,
 * then what the coins buy. The constructor starts the Boot scene with the tutorial marked as over
 * and waits for the field, so each test begins with live components. Time passes only through the
 * host, and taps go through its pointer. The save folder and Prefs are static state that Dispose
 * puts back.
 */
using Ballistic.Engine;
using Ballistic.Game.Scenes;

namespace Ballistic.Game.Tests.Scenes;

/// <summary>The whole game started headless: balls flow from the pipe into money, and the drop buttons sell.</summary>
public sealed class BallFlowScenarioTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ballistic-flow-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public BallFlowScenarioTests()
    {
        Application.SetPersistentDataPath(_dir);
        Prefs.Reload();
        _host = new HeadlessHost();
        // A player past the tutorial, so that money buys upgrades.
        Prefs.SetInt(TutorialManager.TUTORIAL_OVER_KEY, 1);
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Boot);
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().name == GameScenes.Dev, 2));
        _host.Step(); // the field's first frame: its components listen to the hub from here on
    }

    public void Dispose()
    {
        // The host closes while the data path still points to this test's folder; only then is the
        // path reset and the folder removed.
        _host.Dispose();
        Application.SetPersistentDataPath(null);
        Prefs.Reload();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Press and release are each followed by a step, so the game sees the button go down in one
    /// frame and up in the next.
    /// </summary>
    private void Click(UpgradeButton button)
    {
        var centre = ((RectTransform)button.button!.transform).GetWorldRect().center;
        _host.Pointer.Press(centre);
        _host.Step();
        _host.Pointer.Release();
        _host.Step();
    }

    [Fact]
    public void Balls_drop_bounce_and_turn_into_money_with_bills_piling_below()
    {
        var killer = GameObject.FindObjectOfType<BallKiller>()!;
        var dropper = GameObject.FindObjectOfType<BallDropperNew>()!;
        // The income is measured against the starting balance, so the test does not depend on how
        // much a new player is given.
        double start = GameManager.Instance!.Coins;
        _host.RunSeconds(20);
        Assert.True(dropper.droppedBallCount > 10);
        Assert.True(GameManager.Instance.Coins >= start + 8, "balls should have turned into money");
        Assert.True(killer.ballKillerData.HighScore > 0);
        Assert.NotEqual("", killer.highScore!.text);
        Assert.True(killer.createdDollars.Count > 0);
        // The bills come to rest on the floor at the bottom of the screen, inside it.
        _host.RunSeconds(3);
        foreach (var bill in killer.createdDollars)
        {
            var p = bill.transform.position;
            // The vertical range ends at the bottom of the collector, so a bill still in the air
            // above it after the extra 3 seconds fails.
            Assert.InRange(p.Y, -FieldLayout.CameraHalfHeight, FieldLayout.CollectorBottom);
            Assert.InRange(p.X, -FieldLayout.ViewHalfWidth, FieldLayout.ViewHalfWidth);
        }
    }

    [Fact]
    public void The_drop_buttons_are_bound_to_the_dropper_and_spending_pops_bills()
    {
        var dropper = GameObject.FindObjectOfType<BallDropperNew>()!;
        var killer = GameObject.FindObjectOfType<BallKiller>()!;
        // Bills have to pile up first, since the last check needs some that spending can remove.
        _host.RunSeconds(12);
        int bills = killer.createdDollars.Count;
        Assert.True(bills > 0);
        GameManager.Instance!.Coins = 1000;
        Click(DevScene.Buttons!.DropSpeed);
        Click(DevScene.Buttons.DropValue);
        // One purchase makes the click count 1, while the label reads "LEVEL 2": the text shows
        // the count plus one.
        Assert.Equal(1, dropper.ballDropperNewData.FrequencyClickTimes);
        Assert.Equal(1, dropper.ballDropperNewData.StartCountClickTimes);
        Assert.Equal("LEVEL 2", DevScene.Buttons.DropSpeed.levelText!.text);
        Assert.Equal("LEVEL 2", DevScene.Buttons.DropValue.levelText!.text);
        Assert.True(killer.createdDollars.Count < bills);
    }

    [Fact]
    public void The_padlock_button_sells_the_second_pipe_which_then_drops_every_other_ball()
    {
        var dropper = GameObject.FindObjectOfType<BallDropperNew>()!;
        Assert.False(dropper.secondPipe!.activeSelf);
        Assert.True(dropper.padlock_Cant!.activeInHierarchy);
        // The balance alone switches the padlock to its affordable look; no step is run between
        // setting it and the check.
        GameManager.Instance!.Coins = 600000;
        Assert.True(dropper.padlock_CanUnlock!.activeInHierarchy);
        _host.RunSeconds(0.6f); // a button that just appeared takes no tap for half a second
        var centre = ((RectTransform)dropper.padlock_CanUnlock.transform).GetWorldRect().center;
        _host.Pointer.Press(centre);
        _host.Step();
        _host.Pointer.Release();
        _host.Step();
        Assert.True(dropper.IsSecondPipeUnlocked);
        // The pipe costs 500,000, so 100,000 of the 600,000 remain. The comparison rounds to whole
        // coins.
        Assert.Equal(100000, GameManager.Instance.Coins, 0);
        Assert.True(dropper.secondPipe.activeInHierarchy);
        Assert.False(dropper.unlockButton!.activeInHierarchy);

        // The pool's list of balls in use has the newest at its end, so the last entry is the ball
        // that was just dropped.
        var pool = ObjectPooler.Instance!.m_PoolableObjectDictionary[PooleableObject.Ball].m_LockedObjects;
        var xs = new List<float>();
        for (int i = 0; i < 2; i++)
        {
            // Waiting for the count to pass its present value stops at the very next drop, while
            // the ball still has the x of its pipe. Two drops in a row must show both mouths, in
            // either order.
            int n = dropper.droppedBallCount;
            Assert.True(_host.RunUntil(() => dropper.droppedBallCount > n, 3));
            xs.Add(pool[^1].transform.position.X);
        }
        Assert.Contains(FieldLayout.PipeMouth.X, xs);
        Assert.Contains(FieldLayout.SecondPipeMouth.X, xs);
    }
}
