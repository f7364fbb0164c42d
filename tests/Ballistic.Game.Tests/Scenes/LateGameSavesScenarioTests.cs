using Ballistic.Engine;
using Ballistic.Game.Scenes;

namespace Ballistic.Game.Tests.Scenes;

/// <summary>What a minute of late play writes to the data folder: the periodic saves at their pace, nothing per ball.</summary>
public sealed class LateGameSavesScenarioTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ballistic-late-saves-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;
    private readonly Dictionary<string, int> _writes = new(StringComparer.Ordinal);
    private string _lastPrefs = "";
    private int _unchangedPrefsWrites;

    public LateGameSavesScenarioTests()
    {
        Application.SetPersistentDataPath(_dir);
        Prefs.Reload();
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, LocalRemoteConfigService.DefaultFileName),
            """{"IncomePopupShowTime":20000,"FireRatePopupShowTime":20000,"InitialInterstitialTime":20000,"Interstitial_Frequency":20000,"AddTurretPopupFirstLevel":1000,"RateUsSeconds":20000}""");
        // The last map with drop value and speed bought a few times: every ball is worth more than the bill range
        // can grow to (32-bit), so each one asks to widen it.
        Assert.True(SaveSystem.SavePlayer(new PlayerData { map = 14, coins = 1e12, lastStartEventSentLevel = 15 }));
        Assert.True(SaveSystem.SaveData(new BallDropperNewData { startCountClickTimes = 5, frequencyClickTimes = 5 }, BallDropperNewData.FILE_NAME));
        Prefs.SetInt(TutorialManager.TUTORIAL_OVER_KEY, 1);
        Prefs.Save();
        Prefs.Reload();
        _host = new HeadlessHost();
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Boot);
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().name == GameScenes.Dev, 5));
        _lastPrefs = File.ReadAllText(Path.Combine(_dir, Prefs.FileName));
        AtomicFile.WrittenOnThisThread = path =>
        {
            var name = Path.GetFileName(path);
            _writes[name] = _writes.GetValueOrDefault(name) + 1;
            if (name != Prefs.FileName) return;
            var text = File.ReadAllText(path);
            if (text == _lastPrefs) _unchangedPrefsWrites++;
            _lastPrefs = text;
        };
    }

    public void Dispose()
    {
        AtomicFile.WrittenOnThisThread = null;
        _host.Dispose();
        Application.SetPersistentDataPath(null);
        Prefs.Reload();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_late_minute_writes_the_periodic_saves_and_no_preferences()
    {
        var killer = GameObject.FindObjectOfType<BallKiller>()!;
        var dropper = GameObject.FindObjectOfType<BallDropperNew>()!;
        // Settle in: the range grows to its limit with the first balls (a few saves of the preferences then), and the
        // first autosave writes what the start changed.
        _host.RunSeconds(35);
        Assert.Equal(int.MaxValue, killer.MaxBallValue);
        _writes.Clear();
        _unchangedPrefsWrites = 0;
        int dropped = dropper.droppedBallCount;

        _host.RunSeconds(60);

        Assert.True(dropper.droppedBallCount - dropped >= 20, "balls should have kept coming: " + (dropper.droppedBallCount - dropped));
        Assert.True(Time.timeScale == 1f, "nothing should have held the game");
        var summary = string.Join(", ", _writes.OrderBy(w => w.Key, StringComparer.Ordinal).Select(w => w.Key + " " + w.Value));
        // Preferences are written when one changes (a caption shown for the first time), never again unchanged.
        Assert.True(_unchangedPrefsWrites == 0, _unchangedPrefsWrites + " writes of prefs.json changed nothing: " + summary);
        Assert.InRange(_writes.GetValueOrDefault(Prefs.FileName), 0, 5);
        // The field's guns did not change, so the roster's 30-s autosave has nothing to write.
        Assert.False(_writes.ContainsKey(TurretManager.ROSTER_FILE), "the unchanged roster was written: " + summary);
        // Bill positions every 4 s, income samples at most every 5 s, the player record every 30 s.
        Assert.InRange(_writes.GetValueOrDefault(DollarPositions.FILE_NAME), 1, 16);
        Assert.InRange(_writes.Values.Sum(), 1, 40);
    }
}
