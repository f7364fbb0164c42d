/*
 * Checks which gun levels the offer button draws, when it draws again and what claiming an offer
 * does. The tests first rewrite the gun record, because its highest level h limits the draw to
 * levels below h, and then force a new draw through the timer, Reset or a claim. A claim runs
 * through a simulated rewarded ad, and the gun lands in the merge row once that ad finishes.
 */
using Ballistic.Engine;

namespace Ballistic.Game.Tests.Placement;

/// <summary>The random gun offer: its clock, its draws below the highest level and its claim.</summary>
public sealed class RandomTurretButtonTests : IDisposable
{
    private readonly PlacementWorld _w = new();

    public void Dispose() => _w.Dispose();

    private RandomTurretButton Button => _w.Area.randomTurretButton!;

    /// <summary>
    /// Leaves a single field gun of level h in the record and sets the stored maximum to match, so
    /// that the list and the maximum agree on the highest level.
    /// </summary>
    private void Highest(int h)
    {
        var record = _w.Roster.turretGoWrapped;
        record.turretGOs.Clear();
        record.turretGOs.Add(new TurretGO(h, System.Numerics.Vector3.Zero, TurretGO.FIELD_ID));
        record.maxTurretLevel = h;
    }

    [Fact]
    public void OffersChangeEveryThirtySecondsNeverRepeatingAndNeverAboveTheHighestLevel()
    {
        Highest(2);
        var seen = new List<int>();
        for (int i = 0; i < 12; i++)
        {
            // Puts the clock just short of its limit, so two frames bring a new offer instead of a
            // full wait.
            Button.timer = Button.waitTimeBeforeNextReward - 0.01f;
            _w.Host.Step(2);
            seen.Add(Button.turretLevel);
            Assert.Equal(LevelLabels.Get(Button.turretLevel), Button.levelText!.text);
        }
        for (int i = 1; i < seen.Count; i++) Assert.NotEqual(seen[i - 1], seen[i]); // h = 2 leaves levels 0 and 1, in turn
        Assert.All(seen, l => Assert.InRange(l, 0, 1));

        // With h = 0 nothing lies below the highest level, so level 0 is offered, and may be
        // repeated.
        Highest(0);
        Button.Reset();
        Assert.Equal(0, Button.turretLevel);
        Assert.InRange(Button.timerImage!.fillAmount, 0.99f, 1f);
    }

    [Theory]
    [InlineData(6, true)]
    [InlineData(7, false)]
    public void OffersCloseToTheHighestLevelPulse(int highest, bool pulses)
    {
        // Only index 4 has a weight, so the offer is 4 in both cases. It pulses at two levels
        // below the highest (6) and stays still at three below (7).
        Button.weightedRandom = WeightedRandom.FromWeights([0, 0, 0, 0, 1]);
        Highest(highest);
        Button.Reset();
        Assert.Equal(4, Button.turretLevel);
        Assert.Equal(pulses, Button.IsAttentionPlaying);
    }

    [Fact]
    public void AClaimGivesTheOfferedGunAndANewOffer()
    {
        Highest(3);
        Button.Reset();
        int offered = Button.turretLevel;
        Assert.Equal("random_turret_" + offered, Button.RewardId(offered));
        Assert.Equal("random_turret_0", Button.RewardId(0));
        int count = _w.Roster.turretGoWrapped.createdTurretCount;
        Button.OnButtonClicked();
        Assert.True(AdManager.Instance!.IsFullScreenAdShowing);
        _w.Ads.FinishCurrentAd();
        _w.Host.Step(2);
        Assert.Equal(offered, _w.Place(2).level);
        Assert.Equal(count + 1, _w.Roster.turretGoWrapped.createdTurretCount);
        Assert.NotEqual(offered, Button.turretLevel);

        // The claim filled place 2, so these two guns fill the row.
        for (int i = 3; i < 5; i++) _w.Place(i).OnCreateTurret(0);
        Button.OnButtonClicked(); // the row is full: nothing is asked
        Assert.False(AdManager.Instance.IsFullScreenAdShowing);
        Assert.False(Button.button!.interactable);
    }
}
