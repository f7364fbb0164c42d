using System.Numerics;
using Ballistic.Engine;
using Ballistic.Game.Scenes;

namespace Ballistic.Game.Tests.Scenes;

/// <summary>A whole game left running for hours: what it leaves in the data folder stays small.</summary>
public sealed class LongSessionScenarioTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ballistic-long-").FullName;

    public LongSessionScenarioTests()
    {
        Application.SetPersistentDataPath(_dir);
        Prefs.Reload();
        AdMediation.DefaultBehaviour = AdServiceBehaviour.AlwaysAvailable;
    }

    public void Dispose()
    {
        AdMediation.DefaultBehaviour = null;
        Application.SetPersistentDataPath(null);
        Prefs.Reload();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static long FolderBytes(string dir) =>
        new DirectoryInfo(dir).EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length);

    /// <summary>
    /// Eight hours of the game left running: every second the collector takes as many balls as two pipes at the
    /// fastest drop interval bring (more than the field ever collects), through its real money step, so each
    /// writes its transaction line, and the one-second play counter adds its own lines. The pipes are stopped and
    /// the balls make no bills (the bill range starts far above them), so the field's physics, which would make
    /// the run last many minutes, has nothing to move.
    /// </summary>
    [Fact]
    public void Eight_game_hours_keep_the_data_folder_under_five_megabytes()
    {
        File.WriteAllText(Path.Combine(_dir, LocalRemoteConfigService.DefaultFileName),
            """{"IncomePopupShowTime":86400,"FireRatePopupShowTime":86400,"InitialInterstitialTime":86400,"Interstitial_Frequency":86400,"RateUsSeconds":86400,"AddTurretPopupFirstLevel":1000}""");
        const int Seconds = 8 * 3600;
        const int FramesPerSecond = 2;
        Prefs.SetInt(BallKiller.MAX_BALL_VALUE_KEY, 1_000_000_000);
        Prefs.Save();
        var sink = new JsonLinesAnalyticsSink(_dir);
        long lines = 0;
        using (var host = new HeadlessHost(frameDelta: 1f / FramesPerSecond))
        {
            host.World.SetService<IAnalyticsSink>(sink);
            GameScenes.RegisterAll();
            SceneManager.LoadScene(GameScenes.Boot);
            Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == GameScenes.Dev, 5));
            var killer = GameObject.FindObjectOfType<BallKiller>()!;
            var dropper = GameObject.FindObjectOfType<BallDropperNew>()!;
            var pooler = ObjectPooler.Instance!;
            int ballsPerSecond = (int)MathF.Ceiling(2f / dropper.frequencyList.prices.Min());
            int played = GameManager.Instance!.totalSecondsPlayed;
            dropper.enabled = false;
            for (int s = 0; s < Seconds; s++)
            {
                for (int b = 0; b < ballsPerSecond; b++)
                {
                    var ball = pooler.SpawnObject(PooleableObject.Ball, new Vector3(0f, -8f, 0f), Quaternion.Identity).GetComponent<BallNew>()!;
                    ball.DollarValue = 40 + b;
                    killer.Collect(ball);
                    lines++;
                }
                host.Step(FramesPerSecond);
                // The writer keeps up with play; sending a second of lines at once, the test lets it catch up now and then.
                if (s % 300 == 0) Assert.True(sink.WaitUntilWritten(TimeSpan.FromSeconds(30)));
            }
            // The play counter, which also writes a line a second, ran all along.
            Assert.True(GameManager.Instance!.totalSecondsPlayed - played > Seconds / 2);
            Assert.True(sink.WaitUntilWritten(TimeSpan.FromSeconds(30)));
            host.World.SendApplicationQuit();
        }
        sink.Dispose();

        Assert.Equal(0, sink.Dropped);
        var analytics = Path.Combine(_dir, JsonLinesAnalyticsSink.FolderName);
        // The lines sent would have made a file many times the limit: it was moved aside and the oldest let go.
        Assert.True(lines * 100 > 4 * JsonLinesAnalyticsSink.KeptFiles * JsonLinesAnalyticsSink.MaxFileBytes);
        Assert.True(File.Exists(Path.Combine(analytics, "publisher-" + (JsonLinesAnalyticsSink.KeptFiles - 1) + ".jsonl")));
        Assert.False(File.Exists(Path.Combine(analytics, "publisher-" + JsonLinesAnalyticsSink.KeptFiles + ".jsonl")));
        Assert.All(Directory.GetFiles(analytics), f => Assert.InRange(new FileInfo(f).Length, 0, JsonLinesAnalyticsSink.MaxFileBytes));
        Assert.InRange(FolderBytes(_dir), 1, 5L * 1024 * 1024);
    }
}
