using Ballistic.Engine;
using Ballistic.Game;

namespace Ballistic.Game.Tests.Core;

/// <summary>
/// A child process that loads the player record and one record of every kind a played folder holds, reports
/// them, then saves them all without pause until it is killed, so that a kill almost always lands inside a save.
/// </summary>
public static class SaveLoopChild
{
    public const string Mode = "save-loop";
    public const string CellFile = "loop_cell";
    public const string GunsFile = "loop_guns";
    public const string MergePlaceFile = "loop_merge";
    public const string DropperFile = "loop_dropper";
    public const string BillsFile = "loop_bills";
    public const string IncomesFile = "loop_incomes";
    public const string AreasFile = "loop_areas";
    public const string TutorialFile = "loop_tutorial";
    public const string PrefsKey = "loop_seconds";

    /// <summary>
    /// Prints "loaded N" (N = seconds played in the record; -1 when a file was there but did not read, or a
    /// companion record holds less than the player record), then saves forever, printing "saved" once its first
    /// whole round of saves is on disk.
    /// </summary>
    public static int Run(string folder, TextWriter output)
    {
        Application.SetPersistentDataPath(folder);
        Debug.ConsoleEnabled = false;
        using var host = new HeadlessHost();
        SaveSystem.RemoveStaleTemporaryFiles();
        bool existed = File.Exists(Path.Combine(folder, "save2.dat"));
        var player = SaveSystem.LoadPlayer(out _);
        var cell = SaveSystem.LoadDataJson<CellData>(CellFile);
        var guns = SaveSystem.LoadData<TurretGoWrapped>(GunsFile);
        var merge = SaveSystem.LoadData<MergePlaceData>(MergePlaceFile);
        var dropper = SaveSystem.LoadData<BallDropperNewData>(DropperFile);
        var bills = SaveSystem.LoadData<DollarPositions>(BillsFile);
        var incomes = SaveSystem.LoadDataJson<BallIncomesWithTime>(IncomesFile);
        var areas = SaveSystem.LoadData<LockedAreaWrapper>(AreasFile);
        var tutorial = SaveSystem.LoadData<TutorialWrapper>(TutorialFile);
        int n = player?.totalSecondsPlayed ?? 0;
        // Every companion is written before the player record: each holds at least the player's count.
        bool behind = player is not null && (cell is null || guns is null || merge is null || bills is null || areas is null ||
            tutorial is null || guns.createdTurretCount < n || dropper is null || dropper.startCountClickTimes < n ||
            incomes is null || incomes.incomes.Count == 0 || incomes.incomes[^1].incomeAtSecondsPlayed < n ||
            Prefs.GetInt(PrefsKey, -1) < n);
        bool lost = existed && player is null || behind;
        output.WriteLine("loaded " + (lost ? -1 : n));
        output.Flush();
        player ??= new PlayerData { coins = 30, currentLevel = 1, lastStartEventSentLevel = -1 };
        cell ??= new CellData { name = CellFile };
        guns ??= new TurretGoWrapped();
        merge ??= new MergePlaceData { name = MergePlaceFile };
        dropper ??= new BallDropperNewData();
        bills ??= new DollarPositions();
        incomes ??= new BallIncomesWithTime();
        areas ??= new LockedAreaWrapper { lockedAreas = [new LockedAreaData { id = "loop", price = 100 }] };
        tutorial ??= new TutorialWrapper();
        int first = player.totalSecondsPlayed + 1;
        while (true)
        {
            int s = ++player.totalSecondsPlayed;
            player.coins += 1.5;
            cell.occupiedTurretLevel = s % 20;
            guns.createdTurretCount = s;
            merge.level = s % 10;
            dropper.startCountClickTimes = s;
            dropper.frequencyClickTimes = s % 7;
            if (bills.pos.Count >= 130) bills.pos.RemoveAt(0);
            bills.pos.Add(new Vec2D { x = s % 5, y = -(s % 3) });
            if (incomes.incomes.Count >= 60) incomes.incomes.RemoveAt(0);
            incomes.incomes.Add(new BallIncomeWithTime(s, 1.5));
            areas.lockedAreas[0].isUnlocked = s % 2 == 0;
            tutorial.state = (TutorialStates)(s % 4);
            Prefs.SetInt(PrefsKey, s);
            // The companions are written first: a record of N seconds always has its companions of N.
            if (!SaveSystem.SaveDataJson(cell, CellFile) || !SaveSystem.SaveData(guns, GunsFile) || !SaveSystem.SaveData(merge, MergePlaceFile) ||
                !SaveSystem.SaveData(dropper, DropperFile) || !SaveSystem.SaveData(bills, BillsFile) ||
                !SaveSystem.SaveDataJson(incomes, IncomesFile) || !SaveSystem.SaveData(areas, AreasFile) ||
                !SaveSystem.SaveData(tutorial, TutorialFile) || !Prefs.Save() || !SaveSystem.SavePlayer(player)) return 1;
            if (s == first)
            {
                output.WriteLine("saved");
                output.Flush();
            }
        }
    }
}
