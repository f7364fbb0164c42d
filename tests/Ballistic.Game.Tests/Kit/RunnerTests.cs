/*
 * Drives the touch helper, the runner and the frontal stack through a headless host, stepping
 * fixed 0.02 s frames and checking the state after them. Each test builds its own objects with the
 * small factory methods, and the host's pointer stands in for a finger on a 540 by 960 view. The
 * factories for the runner and the stack fill in an inactive object and only then activate it. The
 * log capture shares the host's lifetime and lets tests check for warnings and errors.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game.Tests.Kit;

/// <summary>Swipe smoothing and release, the runner's movement, yaw and sensing, and the frontal stack.</summary>
public sealed class RunnerTests : IDisposable
{
    private const float Dt = 0.02f;
    private const int PickupLayer = 9, GroundLayer = 10;
    private readonly HeadlessHost _host = new(frameDelta: Dt, screenWidth: 540, screenHeight: 960);
    private readonly LogCapture _log = new();

    public RunnerTests()
    {
        // The names must be defined before a runner or stack is built, because their masks are
        // looked up by name, while the test objects are put on the layers by number.
        PhysicsLayers.Define(PickupLayer, "Pickup");
        PhysicsLayers.Define(GroundLayer, "Ground");
    }

    public void Dispose()
    {
        // The capture is removed as a sink while the host is still alive, so it goes first.
        _log.Dispose();
        _host.Dispose();
    }

    private static TouchControlHelper Touch(float gain = 1f)
    {
        var t = new GameObject("Touch").AddComponent<TouchControlHelper>();
        t.m_HorizontalInputMultiplier = gain;
        t.m_VerticalInputMultiplier = gain;
        return t;
    }

    [Fact]
    public void The_swipe_follows_the_pointers_movement_smoothed_and_scaled_and_drops_to_zero_on_release()
    {
        // The small gain keeps the expected swipe well below one unit, so the numbers below come
        // from the scaling and smoothing alone.
        var touch = Touch(0.01f);
        _host.Pointer.Press(new Vector2(100f, 100f));
        _host.Step();
        Assert.Equal(0f, touch.horizontalSwipeConstant); // the first pressed frame has no movement
        Assert.NotNull(touch.lastFrameMousePos);

        // 10 px a frame right and 5 px down: targets 0.01 x 10 x (1080 / 540) = 0.2 and 0.01 x -5 x (1920 / 960) = -0.1.
        float h = 0, hv = 0, v = 0, vv = 0;
        for (int i = 1; i <= 8; i++)
        {
            // Counting from 1 makes the first move a full 10 px from the press at 100, so every
            // frame of the loop has the same target.
            _host.Pointer.MoveTo(new Vector2(100f + 10f * i, 100f - 5f * i));
            _host.Step();
            // The expected value is built up by the same smoothing with its own velocity carried
            // between frames: smooth time 0.075 s, speed cap 360. A change to either constant in
            // the helper shows up here within eight frames.
            h = Mathf.SmoothDamp(h, 0.2f, ref hv, 0.075f, 360f, Dt);
            v = Mathf.SmoothDamp(v, -0.1f, ref vv, 0.075f, 360f, Dt);
            Assert.Equal(h, touch.horizontalSwipeConstant, 5);
            Assert.Equal(v, touch.verticalSwipeConstant, 5);
        }
        // Eight frames are 0.16 s, about two smooth times, so the value has covered most of the
        // way to 0.2 without overshooting it.
        Assert.InRange(touch.horizontalSwipeConstant, 0.15f, 0.2f);

        _host.Pointer.Release();
        // Release does not ease out: one frame after it both values are exactly zero, and both
        // remembered positions are cleared so that the next press cannot measure from the old one.
        _host.Step();
        Assert.Equal((0f, 0f), (touch.horizontalSwipeConstant, touch.verticalSwipeConstant));
        Assert.Null(touch.currentFrameMousePos);
        Assert.Null(touch.lastFrameMousePos);
    }

    /// <summary>
    /// The view is 540 by 960, so the rows leave it on the left, on the right and past the top
    /// while the pointer stays pressed.
    /// </summary>
    [Theory]
    [InlineData(-20f, 100f)]
    [InlineData(600f, 100f)]
    [InlineData(100f, 2000f)]
    public void A_swipe_that_leaves_the_view_counts_as_lifted(float x, float y)
    {
        var touch = Touch(0.01f);
        _host.Pointer.Press(new Vector2(300f, 300f));
        _host.Step();
        _host.Pointer.MoveTo(new Vector2(320f, 300f));
        _host.Step();
        // Without this check the later zero could also come from a swipe that had never started.
        Assert.NotEqual(0f, touch.horizontalSwipeConstant);
        _host.Pointer.MoveTo(new Vector2(x, y));
        _host.Step();
        Assert.Equal(0f, touch.horizontalSwipeConstant);
        Assert.Null(touch.lastFrameMousePos);
        // back inside, still held: a fresh start without a jump
        _host.Pointer.MoveTo(new Vector2(300f, 300f));
        // The last position inside the view was x 320. Had it been kept, returning at 300 would
        // read as a 20 px swipe to the left; since it was cleared, this frame only records a new
        // starting point.
        _host.Step();
        Assert.Equal(0f, touch.horizontalSwipeConstant);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Builds a runner on an inactive object so that its limits, masks and sizes are in place
    /// before it is activated. Without a touch helper it gets no swipe, which is enough for the yaw
    /// and sensing tests. It runs at 5 units a second between x -2 and 2, senses within a 0.5
    /// sphere around itself and in a small box centred 1.5 units ahead, and looks for pickups in
    /// both.
    /// </summary>
    private RunnerPlayerController Runner(TouchControlHelper? touch = null)
    {
        var go = GameObject.CreateInactive("Runner");
        var r = go.AddComponent<RunnerPlayerController>();
        r.m_TouchControlHelper = touch;
        r.m_PlayerSpeed = 5f;
        r.m_LeftLimit = -2f;
        r.m_RightLimit = 2f;
        r.m_RotateMax = 30f;
        r.m_RaycastRadius = 0.5f;
        r.m_RaycastLayer = LayerMask.GetMask("Pickup");
        r.m_BoundingBoxCheckLayer = LayerMask.GetMask("Pickup");
        r.m_RaycastBoxSize = new Vector3(0.3f, 0.5f, 0.3f);
        r.m_RaycastBoxCenterOffset = new Vector3(0f, 0f, 1.5f);
        go.SetActive(true);
        return r;
    }

    /// <summary>
    /// The dead zone includes 0.1 itself on both sides. Past it the target is the whole m_RotateMax
    /// of 30 degrees, not a share of it, with the opposite sign to the swipe: 0.2 gives -30.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0f)]
    [InlineData(-0.05f, 0f)]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.1f, 0f)]
    [InlineData(0.2f, -30f)]
    [InlineData(-0.2f, 30f)]
    public void Yaw_targets_follow_the_swipe_past_a_dead_zone(float swipe, float expected) =>
        Assert.Equal(expected, Runner().YawTarget(swipe));

    [Fact]
    public void The_runner_moves_forward_by_time_sideways_per_frame_against_the_swipe_and_turns_into_it()
    {
        var touch = Touch();
        var runner = Runner(touch);
        _host.Step(); // start
        var before = runner.transform.position;
        // No pointer is pressed, so an enabled helper would reset the value written on the next
        // line to zero.
        touch.enabled = false; // hold the swipe value still
        touch.horizontalSwipeConstant = -0.2f;
        _host.Step();
        var p = runner.transform.position;
        // The swipe of -0.2 moves x by +0.2 in one frame, while z moves by 5 x 0.02 = 0.1.
        Assert.Equal(0.2f, p.X - before.X, 5);           // a per-frame step, not scaled by time
        Assert.Equal(5f * Dt, p.Z - before.Z, 5);

        // Sixty frames of 0.2 would carry the runner 12 units, far past the limit of 2, and also
        // give the yaw time to settle.
        _host.Step(60);
        Assert.Equal(2f, runner.transform.position.X);   // held at the right limit
        Assert.Equal(30f, Rotations.ToEuler(runner.transform.rotation).Y, 1); // turned fully into the turn

        touch.horizontalSwipeConstant = 5f; // a huge swipe is clamped to one unit a frame
        _host.Step();
        // From x 2 a swipe of 5 would reach -3 and be held at -2; the clamp to one unit leaves the
        // runner at 1 instead.
        Assert.Equal(1f, 2f - runner.transform.position.X, 4);
        touch.horizontalSwipeConstant = 0f;
        _host.Step(60);
        // DeltaAngle makes a yaw read as nearly 360 count as nearly zero, which a plain comparison
        // would reject.
        Assert.Equal(0f, Mathf.DeltaAngle(0f, Rotations.ToEuler(runner.transform.rotation).Y), 1);

        runner.canMoveHorizontally = false;
        touch.horizontalSwipeConstant = 0.5f;
        float x = runner.transform.position.X;
        _host.Step();
        // The runner stands at x 1, inside its limits, so a swipe of 0.5 would visibly move it if
        // the flag were ignored.
        Assert.Equal(x, runner.transform.position.X);
        runner.Active = false;
        runner.transform.position = new Vector3(7f, 0f, 0f);
        _host.Step();
        // Only x changes, from 7 to the limit 2. Z stays 0, which shows that the forward movement
        // has stopped although the limit still applies.
        Assert.Equal(new Vector3(2f, 0f, 0f), runner.transform.position); // still clamped while inactive
    }

    /// <summary>
    /// The box reaches 0.2 units from its centre, which decides whether a pickup touches the
    /// runner's sphere or its box in the sensing test.
    /// </summary>
    private static GameObject Pickup(string name, Vector3 at)
    {
        var go = new GameObject(name) { layer = PickupLayer };
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.4f, 0.4f);
        return go;
    }

    [Fact]
    public void Sensing_reports_each_new_object_once_and_again_after_another()
    {
        var runner = Runner();
        // Standing still keeps the sphere and the box in place, so only the changes made to the
        // pickups can cause an event.
        runner.m_PlayerSpeed = 0f;
        var hits = new List<string>();
        // The listener reads the hit object from the runner, so the runner has to set it before
        // raising the event.
        runner.RadiusHitEvent.AddListener(() => hits.Add("sphere:" + runner.RadiusHitObject!.name));
        runner.BoxHitEvent.AddListener(() => hits.Add("box:" + runner.BoundingBoxHitObject!.name));
        // This pickup spans z 0.1 to 0.5, inside the sphere but short of the box ahead. Five
        // frames of contact must still give a single event.
        var a = Pickup("a", new Vector3(0f, 0f, 0.3f));
        _host.Step(5);
        Assert.Equal(["sphere:a"], hits);

        var b = Pickup("b", new Vector3(0f, 0f, 1.5f)); // ahead, inside the box only
        _host.Step(3);
        Assert.Equal(["sphere:a", "box:b"], hits);

        a.SetActive(false);
        // With the first pickup switched off, this one becomes the sphere's latest object. That is
        // what lets the first be reported again when it returns.
        var c = Pickup("c", new Vector3(0.2f, 0f, 0f));
        _host.Step(2);
        a.SetActive(true);
        c.SetActive(false);
        _host.Step(2);
        // The box still touches its pickup throughout and adds nothing, so the sphere's changes do
        // not reset what the box remembers.
        Assert.Equal(["sphere:a", "box:b", "sphere:c", "sphere:a"], hits);
        _ = b;
    }

    /// <summary>
    /// Builds a stack whose slot i lies at z 1 + 0.5 x i in front of the owner. The step at the end
    /// is required: objects added before the component's first frame are refused, as the last test
    /// shows.
    /// </summary>
    private FrontalStackManager Stack(int min = 5, int max = 15)
    {
        var go = GameObject.CreateInactive("Stack");
        var s = go.AddComponent<FrontalStackManager>();
        s.m_GroundLayer = LayerMask.GetMask("Ground");
        s.m_InitialStackedObjectLocalPosition = new Vector3(0f, 0f, 1f);
        s.m_StackObjectOffset = new Vector3(0f, 0f, 0.5f);
        s.m_MinVerticalStackForCamera = min;
        s.m_MaxVerticalStackForCamera = max;
        go.SetActive(true);
        _host.Step();
        return s;
    }

    private static Transform Item(string name) => new GameObject(name).transform;

    /// <summary>
    /// The blend is (size - min) / (max - min), held between 0 and 1: for 5, 15 and 10 it is 5 / 10
    /// = 0.5. Equal bounds would divide by zero, so there a size below the bound gives 0 and one at
    /// it gives 1.
    /// </summary>
    [Theory]
    [InlineData(5, 15, 10, 0.5f)]
    [InlineData(5, 15, 2, 0f)]
    [InlineData(5, 15, 15, 1f)]
    [InlineData(5, 15, 30, 1f)]
    [InlineData(0, 4, 1, 0.25f)]
    [InlineData(3, 3, 2, 0f)]   // equal bounds: a step at the bound
    [InlineData(3, 3, 3, 1f)]
    public void The_camera_blend_maps_the_stack_size_between_its_bounds(int min, int max, int size, float expected)
    {
        var stack = Stack(min, max);
        for (int i = 0; i < size; i++) stack.AddStackedObject(Item("item" + i));
        _host.Step();
        Assert.Equal(expected, stack.cameraLerp, 5);
    }

    [Fact]
    public void The_stack_hugs_the_ground_and_ripples_from_front_to_back()
    {
        var ground = new GameObject("Ground") { layer = GroundLayer };
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 100f); // top at y = 0
        var stack = Stack();
        var items = Enumerable.Range(0, 4).Select(i => Item("item" + i)).ToArray();
        foreach (var t in items)
        {
            // Starting 3 units up means that ending at y 0 proves the ground was found, not that
            // the object was left alone.
            t.position = new Vector3(0f, 3f, 0f);
            stack.AddStackedObject(t);
        }
        _host.Step(60);
        for (int i = 0; i < items.Length; i++)
            Assert.True(Vector3.Distance(new Vector3(0f, 0f, 1f + 0.5f * i), items[i].position) < 1e-3f, items[i].name + " at " + items[i].position);

        // The owner steps sideways: the front object moves first and each further one lags the one before.
        stack.transform.position = new Vector3(1f, 0f, 0f);
        // Two frames are only 0.04 s, short enough to catch the objects while they are still
        // spread out by the ripple.
        _host.Step(2);
        var xs = items.Select(t => t.position.X).ToArray();
        for (int i = 1; i < xs.Length; i++) Assert.True(xs[i] < xs[i - 1], $"item {i} at {xs[i]} lags item {i - 1} at {xs[i - 1]}");
        Assert.True(xs[0] > 0.3f);
        _host.Step(60);
        Assert.All(items, t => Assert.Equal(1f, t.position.X, 3));

        // Over a ramp the objects lean with the surface.
        var ramp = new GameObject("Ramp") { layer = GroundLayer };
        ramp.transform.position = new Vector3(1f, 0f, 2f);
        // The turn makes the ramp rise toward +z, and its top comes through the ground near z
        // 1.66. Slot 0 at z 1 therefore stays over flat ground, while slot 3 at z 2.5 is over the
        // slope.
        ramp.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f);
        ramp.AddComponent<BoxCollider>().size = new Vector3(4f, 0.2f, 6f);
        _host.Step(60);
        var lean = Vector3.Transform(Vector3.UnitY, ramp.transform.rotation);
        // A dot product of 0.999 allows about 2.6 degrees of error, far less than the ramp's lean
        // of about 17 degrees, so flat and leaning objects cannot be confused.
        Assert.True(Vector3.Dot(items[3].up, lean) > 0.999f); // the last one stands on the ramp, the first on the flat
        Assert.True(Vector3.Dot(items[0].up, Vector3.UnitY) > 0.999f);
    }

    [Fact]
    public void Removing_takes_the_first_entry_and_throws_the_object_off()
    {
        var stack = Stack();
        // It needs a collider because removal is expected to switch that off; it has no Rigidbody,
        // so the one found later was added by the removal.
        var twice = Pickup("twice", Vector3.Zero).transform;
        var other = Item("other");
        stack.AddStackedObject(twice);
        stack.AddStackedObject(other);
        stack.AddStackedObject(twice);
        Assert.Same(stack.DampObjects[0], stack.GetDampObject(twice));

        stack.RemoveStackedObject(twice);
        // One of the two entries for the same object is gone and the order of the rest is kept.
        Assert.Equal([other, twice], stack.DampObjects.Select(d => d.transform));
        var body = twice.GetComponent<Rigidbody>()!;
        Assert.Equal(RigidbodyInterpolation.Interpolate, body.interpolation);
        Assert.Equal(9f, body.velocity.Y);
        // The object may be thrown to either side, so the test takes the size of the sideways
        // speed and then expects the spin around x to carry the same sign.
        Assert.Equal(3f, MathF.Abs(body.velocity.X));
        Assert.Equal(new Vector3(MathF.Sign(body.velocity.X), 3f, 0f), body.angularVelocity);
        Assert.False(twice.GetComponent<Collider>()!.enabled);

        stack.RemoveStackedObject(Item("stranger")); // not stacked: nothing
        Assert.Null(Item("x").GetComponent<Rigidbody>());
        // SimpleRemove takes the entry out without throwing the object, hence no Rigidbody
        // afterwards.
        Assert.True(stack.SimpleRemove(other));
        Assert.Null(other.GetComponent<Rigidbody>());
        Assert.Null(stack.GetDampObject(other));
    }

    [Fact]
    public void A_stack_emptied_or_broken_mid_ripple_goes_on()
    {
        var stack = Stack();
        var items = Enumerable.Range(0, 5).Select(i => Item("item" + i)).ToArray();
        foreach (var t in items) stack.AddStackedObject(t);
        stack.transform.position = new Vector3(3f, 0f, 0f);
        _host.Step(2);
        // The object is destroyed while the stack still holds an entry for it and the ripple is
        // under way; the stack must drop that entry by itself, leaving four.
        EngineObject.Destroy(items[1].gameObject);
        _host.Step(2);
        Assert.Equal(4, stack.DampObjects.Count);
        // The list still contains the destroyed object, whose entry is already gone, so this also
        // covers removing something that is no longer stacked.
        foreach (var t in items) stack.SimpleRemove(t);
        _host.Step(3);
        Assert.Empty(stack.DampObjects);
        Assert.Equal(0f, stack.cameraLerp);
        Assert.Equal(0, _log.Count(LogLevel.Error));
    }

    [Fact]
    public void Adding_before_the_first_frame_is_refused_with_a_warning()
    {
        // No frame is stepped after the component is added, so it has not started yet.
        var s = new GameObject("Stack").AddComponent<FrontalStackManager>();
        s.AddStackedObject(Item("early"));
        Assert.Empty(s.DampObjects);
        Assert.Single(_log.Texts(LogLevel.Warning));
    }
}
