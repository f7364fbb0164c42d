using Ballistic.Engine;
using Ballistic.Game.Scenes;

namespace Ballistic.Game.Tests.Progression;

/// <summary>The locked areas in the whole game started headless: balls meet the covers and never settle on them.</summary>
public sealed class LockedAreaFieldTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ballistic-areas-").FullName;
    private readonly HeadlessHost _host;

    public LockedAreaFieldTests()
    {
        Application.SetPersistentDataPath(_dir);
        Prefs.Reload();
        // A faster drop fills the field; the covers show during the tutorial; no offer interrupts the run.
        File.WriteAllText(Path.Combine(_dir, LocalRemoteConfigService.DefaultFileName),
            """{"ShowAreasOnTutorial":true,"IncomePopupShowTime":20000,"FireRatePopupShowTime":20000,"InitialInterstitialTime":20000}""");
        _host = new HeadlessHost();
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Boot);
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().name == GameScenes.Dev, 3));
    }

    public void Dispose()
    {
        _host.Dispose();
        Application.SetPersistentDataPath(null);
        Prefs.Reload();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void No_ball_comes_to_rest_on_a_cover()
    {
        var tagged = new List<GameObject>();
        var resting = new Dictionary<BallNew, float>();
        float longest = 0;
        for (int s = 0; s < 90 * 10; s++)
        {
            _host.RunSeconds(0.1f);
            tagged.Clear();
            GameObject.FindGameObjectsWithTag(Tag.BALL, tagged);
            foreach (var go in tagged)
            {
                var b = go.GetComponent<BallNew>();
                if (b is null) continue;
                var p = b.transform.position;
                bool onCover = false;
                foreach (var spot in LockedAreasBuilder.PipeDownLayout)
                    if (MathF.Abs(p.X - spot.Center.X) < spot.Size.X / 2 + 0.1f && p.Y > spot.Center.Y && p.Y < spot.Center.Y + spot.Size.Y / 2 + 0.8f)
                        onCover = true;
                bool still = b.rb2d is not null && b.rb2d.velocity.Length() < 0.2f;
                if (onCover && still && b.gameObject.activeInHierarchy)
                {
                    resting[b] = resting.GetValueOrDefault(b) + 0.1f;
                    longest = MathF.Max(longest, resting[b]);
                }
                else resting.Remove(b);
            }
        }
        Assert.True(longest < 3f, $"a ball lay on a cover for {longest:0.0} s");
    }
}
