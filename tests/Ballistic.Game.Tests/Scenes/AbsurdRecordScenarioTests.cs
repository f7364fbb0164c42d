/*
 * Starts the game from Boot over a save folder where one record holds impossible values. Cases
 * maps a name to the file, the action that writes it and a predicate that tells whether the
 * running game has limited it. The test writes the record, keeps its bytes, runs the game, then
 * checks the warning, the ".bad" copy and the player's money. The data path, Prefs and ad
 * behaviour are static state, set by the constructor and put back by Dispose.
 */
using System.Numerics;
using Ballistic.Engine;
using Ballistic.Game.Scenes;

namespace Ballistic.Game.Tests.Scenes;

/// <summary>
/// The whole game started over one well-formed record holding values no played game reaches: the record comes
/// back clamped, with one warning naming its file and a ".bad" copy of the file as it was.
/// </summary>
public sealed class AbsurdRecordScenarioTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ballistic-absurd-").FullName;
    private readonly LogRecorder _log = new();

    public AbsurdRecordScenarioTests()
    {
        // The path changes before Prefs are reloaded, so that the preferences come from this
        // test's own folder.
        Application.SetPersistentDataPath(_dir);
        Prefs.Reload();
        AdMediation.DefaultBehaviour = AdServiceBehaviour.AlwaysAvailable;
    }

    public void Dispose()
    {
        // The static settings go back to their defaults before the folder is deleted, and a folder
        // that cannot be removed does not fail the test.
        _log.Dispose();
        AdMediation.DefaultBehaviour = null;
        Application.SetPersistentDataPath(null);
        Prefs.Reload();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Gun levels count from 0, so a table of 30 entries would have 29 as its highest level.
    /// </summary>
    private static int MaxGunLevel => TurretTable.Current.Count - 1;

    /// <summary>A boost record whose count of activations is <paramref name="count"/> (the count is private to the boost).</summary>
    private static PowerUp Boost(string key, int count)
    {
        var boost = new PowerUp { timersKey = key };
        // The field is found by its name, so renaming it in PowerUp compiles but makes this line
        // throw.
        typeof(PowerUp).GetField("currentTimeIndex", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(boost, count);
        return boost;
    }

    /// <summary>
    /// Lays bills out in rows of 80, 0.1 apart, with each row 0.01 higher: number 81 lies at x
    /// -3.9, y -7.99. As no two of the 20,000 share a position, a position tells which bill was
    /// kept.
    /// </summary>
    private static Vec2D Bill(int i) => new() { x = -4f + i % 80 * 0.1f, y = -8f + i / 80 * 0.01f };

    private static T Find<T>() where T : class => GameObject.FindObjectOfType<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name);

    /// <summary>
    /// Write runs before the game starts and Clamped while it is still running, so Clamped may look
    /// up live objects. File is relative to the save folder and must be the exact name that Write
    /// produces.
    /// </summary>
    public sealed record Case(string File, Action Write, Func<bool> Clamped)
    {
        public override string ToString() => File;
    }

    /// <summary>
    /// This is a property, evaluated when asked for. As a static field initialised here it would
    /// run before Cases below it and find null.
    /// </summary>
    public static TheoryData<string> Names => new(Cases.Keys);

    /// <summary>
    /// To add a case, give the file name as it appears on disk: records written by SaveDataJson
    /// carry ".json", which the call itself leaves out. The values must form a readable record,
    /// because the test is about limits on content and not about damaged files.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["20,000 bills"] = new(DollarPositions.FILE_NAME, () =>
        {
            var bills = new DollarPositions();
            for (int i = 0; i < 20_000; i++) bills.pos.Add(Bill(i));
            bills.Save();
        }, () =>
        {
            // The kept count and the first kept position are checked together: 20,000 less the
            // maximum is the index of the oldest bill that may remain, so dropping the newest ones
            // instead would fail.
            var killer = Find<BallKiller>();
            // The newest bills are kept: the first one kept is the 19,871st saved.
            return killer.createdDollars.Count == BallKiller.maxDollarBillAmount &&
                   killer.dollarPositions.pos is { Count: BallKiller.maxDollarBillAmount } kept &&
                   kept[0].x == Bill(20_000 - BallKiller.maxDollarBillAmount).x && kept[0].y == Bill(20_000 - BallKiller.maxDollarBillAmount).y;
        }),
        ["a drop level of 1,000,000"] = new(BallDropperNewData.FILE_NAME,
            () => new BallDropperNewData { startCountClickTimes = 1_000_000, frequencyClickTimes = -3 }.Save(),
            () =>
            {
                // The two counters test both ends: one million comes down to the last index of the
                // price list, and -3 comes up to 0.
                var dropper = Find<BallDropperNew>();
                return dropper.ballDropperNewData.StartCountClickTimes == dropper.startCountList.prices.Count - 1 &&
                       dropper.ballDropperNewData.FrequencyClickTimes == 0;
            }),
        ["a best ball of 1.26e79"] = new(BallKillerData.FILE_NAME,
            () => new BallKillerData().HighScore = 1.26e79,
            () => Find<BallKiller>().ballKillerData.HighScore == RecordLimits.MoneyCeiling),
        ["a cell gun level of -5"] = new("map0_cell1.json",
            () => SaveSystem.SaveDataJson(new CellData { name = "map0_cell1", isUnlocked = true, isOccupied = true, occupiedTurretLevel = -5, posX = 0f, posY = 2.9f }, "map0_cell1"),
            () => Find<GridHelper>().cells.Single(c => c.data.name == "map0_cell1").data.occupiedTurretLevel == -1),
        ["a merge place level past the table"] = new(PlacementLayout.MergePlaceFilePrefix + "2",
            () => SaveSystem.SaveData(new MergePlaceData { name = PlacementLayout.MergePlaceFilePrefix + "2", level = 1_000 }, PlacementLayout.MergePlaceFilePrefix + "2"),
            () => Find<MergeArea>().mergePlaces[2].level == MaxGunLevel),
        ["20,000 guns and absurd counts"] = new(TurretManager.ROSTER_FILE, () =>
        {
            // Three limits are broken at once: the created count, the highest level and the length
            // of the gun list. Each has its own bound in the predicate.
            var roster = new TurretGoWrapped { createdTurretCount = int.MaxValue, maxTurretLevel = int.MaxValue };
            for (int i = 0; i < 20_000; i++) roster.turretGOs.Add(new TurretGO(1, new Vector3(1f, 1f, 0f), TurretGO.FIELD_ID));
            roster.Save(roster, TurretManager.ROSTER_FILE);
        }, () => TurretManager.Instance!.turretGoWrapped is var r && r.createdTurretCount is >= 0 and <= TurretManager.MAX_CREATED_TURRETS + 5 &&
                 r.maxTurretLevel <= MaxGunLevel &&
                 r.turretGOs.Count <= TurretManager.MAX_SAVED_GUNS),
        ["income samples past the ceiling"] = new(TurretManager.RECENT_BALL_INCOMES_FILE + ".json", () =>
        {
            var incomes = new BallIncomesWithTime();
            // Only the last sample exceeds the money ceiling; the others are ordinary and there
            // are simply too many of them. The list must therefore be shortened and its values
            // limited.
            for (int i = 0; i < 20_000; i++) incomes.incomes.Add(new BallIncomeWithTime(0, i == 19_999 ? 1.26e79 : 5));
            SaveSystem.SaveDataJson(incomes, TurretManager.RECENT_BALL_INCOMES_FILE);
        }, () => TurretManager.Instance is { } roster && roster.recentBallIncomes.incomes is var list &&
                 list.Count <= roster.gunEconomyConfig.incomeInterval + 2 && list.All(s => s.value <= RecordLimits.MoneyCeiling)),
        ["a gun price of 1.26e79"] = new(TurretManager.lastTurretPriceFile + ".json",
            () => SaveSystem.SaveDataJson(new LastTurretPrice(0, 1.26e79), TurretManager.lastTurretPriceFile),
            () => TurretManager.Instance!.GetPrice() < 1e6),
        ["20,000 locked areas with negative prices"] = new(LockedAreasController.SAVE_FILE, () =>
        {
            // Ids count from 1 while the index counts from 0, so the one unlocked area is "area1".
            // It must still be there exactly once and unlocked after the list is cut and the
            // prices are raised to at least 0.
            var areas = new LockedAreaData[20_000];
            for (int i = 0; i < areas.Length; i++) areas[i] = new LockedAreaData { id = "area" + (i + 1), price = -100, isUnlocked = i == 0 };
            SaveSystem.SaveData(new LockedAreaWrapper { lockedAreas = areas }, LockedAreasController.SAVE_FILE);
        }, () => Find<LockedAreasController>().lockedAreaWrapper.lockedAreas is var a &&
                 a.Length <= LockedAreasController.MAX_SAVED_AREAS && a.All(d => d.price >= 0) && a.Single(d => d.id == "area1").isUnlocked),
        ["one-more-gun offers of levels no gun has"] = new(OneMorePromptsManager.SAVE_FILE, () =>
        {
            var shown = new PopUpShown();
            // Of the four entries a single 1 must remain: the two impossible levels go, and so
            // does the repeat. The accepted list holds just an impossible level and must come back
            // empty.
            shown.isShownList.AddRange([1, int.MaxValue, -7, 1]);
            shown.isAcceptedList.Add(int.MinValue);
            shown.Save(OneMorePromptsManager.SAVE_FILE);
        }, () => Find<OneMorePromptsManager>().popUpShownOneMoreGun is { isShownList: [1], isAcceptedList: [] }),
        ["an upgrade progress level of int.MaxValue"] = new(UIFactory.DROP_VALUE_PROGRESS + ".json",
            () => SaveSystem.SaveDataJson(new UpgradeButtonProgress { name = UIFactory.DROP_VALUE_PROGRESS, level = int.MaxValue, current = -1 }, UIFactory.DROP_VALUE_PROGRESS),
            () => Find<BallDropperNew>().startCountUpgradeButton!.progress is { level: UpgradeButtonProgress.MAX_LEVEL, current: 0 }),
        ["a boost count of int.MaxValue"] = new(RemoteConfigKeys.INCOME_RATE_TIMES,
            () => SaveSystem.SaveData(Boost(RemoteConfigKeys.INCOME_RATE_TIMES, int.MaxValue), RemoteConfigKeys.INCOME_RATE_TIMES),
            () => PromptsManager.Instance!.doubleIncomePowerUp.CurrentTimeIndex == RecordLimits.SecondsCeiling),
        ["20,000 cell names"] = new(GridHelper.GRID_INDEX_FILE + ".json", () =>
        {
            // None of these names belongs to a cell that was saved. The predicate reads the index
            // back from disk, so the shortened list must have been written while the game was
            // running.
            var names = new GridCellNames();
            for (int i = 0; i < 20_000; i++) names.names.Add("gone_cell" + i);
            SaveSystem.SaveDataJson(names, GridHelper.GRID_INDEX_FILE);
        }, () => SaveSystem.LoadDataJson<GridCellNames>(GridHelper.GRID_INDEX_FILE)!.names.Count < GridHelper.MAX_GRID_NAMES),
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void The_record_is_clamped_with_one_warning_and_a_copy(string name)
    {
        var c = Cases[name];
        // An ordinary player record is saved beside the absurd one; its 500 coins show at the end
        // that limiting one record leaves the player's money alone.
        SaveSystem.SavePlayer(new PlayerData { coins = 500, currentLevel = 5, lastStartEventSentLevel = 1 });
        c.Write();
        // The bytes are read before the game starts, because the game may rewrite the file under
        // the same name.
        var written = File.ReadAllBytes(Path.Combine(_dir, c.File));

        // The host closes before the final checks, so they look at what is left in the log and on
        // disk once the game has quit.
        using (var host = new HeadlessHost())
        {
            GameScenes.RegisterAll();
            SceneManager.LoadScene(GameScenes.Boot);
            Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == GameScenes.Dev, 5), name);
            // The extra second gives the field's components time to start and load their records
            // before the predicate looks at them.
            host.RunSeconds(1);
            Assert.True(c.Clamped(), name);
            host.World.SendApplicationQuit();
        }

        // The warning must name this very file and appear once, even though the record may be used
        // for the whole run.
        Assert.Single(_log.Warnings, w => w.Contains(c.File + " held values the game cannot reach", StringComparison.Ordinal));
        Assert.Equal(written, File.ReadAllBytes(Path.Combine(_dir, c.File + SaveSystem.BadCopySuffix)));
        Assert.Empty(_log.Errors);
        Assert.Equal(500, SaveSystem.LoadPlayer()!.coins);
    }
}
