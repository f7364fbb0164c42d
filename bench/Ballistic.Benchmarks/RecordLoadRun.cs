/*
 * Measures how loading and starting the game scale with the size of one saved list at a time. Each
 * entry of a table pairs a writer, which fills one save file with n generated entries, with a
 * reader for that same file. Run goes through the table and the sizes, giving each measurement its
 * own empty data folder, and prints one line for the read and the start. The data path is
 * process-wide state, so the measurements must go one after another.
 */
using System.Diagnostics;
using Ballistic.Engine;
using Ballistic.Game;
using Ballistic.Game.Scenes;

namespace Ballistic.Benchmarks;

/// <summary>
/// `record-load [sizes...]`: how a start grows with the length of the saved lists. For each record with a list
/// (bills, guns, income samples, locked areas, one-more-gun offers, the grid's cell names) and each size
/// (default 150, 1000, 5000, 20000 entries) it writes a well-formed file of that many entries, then times its
/// read alone and a start (boot to the field and one game second) over it.
/// </summary>
public static class RecordLoadRun
{
    /// <summary>
    /// Write and Read must agree on file and format: a record saved as JSON is also loaded as JSON.
    /// Read returns null when nothing could be loaded, which the report shows as unread.
    /// </summary>
    private sealed record Kind(string Name, Action<int> Write, Func<object?> Read);

    private static readonly Kind[] Kinds =
    [
        new("bills", n =>
        {
            // Seeding with n gives the same list each time that size is measured. x falls between
            // -4 and 4, y between -8.5 and -5.5.
            var rng = new Random(n);
            var bills = new DollarPositions();
            for (int i = 0; i < n; i++) bills.pos.Add(new Vec2D { x = (float)(rng.NextDouble() * 8 - 4), y = (float)(rng.NextDouble() * 3 - 8.5) });
            bills.Save();
        }, () => SaveSystem.LoadData<DollarPositions>(DollarPositions.FILE_NAME)),
        new("guns", n =>
        {
            var rng = new Random(n);
            var roster = new TurretGoWrapped { createdTurretCount = 3, maxTurretLevel = 2 };
            // Levels are drawn from 0 to 2, so none exceeds the maxTurretLevel stored with the
            // roster.
            for (int i = 0; i < n; i++) roster.turretGOs.Add(new TurretGO(rng.Next(3), new System.Numerics.Vector3((float)(rng.NextDouble() * 8 - 4), (float)(rng.NextDouble() * 8 - 4), 0), TurretGO.FIELD_ID));
            roster.Save(roster, TurretManager.ROSTER_FILE);
        }, () => SaveSystem.LoadData<TurretGoWrapped>(TurretManager.ROSTER_FILE)),
        new("incomes", n =>
        {
            var incomes = new BallIncomesWithTime();
            for (int i = 0; i < n; i++) incomes.incomes.Add(new BallIncomeWithTime(0, 5));
            SaveSystem.SaveDataJson(incomes, TurretManager.RECENT_BALL_INCOMES_FILE);
        }, () => SaveSystem.LoadDataJson<BallIncomesWithTime>(TurretManager.RECENT_BALL_INCOMES_FILE)),
        new("areas", n =>
        {
            var areas = new LockedAreaData[n];
            // The ids count from 1, so n = 3 gives area1, area2 and area3.
            for (int i = 0; i < n; i++) areas[i] = new LockedAreaData { id = "area" + (i + 1), price = 100 };
            SaveSystem.SaveData(new LockedAreaWrapper { lockedAreas = areas }, LockedAreasController.SAVE_FILE);
        }, () => SaveSystem.LoadData<LockedAreaWrapper>(LockedAreasController.SAVE_FILE)),
        new("offers", n =>
        {
            var shown = new PopUpShown();
            for (int i = 0; i < n; i++) shown.isShownList.Add(i);
            shown.Save(OneMorePromptsManager.SAVE_FILE);
        }, () => SaveSystem.LoadData<PopUpShown>(OneMorePromptsManager.SAVE_FILE)),
        new("cell names", n =>
        {
            var names = new GridCellNames();
            for (int i = 0; i < n; i++) names.names.Add("OldCell" + i);
            SaveSystem.SaveDataJson(names, GridHelper.GRID_INDEX_FILE);
        }, () => SaveSystem.LoadDataJson<GridCellNames>(GridHelper.GRID_INDEX_FILE)),
    ];

    public static void Run(int[] sizes, string? only)
    {
        Ballistic.Engine.Debug.ConsoleEnabled = false;
        foreach (var kind in Kinds)
        {
            // The name must match exactly, including case and the space in "cell names"; an
            // unknown name matches no kind and nothing is printed.
            if (only is not null && kind.Name != only) continue;
            foreach (int n in sizes)
            {
                var dir = Path.Combine(Path.GetTempPath(), "ballistic-load-" + Guid.NewGuid().ToString("N"));
                Directory.CreateDirectory(dir);
                // The path has to be set before the write, so that the writer, the reader and the
                // started game all use the new folder.
                Application.SetPersistentDataPath(dir);
                Prefs.Reload();
                kind.Write(n);

                var sw = Stopwatch.StartNew();
                // The read comes before the start, so the start meets a file that this process has
                // already loaded once.
                bool read = kind.Read() is not null;
                double readMs = sw.Elapsed.TotalMilliseconds;

                sw.Restart();
                // Disposing the host falls inside the timed stretch, so the start figure includes
                // shutdown as well as the boot and one game second.
                using (var host = new HeadlessHost())
                {
                    GameScenes.RegisterAll();
                    SceneManager.LoadScene(GameScenes.Boot);
                    host.RunUntil(() => SceneManager.GetActiveScene().name == GameScenes.Dev, 10);
                    host.RunSeconds(1);
                }
                double startMs = sw.Elapsed.TotalMilliseconds;
                Console.WriteLine($"{kind.Name,-10} {n,7}: read {readMs,8:F1} ms{(read ? "" : " (unread)")}, start + 1 s {startMs,8:F1} ms");
                // The path is reset only after the host is disposed and before its folder is
                // deleted.
                Application.SetPersistentDataPath(null);
                // Cleaning up is best effort: a locked or protected folder stays in the temp
                // directory and the remaining measurements go on.
                try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
    }
}
