/*
 * Pins down what the next gun costs: how a price is rounded, when it comes from the price table
 * and when from recent income, and how prices and income survive a restart. Most tests build a
 * manager through Roster(), set createdTurretCount and ask GetPrice(), so the count picks the gun
 * being priced. Remote config has to be written before Roster() is called, because prices are
 * loaded while the manager wakes. Destroying the manager and building another over the same data
 * folder plays the part of a restart.
 */
using Ballistic.Engine;
using Ballistic.Game.Tests.Core;

namespace Ballistic.Game.Tests.Guns;

public sealed class TurretPriceTests : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>A roster awake (records and prices loaded) but not started, so no starting guns are handed out.</summary>
    private static TurretManager Roster()
    {
        // Awake waits while the object is inactive, so it runs at SetActive(true). No frame is
        // stepped here, which is why Start has not run when the roster is returned.
        var go = GameObject.CreateInactive("TurretManager");
        var tm = go.AddComponent<TurretManager>();
        go.SetActive(true);
        return tm;
    }

    private string PriceFile => Path.Combine(_f.DataDir, TurretManager.lastTurretPriceFile + ".json");

    /// <summary>
    /// Halfway values show the tie rule: 745, 1025, 12350 and 123500 go to the lower neighbour,
    /// while 2.5 and 3.5 go to the even numbers 2 and 4. The step widens with the price: 5 near
    /// 100, 10 near 750, 50 near 1000.
    /// </summary>
    [Theory]
    [InlineData(100, 100)]
    [InlineData(101.4, 100)]
    [InlineData(103, 105)]
    [InlineData(102, 100)]
    [InlineData(747, 750)]
    [InlineData(745, 740)]
    [InlineData(1026, 1050)]
    [InlineData(1025, 1000)]
    [InlineData(12350, 12300)]
    [InlineData(12351, 12400)]
    [InlineData(123500, 123000)]
    [InlineData(123501, 124000)]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    public void RoundPriceGivesTidyNumbers(double num, double expected) =>
        Assert.Equal(expected, TurretManager.RoundPrice(num));

    [Theory]
    [InlineData(50, 52)]
    [InlineData(101, 106)]
    [InlineData(600, 610)]
    [InlineData(1000, 1050)]
    [InlineData(10000, 10100)]
    [InlineData(100000, 101000)]
    public void MinimumIncrementGrowsWithThePrice(double num, double expected) =>
        Assert.Equal(expected, TurretManager.RoundedPriceMinIncrement(num), 6);

    [Fact]
    public void TheFirstGunsComeFromTheTableTimesInflationThenFromIncome()
    {
        // A table entry of 10 is expected as 50 because inflation on map 1 is 5.
        // useOldEconomyBeforeGunLevel is 5, so counts 0 to 4 stay on the table.
        _f.WriteRemote("""{"PriceDataAddGun":"{\"prices\":[10,20,30,40,50,60]}","GunEconomyConfig":"{\"incomeInterval\":120,\"minChangeRatio\":1.05,\"maxChangeRatio\":3,\"minSecondsToEarnNextGun\":60,\"maxSecondsToEarnNextGun\":60,\"gunCountUntilMaxSecondsToEarn\":10,\"useOldEconomyBeforeGunLevel\":5}"}""");
        _f.Hub();
        var gm = _f.Game();
        gm.map = 1;
        var tm = Roster();
        double[] expected = [50, 100, 150, 200, 250];
        // The counts rise in order because the price for count 5 builds on the 250 left behind by
        // count 4.
        for (int n = 0; n < 5; n++)
        {
            tm.turretGoWrapped.createdTurretCount = n;
            Assert.Equal(expected[n], tm.GetPrice());
        }
        // Count 5 follows income: none yet, so the smallest step over the previous price.
        tm.turretGoWrapped.createdTurretCount = 5;
        Assert.Equal(TurretManager.RoundPrice(TurretManager.RoundedPriceMinIncrement(250)), tm.GetPrice());
    }

    [Fact]
    public void IncomeRegimeIsCappedByTheRatioOverThePreviousPrice()
    {
        var tm = Roster();
        tm.gunEconomyConfig = new GunEconomyConfig
        {
            incomeInterval = 120, maxChangeRatio = 3, minSecondsToEarnNextGun = 60, maxSecondsToEarnNextGun = 60,
            gunCountUntilMaxSecondsToEarn = 10, useOldEconomyBeforeGunLevel = 0,
        };
        // No game manager: the played second is 0; one sample of 10 in that second is a rate of 10 per second.
        tm.AddBallIncome(10);
        Assert.Equal(10, tm.IncomePerSecond());
        // Ten per second over 60 seconds would make 600, but three times the previous price of 100
        // caps it at 300. The stored level is one below the count, so a new price is due.
        tm.lastTurretPrice = new LastTurretPrice(4, 100);
        tm.turretGoWrapped.createdTurretCount = 5;
        Assert.Equal(300, tm.GetPrice());

        // With the income gone, the smallest step over the previous price decides: 30 becomes 32.
        tm.recentBallIncomes.incomes.Clear();
        tm.lastTurretPrice = new LastTurretPrice(5, 30);
        tm.turretGoWrapped.createdTurretCount = 6;
        Assert.Equal(32, tm.GetPrice());
    }

    [Fact]
    public void APriceIsFrozenAndSavedOncePerGunCount()
    {
        var tm = Roster();
        tm.turretGoWrapped.createdTurretCount = 3;
        double first = tm.GetPrice();
        Assert.True(File.Exists(PriceFile));
        // Deleting the file makes a second write visible: asking again at the same count must
        // return the frozen price and leave the file absent.
        File.Delete(PriceFile);
        Assert.Equal(first, tm.GetPrice());
        Assert.False(File.Exists(PriceFile));

        // A restart reads the frozen price back instead of recomputing it.
        tm.turretGoWrapped.createdTurretCount = 4;
        double fourth = tm.GetPrice();
        Destroy(tm);
        var again = Roster();
        Assert.Equal(new LastTurretPrice(4, fourth).value, again.lastTurretPrice.value);
        Assert.Equal(4, again.lastTurretPrice.level);
    }

    [Fact]
    public void TheIncomeWindowCountsFromItsFirstSample()
    {
        var tm = Roster();
        tm.gunEconomyConfig.incomeInterval = 120;
        // At second 0 the sample from -200 is older than the 120-second interval and is dropped
        // from the list. The one from -10 opens a window of 11 seconds, both ends counted, hence
        // 5/11.
        tm.recentBallIncomes.incomes.Add(new BallIncomeWithTime(-200, 7));
        tm.recentBallIncomes.incomes.Add(new BallIncomeWithTime(-10, 5));
        Assert.Equal(5.0 / 11, tm.IncomePerSecond(), 12);
        Assert.Single(tm.recentBallIncomes.incomes);

        tm.recentBallIncomes.incomes.Clear();
        Assert.Equal(0, tm.IncomePerSecond());
    }

    [Fact]
    public void IncomeSamplesSurviveARestartAndShareTheirSecond()
    {
        _f.Hub();
        _f.Game();
        var tm = Roster();
        var file = Path.Combine(_f.DataDir, TurretManager.RECENT_BALL_INCOMES_FILE + ".json");
        tm.AddBallIncome(3);
        Assert.True(File.Exists(file), "the first sample is written at once");
        File.Delete(file);
        tm.AddBallIncome(4);
        Assert.False(File.Exists(file), "a sample within the next few seconds waits for the next write");
        Assert.Single(tm.recentBallIncomes.incomes);
        Assert.Equal(7, tm.recentBallIncomes.incomes[0].value);
        // The file was absent a moment ago, so the 7 can only come back if it is written while the
        // old manager goes away.
        Destroy(tm);
        var again = Roster();
        Assert.Equal(7, again.IncomePerSecond());
    }

    [Fact]
    public void UnusableRemoteEconomyFallsBackWithoutBreakingPrices()
    {
        // The table holds a negative price and the config a gunCountUntilMaxSecondsToEarn of 0;
        // each is replaced by its packaged counterpart.
        _f.WriteRemote("""{"PriceDataAddGun":"{\"prices\":[-5,10]}","GunEconomyConfig":"{\"incomeInterval\":120,\"minChangeRatio\":1.05,\"maxChangeRatio\":3,\"minSecondsToEarnNextGun\":60,\"maxSecondsToEarnNextGun\":60,\"gunCountUntilMaxSecondsToEarn\":0,\"useOldEconomyBeforeGunLevel\":0}"}""");
        var tm = Roster();
        var packagedPrices = JsonUtility.FromJson<PriceData>(Resources.LoadText("PriceDataAddGun"))!;
        var packagedConfig = JsonUtility.FromJson<GunEconomyConfig>(Resources.LoadText("GunEconomyConfig"))!;
        Assert.Equal(packagedPrices.prices, tm.prices.prices);
        Assert.Equal(packagedConfig.gunCountUntilMaxSecondsToEarn, tm.gunEconomyConfig.gunCountUntilMaxSecondsToEarn);
        for (int n = 0; n < 40; n++)
        {
            tm.turretGoWrapped.createdTurretCount = n;
            double p = tm.GetPrice();
            Assert.True(double.IsFinite(p) && p > 0, "price " + p + " at count " + n);
        }
    }

    private void Destroy(TurretManager tm)
    {
        // The step gives the destruction a frame to take effect before a test builds the next
        // roster.
        EngineObject.Destroy(tm.gameObject);
        _f.Host.Step();
    }
}
