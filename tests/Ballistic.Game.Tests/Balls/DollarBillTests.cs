/*
 * Checks the pile of bills a collector keeps: how many bills a ball's value makes, how spending
 * pops them, how they fall and settle, and what comes back after a restart. The constructor puts a
 * collector at y = 10, away from the bills, and the tests mostly call GetDollarCreateAmount,
 * HandleDollarCreation and OnCoinsUsed on it directly instead of dropping balls. Its
 * createdDollars list runs from oldest to newest, and many checks index into it. Value range, bill
 * positions and best ball are stored in the world's data folder, so a test that restarts builds a
 * second collector and reads that one.
 */
using System.Numerics;
using Ballistic.Engine;
using Ballistic.Game.Scenes;

namespace Ballistic.Game.Tests.Balls;

public sealed class DollarBillTests : IDisposable
{
    private readonly BallWorld _w = new();
    /// <summary>
    /// Belongs to the world as first started. Restart disposes that host, so from then on a test
    /// must use the collector it builds itself.
    /// </summary>
    private BallKiller _killer;

    public DollarBillTests()
    {
        _killer = _w.Collector(new Vector3(0, 10, 0), new Vector2(2, 1));
        // Gives the collector its first frame before a test calls into it.
        _w.Host.Step();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The box is 1 high, so its top lies half a unit above the given centre: a floor at y = -5
    /// carries bills at -4.5.
    /// </summary>
    private static GameObject Floor(Vector3 at)
    {
        var go = new GameObject("Floor") { layer = FieldPhysics.FLOOR };
        go.transform.position = at;
        go.AddComponent<BoxCollider2D>().size = new Vector2(20, 1);
        return go;
    }

    /// <summary>
    /// The count follows the value's place in the starting range of 1 to 1000: (500.5 - 1) / 999 =
    /// 0.5, and 1 + 5 * 0.5 = 3.5 gives 4. A value of 1 is just inside the limit, since 1000 / 1 is
    /// not above 1000.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0)]     // 1000 / 0.5 > 1000: no bills
    [InlineData(1, 1)]       // the bottom of the range
    [InlineData(500.5, 4)]   // half way: 1 + 5 * 0.5 rounded up
    [InlineData(1000, 6)]    // the top of the range
    public void Bills_grow_with_the_value_across_the_range(double amount, int bills)
    {
        Assert.Equal(bills, _killer.GetDollarCreateAmount(amount));
        // GetDollarCreateAmount can change the range as it answers, but a value up to the top
        // leaves it alone.
        Assert.Equal(1000, _killer.MaxBallValue);
    }

    [Fact]
    public void A_ball_above_the_range_makes_the_most_bills_and_widens_the_range_for_good()
    {
        // Asking is what widens the range: 1500 is above 1000, so the top goes up tenfold to
        // 10000, the bottom fivefold to 5, and the new top is stored at once.
        Assert.Equal(_killer.maxDollarCreateCount, _killer.GetDollarCreateAmount(1500));
        Assert.Equal(10000, _killer.MaxBallValue);
        Assert.Equal(5, _killer.MinBallValue);
        Assert.Equal(10000, Prefs.GetInt(BallKiller.MAX_BALL_VALUE_KEY));
        _w.Restart();
        var again = _w.Collector(new Vector3(0, 10, 0), new Vector2(2, 1));
        Assert.Equal(10000, again.MaxBallValue);
        Assert.Equal(0, again.GetDollarCreateAmount(5)); // now below a thousandth of the top
    }

    [Fact]
    public void The_range_stops_growing_at_the_integer_limit()
    {
        // Ten times this top, or five times this bottom, is more than an int can hold
        // (2,147,483,647), so the step has to be capped without the two ends meeting.
        _killer.MaxBallValue = 2_000_000_000;
        _killer.MinBallValue = 900_000_000;
        _killer.GetDollarCreateAmount(3e9);
        Assert.Equal(int.MaxValue, _killer.MaxBallValue);
        Assert.True(_killer.MinBallValue < _killer.MaxBallValue);
        _killer.MinBallValue = _killer.MaxBallValue; // an empty range still counts
        // With both ends equal the range has no width to divide by, and a value above it must
        // still get the most bills.
        Assert.Equal(_killer.maxDollarCreateCount, _killer.GetDollarCreateAmount(3e9));
    }

    [Fact]
    public void A_stored_range_below_one_starts_again_from_the_defaults_with_a_warning()
    {
        Prefs.SetInt(BallKiller.MAX_BALL_VALUE_KEY, -7);
        Prefs.SetInt(BallKiller.MIN_BALL_VALUE_KEY, 0);
        // Saved to disk because the restart reads Prefs again from the data folder.
        Prefs.Save();
        _w.Restart();
        var again = _w.Collector(new Vector3(0, 10, 0), new Vector2(2, 1));
        Assert.Equal(1000, again.MaxBallValue);
        Assert.Equal(1, again.MinBallValue);
        Assert.Equal(1, again.GetDollarCreateAmount(1));
        // Two stored keys are bad, so two warnings are due. The log is the restarted world's own,
        // so nothing from the first run is counted.
        Assert.Equal(2, _w.Log.Warnings.Count(m => m.Contains("BallValue")));
    }

    [Fact]
    public void A_new_map_moves_the_range_to_its_multiplier()
    {
        // Widens the range to 5..10000 first, to show that a map change sets it from the defaults
        // and does not scale what it finds: 1..1000 times 25 is 25..25000.
        _killer.GetDollarCreateAmount(1500);
        _w.Game.map = 2;
        _killer.OnMapChanged(2);
        Assert.Equal(25000, _killer.MaxBallValue);
        Assert.Equal(25, _killer.MinBallValue);
    }

    /// <summary>
    /// The number popped is 1 + (bills - 1) * spent / balance. Spending 1 of 1000 with 10 bills
    /// gives 1 + 9 * 0.001 = 1.009, so one goes and 9 stay.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, 10, 0)] // spending everything pops every bill
    [InlineData(1000, 1, 10, 9)]    // a tiny spend pops one
    [InlineData(1000, 500, 11, 5)]  // half the balance pops 1 + 10 * 0.5
    [InlineData(0, 5, 4, 0)]        // nothing to divide by: all go
    public void Spending_pops_about_the_spent_fraction_of_the_bills_oldest_first(double balance, double spent, int bills, int left)
    {
        // A value of 1 is the bottom of the range and makes exactly one bill, so the loop count is
        // the bill count.
        for (int i = 0; i < bills; i++) _killer.HandleDollarCreation(new Vector3(i, 0, 0), 1, Vector2.Zero, 0);
        var newest = _killer.createdDollars[^1];
        _killer.OnCoinsUsed(balance, spent);
        Assert.Equal(left, _killer.createdDollars.Count);
        Assert.Equal(left, _w.ActiveCount(PooleableObject.DollarBill));
        // No frame has run since the bills popped, so their effects are all still in use and can
        // be counted.
        Assert.Equal(bills - left, _w.ActiveCount(PooleableObject.PopVfx));
        if (left > 0) Assert.Same(newest, _killer.createdDollars[^1]);
    }

    [Fact]
    public void A_full_pile_is_trimmed_before_the_next_ball_adds_its_bills()
    {
        // 131 bills, as a save from a bigger pile brings back.
        for (int i = 0; i < 131; i++)
            _killer.createdDollars.Add(ObjectPooler.Instance!.SpawnObject(PooleableObject.DollarBill, Vector3.Zero, Quaternion.Identity));
        _w.Game.Coins = 1000;
        // Half of a 1000 ball against a balance of 1000: 1 + 130 * 0.5 bills go before its 6 arrive.
        _killer.HandleDollarCreation(Vector3.Zero, 1000, Vector2.Zero, 0);
        // 131 - 66 leaves 65, and a value at the top of the range adds 6, which makes 71.
        Assert.Equal(131 - 66 + 6, _killer.createdDollars.Count);
    }

    [Fact]
    public void However_rich_the_player_the_pile_never_grows_past_its_size()
    {
        _w.Game.Coins = 1e9; // each ball trims one bill against this balance but brings six
        for (int i = 0; i < 100; i++)
        {
            _killer.HandleDollarCreation(Vector3.Zero, 999, Vector2.Zero, 0);
            // Checked after each ball, because a pile that overshoots for a moment could be back
            // in bounds by the final count.
            Assert.True(_killer.createdDollars.Count <= BallKiller.maxDollarBillAmount);
        }
        Assert.Equal(BallKiller.maxDollarBillAmount, _killer.createdDollars.Count);
        // The pool has to agree with the list: a bill taken off the list but not given back would
        // show up here.
        Assert.Equal(BallKiller.maxDollarBillAmount, _w.ActiveCount(PooleableObject.DollarBill));
    }

    [Fact]
    public void Money_spent_through_the_balance_pops_bills()
    {
        for (int i = 0; i < 10; i++) _killer.HandleDollarCreation(Vector3.Zero, 1, Vector2.Zero, 0);
        _w.Game.Coins = 100;
        // Nothing here calls OnCoinsUsed; the lower balance has to reach the collector by itself.
        // Spending 100 of 100 pops 1 + 9 * 1 = 10 bills.
        _w.Game.Coins -= 100;
        Assert.Empty(_killer.createdDollars);
    }

    [Fact]
    public void Bills_settle_on_the_floor_and_come_back_where_they_lay_after_a_restart()
    {
        Floor(new Vector3(0, -5, 0));
        for (int i = 0; i < 5; i++) _killer.HandleDollarCreation(new Vector3(i - 2, 0, 0), 1, new Vector2(0, -2), 90);
        _w.Host.RunSeconds(6f); // settled, and the first position save came at 5 s
        // Copied out before the restart, since the bills themselves go away with the old host.
        var lying = _killer.createdDollars.Select(b => b.transform.position).ToArray();
        Assert.All(lying, p => Assert.InRange(p.Y, -4.7f, -4.2f));
        _w.Restart();
        var again = _w.Collector(new Vector3(0, 10, 0), new Vector2(2, 1));
        // The bills are looked for after the new collector's first frame. This world has no floor,
        // so just one frame runs before positions are compared, and Y is held to one decimal
        // against two for X.
        _w.Host.Step();
        Assert.Equal(5, again.createdDollars.Count);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(lying[i].X, again.createdDollars[i].transform.position.X, 2);
            Assert.Equal(lying[i].Y, again.createdDollars[i].transform.position.Y, 1);
        }
        Assert.Equal(5, again.countOfDollars);
    }

    [Fact]
    public void Bills_at_rest_join_the_pile_and_sink_into_the_gap_when_bills_under_them_pop()
    {
        Floor(new Vector3(0, -5, 0)); // its top at -4.5
        _killer.pileHalfWidth = 0.3f; // a narrow shaft: the bills stack instead of sliding off each other
        _killer.billSpread = 0f;
        for (int i = 0; i < 3; i++)
        {
            // Each bill starts 1 unit above the floor and gets 3 seconds to come to rest before
            // the next one lands on it.
            _killer.HandleDollarCreation(new Vector3(0, -3.5f, 0), 1, Vector2.Zero, 0);
            _w.Host.RunSeconds(3f);
        }
        var bills = _killer.createdDollars.Select(b => b.GetComponent<DollarBill>()!).ToArray();
        Assert.All(bills, b => Assert.True(b.settled));
        // A bill changes layer when it settles, and has to change back when the pool hands it out
        // again, as checked further down.
        Assert.All(bills, b => Assert.Equal(FieldPhysics.BILL_PILE, b.gameObject.layer));
        // Reads the position at the time of the call, so the same index gives a new height once
        // the bills have moved.
        float Y(int i) => bills[i].transform.position.Y;
        Assert.InRange(Y(0), -4.5f, -4.1f);
        Assert.True(Y(2) > Y(0) + 0.1f, "the last bill lies on the others");

        float top = Y(2);
        _killer.OnCoinsUsed(1000, 1); // pops the oldest, the bottom one
        _w.Host.RunSeconds(1f);
        Assert.InRange(Y(1), -4.5f, -4.1f);
        Assert.InRange(Y(2), -4.5f, top - 0.1f);
        // Sinking into the gap must not turn the bills back into freely falling ones.
        Assert.True(bills[1].settled && bills[2].settled);

        // A bill taken from the pool again falls freely, even when it was asleep and comes back without speed.
        _killer.OnCoinsUsed(1, 1);
        // All three bills are back in the pool by now, so if one of them is handed out next it
        // starts with a sleeping body.
        foreach (var b in bills) b.GetComponent<Rigidbody2D>()!.Sleep();
        _killer.HandleDollarCreation(new Vector3(3, -3.5f, 0), 1, Vector2.Zero, 0);
        var again = _killer.createdDollars[^1].GetComponent<DollarBill>()!;
        Assert.False(again.settled);
        Assert.Equal(FieldPhysics.DOLLAR_BILL, again.gameObject.layer);
        _w.Host.RunSeconds(1.5f);
        Assert.InRange(again.transform.position.Y, -4.5f, -4.1f);
    }

    [Fact]
    public void Bills_dropped_on_one_spot_spread_into_a_mound_instead_of_a_tower()
    {
        Floor(new Vector3(0, -5, 0)); // its top at -4.5
        _killer.billSpread = 0f;
        for (int i = 0; i < 40; i++)
        {
            // All 40 start from the same point, so the width measured at the end has to come from
            // bills moving off one another.
            _killer.HandleDollarCreation(new Vector3(0, -1f, 0), 1, Vector2.Zero, 0);
            _w.Host.RunSeconds(0.5f);
        }
        _w.Host.RunSeconds(8f);
        var lying = _killer.createdDollars.Select(b => b.transform.position).ToArray();
        Assert.Equal(40, lying.Length);
        Assert.All(_killer.createdDollars, b => Assert.True(b.GetComponent<DollarBill>()!.settled));
        // A tower of 40 would stand over 9 units high; the mound stays low and spreads out (how high it rises
        // depends on where the bills' jitter put them: under 2 units for every stream tried).
        Assert.InRange(lying.Max(p => p.Y), -4.5f, -2.5f);
        Assert.True(lying.Max(p => p.X) - lying.Min(p => p.X) > 4f, "the bills spread to the sides");
    }

    [Fact]
    public void Popped_bills_leave_the_saved_pile_when_the_game_pauses()
    {
        Floor(new Vector3(0, -5, 0));
        for (int i = 0; i < 5; i++) _killer.HandleDollarCreation(new Vector3(i - 2, 0, 0), 1, Vector2.Zero, 0);
        _w.Host.RunSeconds(5.5f); // the first position save
        _killer.OnCoinsUsed(1000, 500); // pops 1 + 4 * 0.5
        _w.Host.Background(0.1f); // too short for the periodic save
        // A new record loaded from disk sees what was written and not what is in memory: 2 bills
        // if the pause saved, still 5 if it did not.
        var saved = new DollarPositions();
        saved.Load();
        Assert.Equal(2, saved.pos.Count);
        for (int i = 0; i < 2; i++) Assert.Equal(_killer.createdDollars[i].transform.position.X, saved.pos[i].x, 3);
    }

    [Fact]
    public void A_pile_that_lies_still_is_not_written_again_until_a_bill_pops()
    {
        Floor(new Vector3(0, -5, 0));
        for (int i = 0; i < 5; i++) _killer.HandleDollarCreation(new Vector3(i - 2, 0, 0), 1, Vector2.Zero, 0);
        _w.Host.RunSeconds(10f); // settled; position saves at 5 s and 9 s
        Assert.All(_killer.createdDollars, b => Assert.True(b.GetComponent<DollarBill>()!.settled));
        int writes = 0;
        // The hook is static and gets the path of a written file. Counting by file name keeps
        // other saves out, and the finally block clears it so that later tests are not counted
        // here.
        AtomicFile.WrittenOnThisThread = p => { if (Path.GetFileName(p) == DollarPositions.FILE_NAME) writes++; };
        try
        {
            // Saves come 4 s apart, so the ones due at 13, 17 and 21 s fall within this run from
            // 10 to 22 s.
            _w.Host.RunSeconds(12f); // three periodic saves of a pile that did not move
            Assert.Equal(0, writes);
            _killer.OnCoinsUsed(1000, 1); // pops the oldest
            // The next save is due at 25 s and the one after at 29 s, so these 4 seconds hold
            // exactly one.
            _w.Host.RunSeconds(4f);
            Assert.Equal(1, writes);
            var saved = new DollarPositions();
            saved.Load();
            Assert.Equal(4, saved.pos.Count);
        }
        finally
        {
            AtomicFile.WrittenOnThisThread = null;
        }
    }

    [Fact]
    public void Saved_bill_positions_off_the_field_are_left_out_with_one_warning()
    {
        // One usable position and two bad ones, NaN and far out of bounds. The two bad entries
        // must share a single warning.
        var record = new DollarPositions();
        record.pos.Add(new Vec2D(new Vector3(1, -4, 0)));
        record.pos.Add(new Vec2D { x = float.NaN, y = 0 });
        record.pos.Add(new Vec2D { x = 0, y = 1e30f });
        record.Save();
        _w.Restart();
        var again = _w.Collector(new Vector3(0, 10, 0), new Vector2(2, 1));
        _w.Host.Step();
        Assert.Single(again.createdDollars);
        Assert.Single(_w.Log.Warnings, m => m.Contains(DollarPositions.FILE_NAME));
    }

    [Fact]
    public void The_best_ball_is_kept_and_shown()
    {
        Assert.Equal("", _killer.highScore!.text);
        _killer.HandleDollarCreation(Vector3.Zero, 12345, Vector2.Zero, 0);
        // A smaller ball after the best must not lower it.
        _killer.HandleDollarCreation(Vector3.Zero, 50, Vector2.Zero, 0);
        Assert.Equal("BEST 12.3K", _killer.highScore.text);
        _w.Restart();
        var again = _w.Collector(new Vector3(0, 10, 0), new Vector2(2, 1));
        // The stored best is the exact 12345; the shortening to 12.3K is in the text alone.
        Assert.Equal(12345, again.ballKillerData.HighScore);
        Assert.Equal("BEST 12.3K", again.highScore!.text);
    }
}
