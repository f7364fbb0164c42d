using System.Numerics;
using Ballistic.Engine;
using Ballistic.Game.Scenes;

namespace Ballistic.Game.Tests.Progression;

/// <summary>The locked areas in the whole game started headless: balls meet the covers and never settle on them.</summary>
public sealed class LockedAreaFieldTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ballistic-areas-").FullName;
    private HeadlessHost? _host;

    public void Dispose()
    {
        _host?.Dispose();
        Application.SetPersistentDataPath(null);
        Prefs.Reload();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private void Start(bool pipeDown)
    {
        Application.SetPersistentDataPath(_dir);
        Prefs.Reload();
        // The covers show during the tutorial; no offer interrupts the run.
        File.WriteAllText(Path.Combine(_dir, LocalRemoteConfigService.DefaultFileName),
            "{\"IsPipeDown\":" + (pipeDown ? "true" : "false") +
            ""","ShowAreasOnTutorial":true,"IncomePopupShowTime":20000,"FireRatePopupShowTime":20000,"InitialInterstitialTime":20000,"RateUsSeconds":20000}""");
        _host = new HeadlessHost();
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Boot);
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().name == GameScenes.Dev, 3));
    }

    /// <summary>
    /// With both pipes dropping, a ball is also let go every 0.4 s over a random spot of the field's width, in
    /// turn high (beside the pipes, over the upper covers and the deflectors) and low (over the strips), with a
    /// random sideways speed and spin (as shot balls leave the guns), so every roof, wall and corner gets balls.
    /// A ball counts as resting while it barely moves anywhere above the collector.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_ball_comes_to_rest_above_the_collector(bool pipeDown)
    {
        Start(pipeDown);
        var host = _host!;
        GameManager.Instance!.Coins = 1e9;
        var dropper = GameObject.FindObjectOfType<BallDropperNew>()!;
        dropper.UnlockSecondPipe();
        Assert.True(dropper.IsSecondPipeUnlocked);
        var random = new SeededRandom(pipeDown ? 7 : 11);
        var tagged = new List<GameObject>();
        var resting = new Dictionary<BallNew, float>();
        float longest = 0;
        string where = "";
        const float tick = 0.1f;
        for (int s = 0; s < 60 / tick; s++)
        {
            if (s % 4 == 0)
            {
                float x = FieldLayout.FieldLeft + 0.4f + random.NextFloat() * (FieldLayout.FieldRight - FieldLayout.FieldLeft - 0.8f);
                bool high = s % 8 == 0;
                if (high && (MathF.Abs(x - FieldLayout.PipeMouth.X) < 0.95f || MathF.Abs(x - FieldLayout.SecondPipeMouth.X) < 0.95f)) x += 1.9f;
                var go = ObjectPooler.Instance!.SpawnObject(PooleableObject.Ball, new Vector3(x, high ? 7.3f : 3.5f, 0), Quaternion.Identity);
                var ball = go.GetComponent<BallNew>()!;
                ball.Initialize(1);
                ball.InitialPipeHit();
                ball.rb2d!.velocity = new Vector2(random.NextFloat() * 6 - 3, 0);
                ball.rb2d.angularVelocity = random.NextFloat() * 720 - 360;
            }
            host.RunSeconds(tick);
            tagged.Clear();
            GameObject.FindGameObjectsWithTag(Tag.BALL, tagged);
            foreach (var go in tagged)
            {
                var b = go.GetComponent<BallNew>();
                if (b?.rb2d is null || !b.CanClampSpeed) continue;
                var p = b.transform.position;
                if (p.Y > FieldLayout.CollectorTop + 0.05f && b.rb2d.velocity.Length() < 0.1f)
                {
                    float t = resting[b] = resting.GetValueOrDefault(b) + tick;
                    if (t > longest) (longest, where) = (t, $"({p.X:0.00}, {p.Y:0.00}), awake {b.rb2d.IsAwake()}");
                }
                else resting.Remove(b);
            }
        }
        Assert.True(longest < 3f, $"a ball lay still for {longest:0.0} s at {where}");
    }

    private void Tap(Vector3 world)
    {
        var screen = Camera.main!.WorldToScreenPoint(world);
        _host!.Pointer.Press(new Vector2(screen.X, screen.Y));
        _host.Step();
        _host.Pointer.Release();
        _host.Step();
    }

    [Fact]
    public void A_tap_on_a_cover_in_the_field_buys_it_or_asks_for_its_ad()
    {
        AdMediation.DefaultBehaviour = AdServiceBehaviour.AlwaysAvailable;
        try
        {
            Start(pipeDown: true);
            var host = _host!;
            Assert.True(host.RunUntil(() => AdManager.Instance!.IsRewardedAvailable, 10));
            Tap(new Vector3(0, 7.4f, 0)); // the first touch starts play, above the field
            var controller = GameObject.FindObjectOfType<LockedAreasController>()!;
            var gm = GameManager.Instance!;
            gm.Coins = 5000;

            Assert.True(controller.lockedAreas.TryGetValue("area1", out var priced));
            Tap(priced!.transform.position);
            Assert.True(priced.data.isUnlocked);
            Assert.Equal(5000 - priced.data.price, gm.Coins);

            Assert.True(controller.lockedAreas.TryGetValue("area2", out var free));
            Tap(free!.transform.position);
            Assert.True(AdManager.Instance!.IsFullScreenAdShowing);
        }
        finally
        {
            AdMediation.DefaultBehaviour = null;
        }
    }
}
