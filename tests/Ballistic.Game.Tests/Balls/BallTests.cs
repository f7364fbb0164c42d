/*
 * Runs balls through a simulated world and checks labels, pipe release, speed limit, hits,
 * cloning, haptics, tier looks, show balls and pop pitch. Each test works on the BallWorld in _w,
 * which supplies the host, the haptics log and ready-made balls, and is disposed afterwards. Tests
 * place objects, advance time through _w.Host and then read the ball's state. Many set
 * gravityScale to 0, so that only the hits under test move the ball.
 */
using System.Numerics;
using Ballistic.Engine;
using Ballistic.Game.Scenes;

namespace Ballistic.Game.Tests.Balls;

public sealed class BallTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the mesh test swaps in a world with other settings; Dispose then
    /// releases whichever world is current.
    /// </summary>
    private BallWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static BallBouncePoint Deflector(Vector3 at, float angle)
    {
        // The object is built inactive and switched on last, so its position, angle, layer and
        // collider are in place before it goes live.
        var go = GameObject.CreateInactive("BouncePoint");
        go.transform.position = at;
        go.transform.zAngle = angle;
        go.layer = FieldPhysics.DEFLECTOR;
        go.AddComponent<BoxCollider2D>().size = new Vector2(1.5f, 0.22f);
        var point = go.AddComponent<BallBouncePoint>();
        go.SetActive(true);
        return point;
    }

    private static GameObject Wall(Vector3 at, Vector2 size)
    {
        var go = new GameObject("Wall") { layer = FieldPhysics.FIELD };
        go.transform.position = at;
        go.AddComponent<BoxCollider2D>().size = size;
        return go;
    }

    [Fact]
    public void Where_balls_crowd_only_the_dearest_label_shows_and_the_others_fade_back_in_once_clear()
    {
        // Without gravity the balls stay where they are put, so the overlaps last for the whole
        // run.
        Physics2D.gravity = Vector2.Zero;
        new GameObject("BallLabelSpacing").AddComponent<BallLabelSpacing>();
        var cheapFirst = _w.Ball(5, new Vector3(0, 2, 0));
        var cheapSecond = _w.Ball(5, new Vector3(0.05f, 2.05f, 0));
        var dear = _w.Ball(40, new Vector3(-0.1f, 1.95f, 0));
        var apart = _w.Ball(5, new Vector3(3, -1, 0));
        _w.Host.RunSeconds(BallLabelSpacing.FADE_SECONDS + 0.45f); // grown in and faded
        // Exact 0 and 1 are expected, so a fade has to stop at its end value and not merely come
        // near it.
        Assert.Equal(1f, dear.LabelAlpha);
        Assert.Equal(1f, apart.LabelAlpha);
        Assert.Equal(0f, cheapFirst.LabelAlpha);
        // The two cheap balls also overlap each other, yet neither shows while the dear one covers
        // both.
        Assert.Equal(0f, cheapSecond.LabelAlpha);
        Assert.Equal(0f, cheapFirst.valueText!.color.a);

        // The dear ball leaves: of the two equal ones, the one out first shows again.
        dear.transform.position = new Vector3(-3, 4, 0);
        _w.Host.RunSeconds(BallLabelSpacing.FADE_SECONDS + 0.05f);
        Assert.Equal(1f, cheapFirst.LabelAlpha);
        Assert.Equal(1f, cheapFirst.valueText!.color.a);
        Assert.Equal(0f, cheapSecond.LabelAlpha);
        Assert.Equal(1f, dear.LabelAlpha);
    }

    [Fact]
    public void A_ball_in_its_pipe_passes_walls_until_the_deflector_releases_it_into_the_field()
    {
        // A field wall across the pipe: the falling ball goes through it, then meets the deflector.
        Wall(new Vector3(0, 1.5f, 0), new Vector2(3, 0.2f));
        var point = Deflector(Vector3.Zero, 18f);
        // Steps the wall and deflector once before the ball exists.
        _w.Host.Step();
        var ball = _w.Ball(3, new Vector3(0, 3, 0), inPlay: false);
        Assert.Equal(FieldPhysics.BALL_BOUNCE_POINT, ball.gameObject.layer);
        Assert.Equal(0f, ball.visual!.localScale.X); // grows in from nothing

        // CanClampSpeed turning true marks the release from the pipe. The wall at 1.5 lies between
        // the start at 3 and the deflector at 0, so a ball that collided with it would not get
        // there in time.
        Assert.True(_w.Host.RunUntil(() => ball.CanClampSpeed, 3));
        Assert.Equal(FieldPhysics.BALL, ball.gameObject.layer);
        Assert.Equal(ball.gravity, ball.rb2d!.gravityScale);
        Assert.Equal(ball.drag, ball.rb2d.drag);
        // The hit may tilt the deflector, but by no more than 2.5 degrees from its set angle.
        Assert.InRange(point.transform.zAngle, 18f - 2.5f, 18f + 2.5f);
        Assert.Equal(ball.TargetScale, ball.visual.localScale.X, 4);
        Assert.True(ball.transform.position.Y > -0.5f); // it sits on or bounces off the deflector, not through it
    }

    [Fact]
    public void A_ball_in_play_never_goes_faster_than_its_limit()
    {
        var ball = _w.Ball(1, new Vector3(0, 5, 0));
        // This speed is 50, a 30-40-50 triangle. The lower bound below shows that the ball is
        // slowed to its limit and not stopped.
        ball.rb2d!.velocity = new Vector2(30, -40);
        _w.Host.Step();
        // Clamped before the step; gravity adds at most one step of speed on top.
        Assert.InRange(ball.rb2d.velocity.Length(), ball.maxSpeed - 0.5f, ball.maxSpeed + 0.2f);
        var inPipe = _w.Ball(1, new Vector3(2, 5, 0), inPlay: false);
        // A pooled ball fresh from the pipe keeps no limit until its pipe hit.
        Assert.False(inPipe.CanClampSpeed);
    }

    [Fact]
    public void A_hit_raises_the_value_pushes_the_ball_away_and_flashes_it()
    {
        var ball = _w.Ball(10, new Vector3(0, 2, 0));
        ball.rb2d!.gravityScale = 0;
        // Lets the ball finish growing in, so its look is settled before the material is noted.
        _w.Host.RunSeconds(0.4f);
        var tierLook = ball.meshRenderer!.material;
        // Doubling 10 gives 20, which beats adding 1. Both values are in the lowest tier, up to
        // 30, so the same material must return after the flash.
        ball.OnShot(new Vector3(-3, 2, 0), 1, 2);
        Assert.Equal(20, ball.DollarValue);
        Assert.Equal("20", ball.valueText!.text);
        Assert.Same(BallPalette.Hit, ball.meshRenderer.material);
        // The push is read after a step, once it has reached the body's velocity.
        _w.Host.Step();
        Assert.True(ball.rb2d.velocity.X > 0); // away from the gun on the left
        _w.Host.RunSeconds(0.06f);
        Assert.Same(tierLook, ball.meshRenderer.material);
        Assert.False(ball.IsFlashing);
    }

    [Fact]
    public void A_cloner_hit_leaves_two_balls_of_equal_value_pushed_apart_and_adds_nothing()
    {
        var ball = _w.Ball(250, new Vector3(0, 2, 0));
        _w.Host.Step();
        // A damage of -1 makes this a cloner hit: the value stays 250 and a second ball appears.
        // The gun is straight below, so both balls go up and the sideways parts must come from the
        // split itself.
        ball.OnShot(new Vector3(0, -3, 0), -1, 1);
        Assert.Equal(2, _w.ActiveCount(PooleableObject.Ball));
        // The pool's locked objects are the balls in use. Single throws unless exactly one of them
        // is not the original.
        var copy = ObjectPooler.Instance!.m_PoolableObjectDictionary[PooleableObject.Ball].m_LockedObjects
            .Select(o => o.GetComponent<BallNew>()!).Single(b => !ReferenceEquals(b, ball));
        Assert.Equal(250, ball.DollarValue);
        Assert.Equal(250, copy.DollarValue);
        Assert.Equal(ball.valueText!.text, copy.valueText!.text);
        // The copy starts in play at full size: no pipe hit is needed and it doesn't grow in.
        Assert.True(copy.CanClampSpeed);
        Assert.Equal(FieldPhysics.BALL, copy.gameObject.layer);
        Assert.Equal(copy.TargetScale, copy.visual!.localScale.X);
        Assert.True(copy.rb2d!.velocity.X > 0 && copy.rb2d.velocity.Y > 0);
        Assert.True(ball.rb2d!.velocity.X < 0 && ball.rb2d.velocity.Y > 0);
    }

    [Fact]
    public void Hit_haptics_are_paced_and_a_quick_series_raises_their_frequency()
    {
        var ball = _w.Ball(1, new Vector3(0, 2, 0));
        ball.rb2d!.gravityScale = 0;
        // Lets the ball settle, then empties the log so that only the hits below are counted.
        _w.Host.RunSeconds(0.5f);
        _w.Haptics.Clear();

        // Two hits in one frame and one 0.1 s later: one haptic.
        ball.OnShot(new Vector3(0, -3, 0), 1, 1);
        ball.OnShot(new Vector3(0, -3, 0), 1, 1);
        _w.Host.RunSeconds(0.1f);
        ball.OnShot(new Vector3(0, -3, 0), 1, 1);
        Assert.Single(_w.Haptics.Played);

        // Hits every 0.3 s: one haptic each, the frequency rising.
        _w.Haptics.Clear();
        for (int i = 0; i < 4; i++)
        {
            // A gap of 0.3 s is long enough for a new haptic yet short enough to continue the
            // series; the 1 s pause further down ends it.
            _w.Host.RunSeconds(0.3f);
            ball.OnShot(new Vector3(0, -3, 0), 1, 1);
        }
        var f = _w.Haptics.Played.Select(p => p.Frequency).ToArray();
        Assert.Equal(4, f.Length);
        for (int i = 1; i < f.Length; i++) Assert.True(f[i] > f[i - 1]);

        // After a pause the series starts again at the bottom.
        _w.Haptics.Clear();
        _w.Host.RunSeconds(1f);
        ball.OnShot(new Vector3(0, -3, 0), 1, 1);
        Assert.Equal(0.2f, _w.Haptics.Played.Single().Frequency, 4);
    }

    [Fact]
    public void Hits_and_look_refreshes_of_a_shown_value_allocate_nothing()
    {
        var ball = _w.Ball(1234, new Vector3(0, 2, 0));
        ball.rb2d!.gravityScale = 0;
        // One step before measuring keeps the first-frame work out of the count.
        _w.Host.Step();
        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            // Damage 0 with multiplier 1 leaves the value at 1234, so the text never changes and
            // only the hit and the refresh are measured. The gun's x runs through -1, 0 and 1 to
            // vary the push direction.
            for (int i = 0; i < 200; i++) ball.OnShot(new Vector3(i % 3 - 1, -3, 0), 0, 1);
        }));
        Assert.Equal(1234, ball.DollarValue);
    }

    [Fact]
    public void With_the_mesh_change_on_higher_tiers_take_their_cut_outline()
    {
        Assert.Same(BallMesh.Sphere, _w.Ball(150000, new Vector3(2, 2, 0)).meshFilter!.mesh); // off by default
        // The setting is passed in as the world is built, so the old world is closed and a new one
        // made.
        _w.Dispose();
        _w = new BallWorld("""{"UseMeshChange": true}""");
        var ball = _w.Ball(150000, new Vector3(0, 2, 0));
        // 150000 is above the last threshold of 100000, hence tier 7. Setting the value to 10
        // below must change the mesh at once, without a step.
        Assert.Same(BallPalette.TierMeshes[7], ball.meshFilter!.mesh);
        Assert.Same(BallPalette.Tiers[7], ball.meshRenderer!.material);
        ball.DollarValue = 10;
        Assert.Same(BallPalette.TierMeshes[0], ball.meshFilter.mesh);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(40, 7)]
    [InlineData(-2, 0)]
    public void A_show_ball_takes_its_level_colour_and_pops_up_from_nothing(int level, int tier)
    {
        var go = EngineObject.Instantiate(BallTemplates.FakeBall, Vector3.Zero, Quaternion.Identity);
        var fake = go.GetComponent<FakeBall>()!;
        fake.Initialize(level);
        // Levels are held to the range 0 to 7: 40 takes the last colour and -2 the first.
        Assert.Same(BallPalette.Tiers[tier], fake.meshRenderer!.material);
        Assert.Equal(0f, go.transform.localScale.X);
        _w.Host.RunSeconds(0.1f);
        Assert.True(go.transform.localScale.X > 0.5f);
        // By now 0.22 s have passed, and the scale must rest at exactly 1.
        _w.Host.RunSeconds(0.12f);
        Assert.Equal(1f, go.transform.localScale.X);
    }

    [Fact]
    public void Pops_in_a_quick_series_raise_the_pitch_which_falls_back_after_a_pause()
    {
        var mixer = new AudioMixer("Pop");
        var pitcher = new GameObject("Pitcher").AddComponent<PopSoundPitcher>();
        pitcher.audioMixer = mixer;
        _w.Host.Step();
        Assert.Same(pitcher, PopSoundPitcher.Instance);
        for (int i = 0; i < 3; i++) pitcher.OnBallPopped();
        Assert.True(mixer.GetFloat(AudioMixer.PitchParameter, out float pitch));
        // Three pops give 0.75 + 1.75 * 3 / 20 = 1.0125. The pitch holds for 0.5 s without a pop
        // and is back at 0.75 by 0.8 s, with the count at 0.
        Assert.Equal(0.75f + 1.75f * 3 / 20f, pitch, 4);
        _w.Host.RunSeconds(0.5f);
        mixer.GetFloat(AudioMixer.PitchParameter, out pitch);
        Assert.Equal(0.75f + 1.75f * 3 / 20f, pitch, 4);
        _w.Host.RunSeconds(0.3f);
        mixer.GetFloat(AudioMixer.PitchParameter, out pitch);
        Assert.Equal(0.75f, pitch, 4);
        Assert.Equal(0, pitcher.CurrentHit);
        // The count stops adding pitch at 20 pops, giving 0.75 + 1.75 = 2.5; thirty uncapped pops
        // would give 3.375.
        for (int i = 0; i < 30; i++) pitcher.OnBallPopped();
        mixer.GetFloat(AudioMixer.PitchParameter, out pitch);
        Assert.Equal(2.5f, pitch, 4);
    }
}
