/*
 * Makes callbacks, routines, frame systems and a scene builder throw on purpose inside a headless
 * world, then checks two things: what the log recorder caught, and that bystanders missed nothing.
 * The bystanders are Counter and PauseCounter components or a counting routine, whose totals must
 * match the number of frames stepped. Thrower fails in the one callback named by its static Phase,
 * which a test sets before creating it. The constructor and Dispose switch the shared console
 * output off and on around each test.
 */
using System.Collections;
using Ballistic.Engine;

namespace Ballistic.Engine.Tests.Core;

/// <summary>A throwing component, routine or system is logged and the frame goes on for everyone else.</summary>
public sealed class CallbackErrorTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly LogRecorder _log = new();

    public CallbackErrorTests()
    {
        // The setting is static and outlives the test, so Dispose has to turn it back on. The
        // recorder, made by its field initialiser, is already listening at this point.
        Debug.ConsoleEnabled = false;
        // At 0.02 s a frame the world makes one fixed step per frame, which lets the tests expect
        // equal Fixed and Updates counts.
        _host = new HeadlessHost(frameDelta: 0.02f);
    }

    public void Dispose()
    {
        // The host goes first, so the recorder is still there while the world is torn down.
        _host.Dispose();
        _log.Dispose();
        Debug.ConsoleEnabled = true;
    }

    private sealed class Counter : Component
    {
        public int Fixed, Updates, Late, Starts;
        protected internal override void Start() => Starts++;
        protected internal override void FixedUpdate() => Fixed++;
        protected internal override void Update() => Updates++;
        protected internal override void LateUpdate() => Late++;
    }

    private sealed class Thrower : Component
    {
        /// <summary>
        /// Static so that it can be set before AddComponent hands back the instance; otherwise a
        /// failure in Awake could not be arranged.
        /// </summary>
        public static string Phase = "";
        private void Fail(string phase)
        {
            if (Phase == phase) throw new InvalidOperationException("boom in " + phase);
        }
        protected internal override void Awake() => Fail("Awake");
        protected internal override void OnEnable() => Fail("OnEnable");
        protected internal override void Start() => Fail("Start");
        protected internal override void FixedUpdate() => Fail("FixedUpdate");
        protected internal override void Update() => Fail("Update");
        protected internal override void LateUpdate() => Fail("LateUpdate");
        protected internal override void OnDisable() => Fail("OnDisable");
        protected internal override void OnDestroy() => Fail("OnDestroy");
        protected internal override void OnApplicationPause(bool paused) => Fail("OnApplicationPause");
    }

    private sealed class PauseCounter : Component
    {
        public int Pauses;
        protected internal override void OnApplicationPause(bool paused) => Pauses++;
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    [InlineData("OnApplicationPause")]
    public void A_throwing_callback_is_logged_and_the_others_still_run(string phase)
    {
        Thrower.Phase = phase;
        // One counter is made before the thrower and one after it, so a loop cut short by the
        // exception shows up whichever way it runs.
        var before = new GameObject("before").AddComponent<Counter>();
        var pausedBefore = before.gameObject.AddComponent<PauseCounter>();
        var thrower = new GameObject("thrower").AddComponent<Thrower>();
        var after = new GameObject("after").AddComponent<Counter>();
        var pausedAfter = after.gameObject.AddComponent<PauseCounter>();

        _host.Step(3);
        // Stepping alone does not reach every phase. This call triggers OnApplicationPause,
        // switching the object off and on triggers OnDisable and OnEnable, and Destroy with the
        // frames after it triggers OnDestroy.
        _host.World.SendApplicationPause(true);
        thrower.gameObject.SetActive(false);
        thrower.gameObject.SetActive(true);
        EngineObject.Destroy(thrower.gameObject);
        _host.Step(2);

        foreach (var c in new[] { before, after })
        {
            Assert.Equal(1, c.Starts);
            // Three frames before the destruction and two after it make five.
            Assert.Equal(5, c.Updates);
            Assert.Equal(5, c.Late);
            Assert.Equal(5, c.Fixed);
        }
        Assert.Equal(1, pausedBefore.Pauses);
        Assert.Equal(1, pausedAfter.Pauses);
        // Destruction must complete even when OnDisable or OnDestroy is the callback that throws.
        Assert.True(thrower.IsDestroyed);
        Assert.True(thrower.gameObject.IsDestroyed);
        Assert.NotEmpty(_log.Errors);
        // The number of errors is left open, but each must name the chosen phase, so a follow-on
        // failure elsewhere would be noticed.
        Assert.All(_log.Errors, e => Assert.Contains("boom in " + phase, e));
        Thrower.Phase = "";
    }

    private sealed class Owner : Component;

    private static IEnumerator FailsOnSecondFrame()
    {
        yield return null;
        throw new InvalidOperationException("routine boom");
    }

    private static IEnumerator FailsAtOnce()
    {
        throw new InvalidOperationException("routine boom");
#pragma warning disable CS0162
        // Never reached, but a yield makes this method an iterator. Without it the exception would
        // leave the call itself, before StartRoutine had a routine to run.
        yield break;
#pragma warning restore CS0162
    }

    private static IEnumerator CountFrames(int[] frames)
    {
        while (true)
        {
            frames[0]++;
            yield return null;
        }
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_stopped_and_the_others_go_on()
    {
        var owner = new GameObject("o").AddComponent<Owner>();
        var frames = new int[1];
        var failing = owner.StartRoutine(FailsOnSecondFrame());
        var failingAtOnce = owner.StartRoutine(FailsAtOnce());
        owner.StartRoutine(CountFrames(frames));

        _host.Step(4);

        Assert.False(failing.IsRunning);
        Assert.False(failingAtOnce.IsRunning);
        // StartRoutine runs a routine up to its first yield at once, so the count is 1 before the
        // first frame and 5 after four.
        Assert.Equal(5, frames[0]);
        Assert.Equal(2, _log.Errors.Count(e => e.Contains("routine boom")));
        // Both failed routines have been removed; the counting one is left.
        Assert.Equal(1, _host.World.Routines.Count);
    }

    private sealed class FailingSystem : IFrameSystem, IFixedStepSystem
    {
        public void Tick() => throw new InvalidOperationException("tick boom");
        public void FixedStep(float dt) => throw new InvalidOperationException("step boom");
    }

    [Fact]
    public void A_throwing_frame_or_fixed_system_is_logged_and_late_update_still_runs()
    {
        _host.World.SetService(new FailingSystem());
        var counter = new GameObject("c").AddComponent<Counter>();
        _host.Step(3);
        Assert.Equal(3, counter.Late);
        Assert.Equal(3, counter.Fixed);
        // Three errors in three frames: a system that throws stays registered and is called again
        // in the next frame.
        Assert.Equal(3, _log.Errors.Count(e => e.Contains("tick boom")));
        Assert.Equal(3, _log.Errors.Count(e => e.Contains("step boom")));
    }

    [Fact]
    public void A_throwing_scene_builder_is_logged_and_the_load_still_completes()
    {
        SceneManager.RegisterScene("Broken", () =>
        {
            new GameObject("made before the fault");
            throw new InvalidOperationException("builder boom");
        });
        var counter = new GameObject("c").AddComponent<Counter>();
        // The counter has to outlive the scene change; its three late updates show that the load
        // cost no frame.
        EngineObject.DontDestroyOnLoad(counter);
        var op = SceneManager.LoadSceneAsync("Broken");
        _host.Step(3);
        Assert.True(op.isDone);
        Assert.Equal("Broken", SceneManager.GetActiveScene().name);
        // What the builder made before it threw is kept, not rolled back.
        Assert.NotNull(GameObject.Find("made before the fault"));
        Assert.Equal(3, counter.Late);
        Assert.Single(_log.Errors, e => e.Contains("builder boom"));
    }
}
