/*
 * Runs the boot scene over a temporary data folder in which the remote configuration or the
 * preferences file is damaged, next to a sound player record. The constructor points the static
 * data path, preferences and ad behaviour at this run, and Dispose puts them back, as they outlive
 * the test. The theory writes the damage named by its parameter, saves the player, plays 40
 * simulated seconds and quits. It then requires an empty error log and reads the player record
 * back.
 */
using Ballistic.Engine;
using Ballistic.Game.Scenes;

namespace Ballistic.Game.Tests.Scenes;

/// <summary>The whole game started over data folders holding every kind of damage a player's device may have.</summary>
public sealed class DamagedFilesScenarioTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ballistic-damaged-").FullName;
    private readonly LogRecorder _log = new();

    public DamagedFilesScenarioTests()
    {
        Application.SetPersistentDataPath(_dir);
        Prefs.Reload();
        AdMediation.DefaultBehaviour = AdServiceBehaviour.AlwaysAvailable;
    }

    public void Dispose()
    {
        _log.Dispose();
        AdMediation.DefaultBehaviour = null;
        Application.SetPersistentDataPath(null);
        Prefs.Reload();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string At(string name) => Path.Combine(_dir, name);

    /// <summary>Every remote key given a value of the wrong kind or out of range.</summary>
    private static string EverythingUnusable()
    {
        var parts = new List<string>();
        // Numeric keys get -1 as the out-of-range value; the table keys below get an object whose
        // members have the wrong kinds, such as a text where "prices" would hold a list.
        foreach (var key in RemoteConfigRanges.Numbers.Keys) parts.Add($"\"{key}\":-1");
        foreach (var key in RemoteConfigRanges.JsonTables.Keys) parts.Add($"\"{key}\":{{\"prices\":\"x\",\"data\":[\"y\"],\"levels\":7,\"wrappedTurretDataInfo\":{{}},\"minimumHoursSpent\":0}}");
        return "{" + string.Join(",", parts) + "}";
    }

    /// <summary>
    /// Each text must match a case of the switch below exactly: the switch has no default, so an
    /// unmatched text would run over an undamaged folder and still pass.
    /// </summary>
    public static TheoryData<string> Damage => new()
    {
        "a remote key with a lone surrogate",
        "a remote table string with a lone surrogate",
        "every remote value unusable",
        "preferences with a lone surrogate",
        "preferences of the wrong kinds",
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void The_game_starts_plays_and_keeps_the_progress(string damage)
    {
        var remote = At(LocalRemoteConfigService.DefaultFileName);
        switch (damage)
        {
            case "a remote key with a lone surrogate":
                File.WriteAllText(remote, """{"StartMoney":30,"CellPrices":{"prices":[1]},"\udfff":1}""");
                break;
            case "a remote table string with a lone surrogate":
                File.WriteAllText(remote, """{"CellPrices":"{\"prices\":[1],\"x\":\"\\ud800\"}","TurretData":"{\"\\udfff\":1}"}""");
                break;
            case "every remote value unusable":
                File.WriteAllText(remote, EverythingUnusable());
                break;
            case "preferences with a lone surrogate":
                File.WriteAllText(At(Prefs.FileName), """{"SoundOn":0,"TutorialOver1.7":"\ud800"}""");
                break;
            case "preferences of the wrong kinds":
                File.WriteAllText(At(Prefs.FileName), """{"SoundOn":"x","VibrationOn":[1],"TutorialOver1.7":"yes","REPEATING_LEVELS":5,"MaxBallValue":"big"}""");
                break;
        }
        // The sums agree: 9000 earned less 4679 spent leaves the 4321 coins checked after the
        // start.
        SaveSystem.SavePlayer(new PlayerData { coins = 4321, totalCoinsEarned = 9000, totalCoinsSpent = 4679, currentLevel = 10, map = 1, lastStartEventSentLevel = 2 });

        using (var host = new HeadlessHost())
        {
            GameScenes.RegisterAll();
            SceneManager.LoadScene(GameScenes.Boot);
            Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == GameScenes.Dev, 5), damage);
            Assert.Equal(4321, GameManager.Instance!.Coins);
            host.RunSeconds(40);
            host.World.SendApplicationQuit();
        }

        Assert.Empty(_log.Errors);
        var saved = SaveSystem.LoadPlayer()!;
        Assert.Equal(1, saved.map);
        Assert.Equal(10, saved.currentLevel);
        // Balls may earn coins during the 40 seconds and the test buys nothing, so the balance may
        // grow but must not fall.
        Assert.True(saved.coins >= 4321);
    }
}
