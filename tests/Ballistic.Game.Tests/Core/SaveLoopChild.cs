using Ballistic.Engine;
using Ballistic.Game;

namespace Ballistic.Game.Tests.Core;

/// <summary>
/// A child process that loads the player record, reports it, then saves it and the other kinds of record
/// without pause until it is killed, so that a kill almost always lands inside a save.
/// </summary>
public static class SaveLoopChild
{
    public const string Mode = "save-loop";
    public const string CellFile = "loop_cell";
    public const string GunsFile = "loop_guns";

    /// <summary>Prints "loaded N" (N = seconds played in the record, -1 when a file was there but did not read), then saves forever.</summary>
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
        bool lost = existed && player is null || player is not null && (cell is null || guns is null);
        output.WriteLine("loaded " + (lost ? -1 : player?.totalSecondsPlayed ?? 0));
        output.Flush();
        player ??= new PlayerData { coins = 30, currentLevel = 1, lastStartEventSentLevel = -1 };
        cell ??= new CellData { name = CellFile };
        guns ??= new TurretGoWrapped();
        while (true)
        {
            player.totalSecondsPlayed++;
            player.coins += 1.5;
            cell.occupiedTurretLevel = player.totalSecondsPlayed % 20;
            guns.createdTurretCount = player.totalSecondsPlayed;
            // The cell and the guns are written first: a record of N seconds always has its companions of N.
            if (!SaveSystem.SaveDataJson(cell, CellFile) || !SaveSystem.SaveData(guns, GunsFile) || !SaveSystem.SavePlayer(player)) return 1;
        }
    }
}
