/*
 * Tests which collision and trigger callbacks arrive, in what order and with what data. Each test
 * places balls and walls in its own PhysicsScene, hangs a ContactLog on the objects it watches,
 * advances time with Host.Step and then reads the logs. The log can also run an action from inside
 * a callback, which is how destroying, deactivating and throwing during delivery are tried.
 * Positions and step counts are chosen together, so moving an object can change which step a
 * contact falls in.
 */
using System.Numerics;

namespace Ballistic.Engine.Tests.Physics;

/// <summary>Collision and trigger callbacks: once per begin, after the step, to both objects, safe to act on.</summary>
public sealed class ContactCallbackTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Records the callbacks its object receives. The lists keep the partners' names in order of
    /// arrival, while the single values hold only the latest collision.
    /// </summary>
    private sealed class ContactLog : Component
    {
        public readonly List<string> Collisions = new();
        public readonly List<string> Triggers = new();
        public Vector2 Normal, Point, RelativeVelocity;
        public Rigidbody2D? OtherBody;
        public bool DuringStep;
        /// <summary>
        /// Runs after the callback has been recorded, so an entry is in the list even when the
        /// action throws or destroys something.
        /// </summary>
        public Action<ContactLog>? OnHit;

        protected internal override void OnCollisionEnter2D(Collision2D collision)
        {
            Collisions.Add(collision.gameObject.name);
            Normal = collision.GetContact(0).normal;
            Point = collision.GetContact(0).point;
            RelativeVelocity = collision.relativeVelocity;
            OtherBody = collision.rigidbody;
            // Sampled here because the flag is only meaningful during the callback; by the time
            // the test reads the log, the step is over in any case.
            DuringStep = Physics2D.World.isStepping;
            // Seen from the receiver, otherCollider is its own collider, and collision.gameObject
            // is the partner.
            Assert.Same(this.gameObject, collision.otherCollider.gameObject);
            OnHit?.Invoke(this);
        }

        protected internal override void OnTriggerEnter2D(Collider2D other)
        {
            Triggers.Add(other.gameObject.name);
            OnHit?.Invoke(this);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    public void Balls_entering_a_trigger_in_one_step_are_reported_oldest_first_whatever_else_is_in_the_world(int others)
    {
        Physics2D.gravity = Vector2.Zero;
        var gate = PhysicsScene.Wall("gate", new Vector2(0f, 0f), new Vector2(4f, 1f));
        gate.isTrigger = true;
        var log = gate.gameObject.AddComponent<ContactLog>();
        // The balls are created from right to left at slightly uneven heights, so neither their
        // order from the left nor their height gives the expected order by chance.
        var balls = Enumerable.Range(0, 5).Select(i => PhysicsScene.Ball("ball " + i, new Vector2(1.5f - 0.7f * i, 1.0f + 0.01f * (i % 3)), 0.2f)).ToArray();
        // These stay well below the gate and never enter it; they only add shapes to the world.
        for (int i = 0; i < others; i++) PhysicsScene.Ball("other " + i, new Vector2(0.1f * i - 1.5f, -3f - 0.05f * (i % 4)), 0.1f).gameObject.layer = 0;
        _scene.Host.Step();
        // At 20 units/s a step of 0.02 s moves a ball 0.4. The lower rims start about 0.3 above
        // the gate, so all five enter in the same step.
        foreach (var b in balls) b.velocity = new Vector2(0f, -20f);
        _scene.Host.Step(3);

        Assert.Equal(balls.Select(b => b.gameObject.name), log.Triggers);
    }

    [Fact]
    public void A_ball_landing_on_the_floor_reports_one_begin_to_both_with_the_partner_and_an_upward_normal()
    {
        var ball = PhysicsScene.Ball("ball", new Vector2(0f, 1f));
        var floor = PhysicsScene.Wall("floor", new Vector2(0f, -0.5f), new Vector2(10f, 1f));
        var ballLog = ball.gameObject.AddComponent<ContactLog>();
        var floorLog = floor.gameObject.AddComponent<ContactLog>();

        _scene.Host.Step(150);

        // The ball lies on the floor for most of the 150 steps, so a single entry also shows that
        // lasting contact is not reported again.
        Assert.Equal(["floor"], ballLog.Collisions);
        Assert.Equal(["ball"], floorLog.Collisions);
        Assert.False(ballLog.DuringStep);
        Assert.Equal(0f, ballLog.Normal.X, 3);
        // The normal points towards the receiver: up for the ball, down for the floor.
        Assert.Equal(1f, ballLog.Normal.Y, 3);
        Assert.Equal(-1f, floorLog.Normal.Y, 3);
        Assert.Equal(0f, ballLog.Point.Y, 1);
        // The floor has a collider but no Rigidbody2D, so the ball gets null for the partner's
        // body.
        Assert.Null(ballLog.OtherBody);
        Assert.Same(ball, floorLog.OtherBody);
        // The ball fell about 0.75: it met the floor at about 3.8 units/s.
        Assert.InRange(ballLog.RelativeVelocity.Y, 3f, 4.5f);
        // The velocity is the partner's minus the receiver's: the ball sees 0 - (-3.8) = 3.8 and
        // the floor sees -3.8.
        Assert.InRange(floorLog.RelativeVelocity.Y, -4.5f, -3f);
    }

    [Fact]
    public void A_bouncing_ball_reports_each_new_touch_once()
    {
        var ball = PhysicsScene.Ball("ball", new Vector2(0f, 2f));
        ball.GetComponent<CircleCollider2D>()!.bounciness = 0.8f;
        PhysicsScene.Wall("floor", new Vector2(0f, -0.5f), new Vector2(10f, 1f));
        var log = ball.gameObject.AddComponent<ContactLog>();
        int bounces = 0;
        float vy = 0f;
        for (int i = 0; i < 100; i++)
        {
            _scene.Host.Step();
            // A bounce shows as a vertical speed that turns from negative to positive between two
            // steps, counted independently of the callbacks.
            if (vy < 0f && ball.velocity.Y > 0f) bounces++;
            vy = ball.velocity.Y;
        }
        // Without this, a ball that never bounced would pass with zero on both sides.
        Assert.True(bounces >= 2);
        Assert.Equal(bounces, log.Collisions.Count);
        Assert.All(log.Collisions, n => Assert.Equal("floor", n));
    }

    [Fact]
    public void Trigger_entry_reaches_both_objects_once_and_the_ball_passes_through()
    {
        var ball = PhysicsScene.Ball("ball", new Vector2(0f, 1f));
        var sensor = PhysicsScene.Wall("collector", new Vector2(0f, -1f), new Vector2(4f, 1f));
        sensor.isTrigger = true;
        var ballLog = ball.gameObject.AddComponent<ContactLog>();
        var sensorLog = sensor.gameObject.AddComponent<ContactLog>();

        _scene.Host.Step(60);

        Assert.Equal(["ball"], sensorLog.Triggers);
        Assert.Equal(["collector"], ballLog.Triggers);
        Assert.Empty(sensorLog.Collisions);
        // The sensor ends at y = -1.5, so the ball is wholly below it and was not held up.
        Assert.True(ball.position.Y < -2f);
    }

    [Fact]
    public void A_trigger_reports_each_entry_again_after_the_shape_left_and_ignores_layers_it_does_not_meet()
    {
        // Set before the ghost is created: it sits inside the sensor from the start and would
        // otherwise be reported in the first steps.
        Physics2D.IgnoreLayerCollision(0, 3, true);
        var ball = PhysicsScene.Ball("ball", new Vector2(0f, 3f));
        ball.gravityScale = 0f;
        var ghost = PhysicsScene.Ball("ghost", new Vector2(0.6f, 0f), layer: 3);
        ghost.gravityScale = 0f;
        var sensor = PhysicsScene.Wall("collector", new Vector2(0f, 0f), new Vector2(2f, 1f));
        sensor.isTrigger = true;
        var log = sensor.gameObject.AddComponent<ContactLog>();

        _scene.Host.Step(5);
        // The ball is still far above, so an empty list here is about the ghost alone.
        Assert.Empty(log.Triggers);

        // In, out and in again; resting inside reports nothing more; pooled away and back is a new entry.
        ball.transform.position = new Vector3(0f, 0.2f, 0f);
        _scene.Host.Step(5);
        ball.transform.position = new Vector3(0f, 3f, 0f);
        _scene.Host.Step(5);
        ball.transform.position = new Vector3(0f, 0.2f, 0f);
        _scene.Host.Step(20);
        // Two entries, although the ball stayed inside for 20 steps after the second.
        Assert.Equal(["ball", "ball"], log.Triggers);
        ball.gameObject.SetActive(false);
        _scene.Host.Step(2);
        ball.gameObject.SetActive(true);
        _scene.Host.Step(2);
        Assert.Equal(["ball", "ball", "ball"], log.Triggers);

        // Just apart (a gap of 0.01 between the shapes and their skins) is not inside.
        ball.transform.position = new Vector3(1.27f, 0f, 0f);
        _scene.Host.Step(3);
        // The sensor's edge is at x = 1 and the ball's left rim near 1.02, so overlapping bounds
        // alone must not count as an entry.
        Assert.Equal(3, log.Triggers.Count);
    }

    [Fact]
    public void Balls_drifting_inside_and_around_a_trigger_step_without_allocating()
    {
        var sensor = PhysicsScene.Wall("collector", new Vector2(0f, -1.5f), new Vector2(12f, 1f));
        sensor.isTrigger = true;
        var log = sensor.gameObject.AddComponent<ContactLog>();
        for (int i = 0; i < 30; i++)
        {
            // Twenty inside, ten just above it (near enough for the broad phase to pair them).
            var rb = PhysicsScene.Ball("ball" + i, new Vector2(-5f + (i % 20) * 0.55f, i < 20 ? -1.5f : -0.7f));
            // No gravity and a slow drift keep the balls where they are needed: 100 steps move
            // them only 0.2 units.
            rb.gravityScale = 0f;
            rb.velocity = new Vector2(0.1f, 0f);
        }
        // Lets the twenty entries happen before measuring, so that the measured steps hold no new
        // callbacks.
        _scene.Host.Step(20);
        Assert.Equal(20, log.Triggers.Count);

        // The engine's own sensor contacts made two distance proxies (about 2.6 KB a step here) per nearby shape
        // per step. Freshly compiled code may still allocate a few bytes a step that optimised code does not.
        Assert.InRange(SteadyAllocation.Bytes(() => _scene.Host.Step(100), warmUps: 1), 0, 100 * 32);
        // Still twenty: nothing entered while the allocations were measured, and the ten balls
        // above never counted.
        Assert.Equal(20, log.Triggers.Count);
    }

    [Fact]
    public void Destroying_and_deactivating_inside_callbacks_is_safe_and_stops_later_deliveries()
    {
        var a = PhysicsScene.Ball("a", new Vector2(-1f, 1f));
        var b = PhysicsScene.Ball("b", new Vector2(1f, 1f));
        var sensor = PhysicsScene.Wall("collector", new Vector2(0f, -1f), new Vector2(6f, 1f));
        sensor.isTrigger = true;
        var log = sensor.gameObject.AddComponent<ContactLog>();
        // Each call goes through the whole list again, so names handled earlier come up once more;
        // the null check skips those that can no longer be found.
        log.OnHit = l =>
        {
            // The first ball in destroys itself; the second is pooled away.
            foreach (var name in l.Triggers)
            {
                var go = GameObject.Find(name);
                if (go is null) continue;
                if (name == "a") EngineObject.Destroy(go);
                else go.SetActive(false);
            }
        };

        _scene.Host.Step(60);

        // Both balls start at the same height and arrive together, so removing the first must not
        // lose the second one's report.
        Assert.Equal(2, log.Triggers.Count);
        Assert.True(a.IsDestroyed);
        Assert.False(b.gameObject.activeSelf);
        // Only the sensor's body is left: the destroyed ball and the inactive one are both out of
        // the world.
        Assert.Equal(1, Physics2D.World.bodyCount);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_partner_still_hears_of_the_contact()
    {
        using var log = new LogRecorder();
        var ball = PhysicsScene.Ball("ball", new Vector2(0f, 0.5f));
        var floor = PhysicsScene.Wall("floor", new Vector2(0f, -0.5f), new Vector2(10f, 1f));
        // The ball's log throws and the floor's does not, so the floor's entry shows that delivery
        // went on past the exception.
        ball.gameObject.AddComponent<ContactLog>().OnHit = _ => throw new InvalidOperationException("boom");
        var floorLog = floor.gameObject.AddComponent<ContactLog>();
        _scene.Host.Step(30);
        Assert.Equal(["ball"], floorLog.Collisions);
        // The logged error must name the callback as well as the exception's message, so that the
        // failing handler can be found.
        Assert.Contains(log.Errors, e => e.Contains("OnCollisionEnter2D") && e.Contains("boom"));
    }
}
