/*
 * Exercises the gun roster as a player meets it: starting guns, buying, the merge row, the offer
 * of one more gun, a move to a new map and the repair of saved records. Roster() assembles the
 * scene in a fixed order, with the game manager and optional grid first, then the button, then the
 * turret manager, and runs one frame so that Start has finished. It leaves the button in _button
 * and the merge row in _area, which the tests read afterwards. Saved records and remote values
 * must be written before Roster(), since they are loaded as the manager starts up. Guns in the
 * merge row are read through RowLevels() and guns on the field through FieldGuns().
 */
using System.Numerics;
using Ballistic.Engine;
using Ballistic.Game.Scenes;

namespace Ballistic.Game.Tests.Guns;

public sealed class TurretRosterTests : IDisposable
{
    private readonly GunWorld _w = new();
    /// <summary>
    /// Filled in by Roster(), so it may be read only after that call.
    /// </summary>
    private UpgradeButton _button = null!;

    public void Dispose() => _w.Dispose();

    private GameManager Game()
    {
        new GameObject("EventManager").AddComponent<EventManager>();
        return new GameObject("GameManager").AddComponent<GameManager>();
    }

    /// <summary>
    /// Stays null for a roster built without a grid; RowLevels() therefore needs MergeRow() to have
    /// run.
    /// </summary>
    private MergeArea? _area;

    /// <summary>A merge row of <paramref name="places"/> places, each saved under its own name.</summary>
    private MergeArea MergeRow(int places = 4)
    {
        // The area stays inactive until its places exist and carry their names, so it wakes with a
        // complete row.
        var go = GameObject.CreateInactive("MergeArea");
        var area = go.AddComponent<MergeArea>();
        area.mergePlaces = new MergePlace[places];
        for (int i = 0; i < places; i++)
        {
            var p = new GameObject("MergePlace" + i).AddComponent<MergePlace>();
            p.transform.SetParent(go.transform, false);
            p.data.name = "MergePlace" + i;
            area.mergePlaces[i] = p;
        }
        go.SetActive(true);
        return _area = area;
    }

    /// <summary>
    /// Lists the levels from the first place to the last, with -1 for an empty place.
    /// </summary>
    private int[] RowLevels() => _area!.mergePlaces.Select(p => p.level).ToArray();

    /// <summary>
    /// The roster with the gun template and a "NEW GUN" button, started (one frame run). With
    /// <paramref name="grid"/> the map has cells and a merge row holds new guns; without, guns stand freely.
    /// </summary>
    private TurretManager Roster(int? map = null, Action? beforeStart = null, bool grid = true)
    {
        // An existing game manager is reused, so a test can set one up beforehand. The map is set
        // before the roster wakes because both the inflation and the takeover of an old record
        // depend on it.
        var gm = GameManager.Instance ?? Game();
        if (map is { } m) gm.map = m;
        if (grid)
        {
            new GameObject("LevelLoader").AddComponent<LevelLoader>();
            MergeRow();
        }
        var canvas = UIFactory.BuildCanvas("Canvas", 0);
        _button = UIFactory.BuildUpgradeButton(canvas.transform, Vector2.Zero, TurretManager.BUTTON_TITLE, noRw: true);
        // The manager is kept inactive while its template, button and areas are assigned, so it
        // never wakes half wired. beforeStart is the last chance to change something before that.
        var go = GameObject.CreateInactive("TurretManager");
        var tm = go.AddComponent<TurretManager>();
        tm.turretTemplate = new GameObjectTemplate("Turret", GunsBuilder.BuildTurret);
        tm.upgradeButton = _button;
        tm.fieldArea = GunsBuilder.FieldArea;
        tm.mergeArea = _area;
        beforeStart?.Invoke();
        go.SetActive(true);
        _button.button!.onClick.AddListener(tm.OnTurretButtonClicked);
        // Runs Start, which hands out the starting guns or restores the saved ones and puts the
        // price on the button.
        _w.Host.Step();
        return tm;
    }

    /// <summary>
    /// Finds guns by tag. Those waiting in the merge row are not among them: a new player has two
    /// there while this list is empty.
    /// </summary>
    private static List<Turret> FieldGuns()
    {
        var tagged = new List<GameObject>();
        GameObject.FindGameObjectsWithTag(Turret.TAG, tagged);
        return tagged.Select(g => g.GetComponent<Turret>()!).ToList();
    }

    /// <summary>
    /// Works out the expected price from the configured table without asking the roster. It uses
    /// the inflation of the moment, so the map has to be set first.
    /// </summary>
    private static double TablePrice(int index) => new PriceData { prices = RemoteConfigManager.GetJson<PriceData>("PriceDataAddGun")!.prices }.GetPrice(index, GameManager.Instance!.inflation);

    private static string PriceText(double price) => UpgradeButton.PRICE_PREFIX + Utility.FormatBigNumbers(price, true);

    [Fact]
    public void ANewPlayerGetsTwoLevelZeroGunsInTheMergeRowAndTheThirdGunsPrice()
    {
        var tm = Roster();
        Assert.Equal(new[] { 0, 0, -1, -1 }, RowLevels());
        Assert.Empty(FieldGuns());
        Assert.Equal(2, tm.turretGoWrapped.createdTurretCount);
        // Two guns already count as created, so index 2, the third entry, is the price on offer.
        Assert.Equal(PriceText(TablePrice(2)), _button.upgradePrice!.text);
        Assert.Equal(2, _button.progress.current);
    }

    [Fact]
    public void OnAMapWithoutCellsTheSavedFieldComesBack()
    {
        // A created count of 2 with two saved guns is restored as it stands, and no starting guns
        // are added on top.
        var record = new TurretGoWrapped { createdTurretCount = 2, maxTurretLevel = 1 };
        record.turretGOs.Add(new TurretGO(0, new Vector3(-1, 1, 0), "a"));
        record.turretGOs.Add(new TurretGO(1, new Vector3(2, 0.5f, 0), "a"));
        record.Save(record, TurretManager.ROSTER_FILE);
        var tm = Roster(grid: false);
        var guns = FieldGuns().OrderBy(g => g.Level).ToList();
        Assert.Equal(new[] { 0, 1 }, guns.Select(g => g.Level));
        Assert.Equal(new Vector3(2, 0.5f, 0), guns[1].transform.position);
        Assert.Equal(GunWorld.TurretLayer, guns[0].gameObject.layer);
        Assert.Equal(2, tm.turretGoWrapped.createdTurretCount);
    }

    [Fact]
    public void BuyingWithExactlyThePriceLeavesNothingAndAddsALevelZeroGun()
    {
        var tm = Roster();
        var gm = GameManager.Instance!;
        double price = tm.GetPrice();
        // One coin short: the click must change nothing and the button must be disabled. With the
        // exact price below, the purchase goes through and leaves 0, so the comparison includes
        // equality.
        gm.Coins = price - 1;
        tm.OnTurretButtonClicked();
        Assert.Equal(new[] { 0, 0, -1, -1 }, RowLevels());
        Assert.False(_button.button!.interactable);

        gm.Coins = price;
        Assert.True(_button.button.interactable);
        _button.button.Click();
        Assert.Equal(0, gm.Coins);
        Assert.Equal(3, tm.turretGoWrapped.createdTurretCount);
        Assert.Equal(new[] { 0, 0, 0, -1 }, RowLevels());
        Assert.Equal(PriceText(TablePrice(3)), _button.upgradePrice!.text);

        // A full row refuses the purchase however rich the player is.
        gm.Coins = 1e9;
        // This click fills the fourth and last place. The next one finds no room, so the count
        // stays at 4.
        _button.button.Click();
        Assert.False(tm.CanCreateTurret());
        _button.button.Click();
        Assert.Equal(new[] { 0, 0, 0, 0 }, RowLevels());
        Assert.Equal(4, tm.turretGoWrapped.createdTurretCount);
    }

    [Fact]
    public void TheHighestLevelIsZeroWhileTheFieldIsEmpty()
    {
        var tm = Roster();
        // The record of 5 does not feed GetHighest(), which looks at the field, and here both guns
        // are still in the merge row.
        tm.turretGoWrapped.maxTurretLevel = 5;
        tm.OnIngameTurretChange();
        Assert.Equal(0, tm.GetHighest());
    }

    /// <summary>
    /// Each row gives the field levels, the configured first level and the expected offer. A lone 3
    /// above first level 2 brings an offer of level 2. Two 3s bring none, nor does a top of 2 that
    /// only equals the first level, nor a top of 4 below a first level of 5.
    /// </summary>
    public static TheoryData<int[], int, int?> OneMoreCases => new()
    {
        { new[] { 3, 1 }, 2, 2 },
        { new[] { 3, 3 }, 2, null },
        { new[] { 2, 0 }, 2, null },
        { new[] { 4 }, 5, null },
    };

    [Theory]
    [MemberData(nameof(OneMoreCases))]
    public void TheOneMoreGunOfferNeedsOneGunAtTheTopAboveTheFirstLevel(int[] levels, int firstLevel, int? offered)
    {
        _w.WriteRemote("{\"AddTurretPopupFirstLevel\":" + firstLevel + "}");
        var tm = Roster();
        for (int i = 0; i < levels.Length; i++) tm.CreateTurret(levels[i], new Vector3(-2 + 2 * i, 0, 0));
        var asked = new List<int>();
        // Notes each level asked for and answers true. Two change notifications follow, yet the
        // offer may be made only once.
        tm.oneMoreGunOffer = level => { asked.Add(level); return true; };
        tm.OnIngameTurretChange();
        tm.TurretGOsChange();
        Assert.Equal(offered is { } o ? new[] { o } : Array.Empty<int>(), asked);
        Assert.Equal(levels.Max(), tm.GetHighest());
    }

    [Fact]
    public void TheOldRosterFileIsTakenOverOnMapOneKeepingGunsOffTheAxesAndDeletedEverywhere()
    {
        var old = new TurretGoWrapped { createdTurretCount = 7, maxTurretLevel = 2 };
        // The first gun has x = 0 and the second y = 0, so both lie on an axis and are dropped.
        // Only the level 2 gun at (2, 3) is kept, while the created count stays 7.
        old.turretGOs.Add(new TurretGO(1, new Vector3(0, 2, 0), "a"));
        old.turretGOs.Add(new TurretGO(1, new Vector3(3, 0, 0), "a"));
        old.turretGOs.Add(new TurretGO(2, new Vector3(2, 3, 0), "a"));
        old.Save(old, TurretManager.OLD_ROSTER_FILE);
        var tm = Roster(map: 1, grid: false);
        var saved = Assert.Single(tm.turretGoWrapped.turretGOs);
        Assert.Equal((2, 2f, 3f), (saved.level, saved.pos.x, saved.pos.y));
        Assert.Equal(7, tm.turretGoWrapped.createdTurretCount);
        Assert.False(File.Exists(Path.Combine(_w.DataDir, TurretManager.OLD_ROSTER_FILE)));

        _w.Restart();
        // Without this the record from the first half would be loaded again. Level 2 occurs only
        // in the old record, so its absence shows that map 0 did not take that record over.
        SaveSystem.DeleteData(TurretManager.ROSTER_FILE);
        old.Save(old, TurretManager.OLD_ROSTER_FILE);
        var onMapZero = Roster(map: 0, grid: false);
        Assert.DoesNotContain(onMapZero.turretGoWrapped.turretGOs, g => g.level == 2);
        Assert.False(File.Exists(Path.Combine(_w.DataDir, TurretManager.OLD_ROSTER_FILE)));
    }

    [Fact]
    public void ANewMapEmptiesTheFieldAndStartsPricesAtTheFirstTableEntry()
    {
        var tm = Roster();
        tm.CreateTurret(2, new Vector3(1, 1, 0));
        tm.OnIngameTurretChange();
        Assert.Single(FieldGuns());
        var gm = GameManager.Instance!;
        tm.AddBallIncome(50);
        // The map changes before the reset because the first price of the new map uses its
        // inflation.
        gm.map = 1;
        tm.ResetForNewMap();
        _w.Host.Step();
        Assert.Empty(FieldGuns());
        Assert.Equal(0, tm.turretGoWrapped.createdTurretCount);
        Assert.Empty(tm.recentBallIncomes.incomes);
        Assert.Equal(TablePrice(0), tm.GetPrice());
        // Ties the expected price to a number: inflation on map 1 is 5, so the first entry costs
        // five times its table value.
        Assert.Equal(5 * new PriceData { prices = tm.prices.prices }.GetPrice(0, 1), TablePrice(0));
        Assert.Equal(PriceText(TablePrice(0)), _button.upgradePrice!.text);
        // The emptied field is saved as well; otherwise a restart would bring the old guns back.
        Assert.Empty(SaveSystem.LoadData<TurretGoWrapped>(TurretManager.ROSTER_FILE)!.turretGOs);
    }

    [Fact]
    public void SavedGunsPastTheTableOrOffTheFieldComeBackAtTheNearestValidLevelAndPlace()
    {
        var record = new TurretGoWrapped { createdTurretCount = 3, maxTurretLevel = 99 };
        // Level 99 comes back as the last table level and -4 as 0. The position (50, -30) is
        // pulled to the corner at the largest x and smallest y, and the NaN coordinate becomes a
        // finite one.
        record.turretGOs.Add(new TurretGO(99, new Vector3(1, 1, 0), "a"));
        record.turretGOs.Add(new TurretGO(-4, new Vector3(50, -30, 0), "a"));
        record.turretGOs.Add(new TurretGO(1, new Vector3(float.NaN, 2, 0), "a"));
        record.Save(record, TurretManager.ROSTER_FILE);
        // Recording starts before Roster(), where the record is loaded. Three broken guns must
        // still produce a single warning.
        using var log = new LogRecorder();
        var tm = Roster(grid: false);
        var area = GunsBuilder.FieldArea;
        var guns = FieldGuns();
        Assert.Equal(3, guns.Count);
        int last = TurretTable.Current.Count - 1;
        Assert.Equal(new[] { -0, 1, last }, guns.Select(g => g.Level).OrderBy(l => l).ToArray());
        Assert.Contains(guns, g => g.transform.position == new Vector3(area.horizontalMax, area.verticalMin, 0));
        Assert.All(guns, g => Assert.True(float.IsFinite(g.transform.position.X)));
        Assert.Single(log.Warnings, w => w.Contains(TurretManager.ROSTER_FILE + " held values the game cannot reach", StringComparison.Ordinal));
        Assert.Equal(last, tm.turretGoWrapped.maxTurretLevel);
    }
}
