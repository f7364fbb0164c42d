/*
 * Checks what a ball brings when it reaches the collector: coins, the income reported to the
 * turret roster, the analytics event, the income label and the best-ball text. Tests build a
 * collector in a fresh BallWorld and place a ball over it, then run frames until the ball is gone;
 * the label-merging test calls Collect by hand instead, so that it controls the timing. Pay is
 * measured against the balance read just before the ball lands. Labels and balls are counted
 * through the pool's lists of objects in use.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game.Tests.Balls;

public sealed class CollectorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case starts with its own
    /// data folder, pools and balance.
    /// </summary>
    private readonly BallWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The collectors that use this are 1 high and centred on the origin, so their top edge is at
    /// 0.5 and the ball has to fall into the trigger.
    /// </summary>
    private static readonly Vector3 Above = new(0, 1, 0);

    /// <summary>
    /// Double income doubles the coins but not the reported figure, and double fire rate halves the
    /// reported figure but not the coins. With both on, a 40 ball pays 80 and reports 40 / 2 = 20.
    /// </summary>
    [Theory]
    [InlineData(false, false, 40, 40)]
    [InlineData(true, false, 80, 40)]
    [InlineData(true, true, 80, 20)]
    [InlineData(false, true, 40, 20)]
    public void A_falling_ball_pays_its_value_and_reports_the_unboosted_income(bool doubleIncome, bool doubleFireRate, double paid, double reported)
    {
        var roster = _w.Roster();
        var killer = _w.Collector(Vector3.Zero, new Vector2(4, 1));
        PromptsManager.doubleIncomePowerActive = doubleIncome;
        PromptsManager.doubleFireRatePowerActive = doubleFireRate;
        double before = _w.Game.Coins;
        var ball = _w.Ball(40, Above);

        // A collected ball goes back to the pool inactive, so its flag marks the moment of
        // collection; a ball that misses runs out the 3 seconds and fails here.
        Assert.True(_w.Host.RunUntil(() => !ball.gameObject.activeSelf, 3));
        Assert.Equal(before + paid, _w.Game.Coins);
        Assert.Equal(reported, roster.recentBallIncomes.incomes[^1].value);
        Assert.Equal(0, _w.ActiveCount(PooleableObject.Ball));
        // The amount is read back untyped, hence the conversion. It is the paid sum, 80 under
        // double income, unlike the roster's figure.
        Assert.Contains(_w.Analytics.Events, e => e.Name == "ball_to_money" && Convert.ToInt64(e.Get("amount")) == (long)paid);
        // The label grows with the income: 1 + 2 * income / 300.
        var label = ObjectPooler.Instance!.m_PoolableObjectDictionary[PooleableObject.DollarGain].m_LockedObjects.Single().GetComponent<DollarGain>()!;
        Assert.Equal(1f + 2f * (float)paid / 300f, label.transform.localScale.X, 4);
        Assert.Equal("<size=70%>$<size=100%>" + Utility.FormatBigNumbers(paid, false), label.text!.text);
        Assert.Equal(paid, killer.ballKillerData.HighScore);
        Assert.Equal("BEST " + Utility.FormatBigNumbers(paid, true), killer.highScore!.text);
    }

    [Fact]
    public void The_income_label_rises_fades_and_goes_back_to_the_pool_after_a_second()
    {
        _w.Collector(Vector3.Zero, new Vector2(4, 1));
        var ball = _w.Ball(5, Above);
        float startY = 0;
        Assert.True(_w.Host.RunUntil(() =>
        {
            // The height is copied while the ball is still active, so startY ends as its last
            // height before collection.
            if (!ball.gameObject.activeSelf) return true;
            startY = ball.transform.position.Y;
            return false;
        }, 3));
        var label = ObjectPooler.Instance!.m_PoolableObjectDictionary[PooleableObject.DollarGain].m_LockedObjects.Single();
        _w.Host.RunSeconds(0.5f);
        Assert.True(label.transform.position.Y > startY + 0.45f);
        Assert.True(label.GetComponent<DollarGain>()!.text!.color.a > 0.9f);
        _w.Host.RunSeconds(0.55f);
        Assert.False(label.activeSelf);
    }

    /// <summary>
    /// Built anew on each call, so a label that has gone back to the pool drops out of the next
    /// count.
    /// </summary>
    private List<DollarGain> Labels() =>
        ObjectPooler.Instance!.m_PoolableObjectDictionary[PooleableObject.DollarGain].m_LockedObjects.Select(g => g.GetComponent<DollarGain>()!).ToList();

    [Fact]
    public void Labels_that_would_overlap_soon_after_one_another_merge_into_one_that_adds_up()
    {
        var killer = _w.Collector(new Vector3(0, -10, 0), new Vector2(1, 1)); // out of the balls' way: collected by hand
        // Three balls collected close together within a few frames: one label with the sum.
        killer.Collect(_w.Ball(40, new Vector3(0, 0, 0)));
        // Three frames are 0.06 s, so the next ball comes while the first label can still take its
        // income.
        _w.Host.Step(3);
        killer.Collect(_w.Ball(25, new Vector3(0.3f, 0.1f, 0)));
        _w.Host.Step(3);
        killer.Collect(_w.Ball(5, new Vector3(-0.2f, 0, 0)));
        var label = Assert.Single(Labels());
        Assert.Equal(70, label.income);
        Assert.Equal(DollarGain.PREFIX + "70", label.text!.text);
        Assert.Equal(1f + 2f * 70f / 300f, label.transform.localScale.X, 4);

        // A ball across the collector gets a label of its own, and so does one at the same spot once the first
        // label has risen away.
        killer.Collect(_w.Ball(7, new Vector3(3.5f, 0, 0)));
        Assert.Equal(2, Labels().Count);
        // Long enough to close the first label to merging, yet short enough that both labels are
        // still out for the count of 3.
        _w.Host.RunSeconds(DollarGain.MERGE_SECONDS + 0.1f);
        killer.Collect(_w.Ball(9, Vector3.Zero));
        Assert.Equal(3, Labels().Count);
        Assert.Contains(Labels(), l => l.income == 9);
        Assert.Equal(70, label.income);
    }

    [Fact]
    public void Map_multiplier_applies_to_money_not_to_the_ball()
    {
        _w.Roster();
        _w.Collector(Vector3.Zero, new Vector2(4, 1));
        _w.Game.map = 1; // multiplier 5
        var ball = _w.Ball(300, Above);
        // The text already shows the money the ball will pay, 300 * 5 = 1500.
        Assert.Equal("1.5" + BallValueText.UNIT_SIZE + "K", ball.valueText!.text);
        Assert.Equal(1, ball.Tier);
        double before = _w.Game.Coins;
        Assert.True(_w.Host.RunUntil(() => !ball.gameObject.activeSelf, 3));
        Assert.Equal(before + 1500, _w.Game.Coins);
    }

    [Fact]
    public void A_special_ball_reaching_the_collector_is_destroyed_without_pay()
    {
        _w.Collector(Vector3.Zero, new Vector2(4, 1));
        // A special ball is cloned from a template, not taken from the pool, so its end shows as
        // IsDestroyed and not as an inactive object.
        var special = EngineObject.Instantiate(Ballistic.Game.Scenes.BallTemplates.SpecialBall, Above, Quaternion.Identity);
        special.GetComponent<SpecialBall>()!.OnPipeHit();
        double before = _w.Game.Coins;
        Assert.True(_w.Host.RunUntil(() => special.IsDestroyed, 3));
        Assert.Equal(before, _w.Game.Coins);
        Assert.Equal(0, _w.ActiveCount(PooleableObject.DollarBill));
    }
}
