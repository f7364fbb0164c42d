/*
 * Pins down when component callbacks run, how activation spreads through a hierarchy, what a scene
 * load or a new world clears, and how transforms combine. Each test drives a HeadlessHost frame by
 * frame and compares the result with an exact expectation, often a log of callbacks in call order.
 * Those logs are static and outlive a test, so a test that reads one clears it first. The first
 * class covers the regular order of events; the second covers callbacks that switch, create or
 * destroy objects while the engine is still going through them.
 */
using Ballistic.Engine;

namespace Ballistic.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private class Recorder : Component
    {
        /// <summary>
        /// Shared by the recorders and the Physics service, so entries from different sources fall
        /// into one sequence and their relative order can be asserted.
        /// </summary>
        public static readonly List<string> Log = new();
        protected string Id = "a";
        protected internal override void Awake() => Log.Add(Id + ":Awake");
        protected internal override void OnEnable() => Log.Add(Id + ":OnEnable");
        protected internal override void Start() => Log.Add(Id + ":Start");
        protected internal override void FixedUpdate() => Log.Add(Id + ":FixedUpdate");
        protected internal override void Update() => Log.Add(Id + ":Update");
        protected internal override void LateUpdate() => Log.Add(Id + ":LateUpdate");
        protected internal override void OnDisable() => Log.Add(Id + ":OnDisable");
        protected internal override void OnDestroy() => Log.Add(Id + ":OnDestroy");
    }

    private sealed class Physics : IFixedStepSystem
    {
        public void FixedStep(float dt) => Recorder.Log.Add("physics");
    }

    [Fact]
    public void FrameRunsPhasesInDocumentedOrder()
    {
        Recorder.Log.Clear();
        _host.World.SetService(new Physics());
        // A frame of 0.02 s gives exactly one fixed step here, which is why the expected lists
        // hold a single FixedUpdate and a single physics entry per frame.
        _host.FrameDelta = 0.02f;
        var go = new GameObject("x");
        go.AddComponent<Recorder>();
        // Awake and OnEnable run inside AddComponent, before any frame; Start waits for the next
        // step.
        Assert.Equal(["a:Awake", "a:OnEnable"], Recorder.Log);

        _host.Step();
        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start", "a:FixedUpdate", "physics", "a:Update", "a:LateUpdate"], Recorder.Log);

        Recorder.Log.Clear();
        EngineObject.Destroy(go);
        Assert.False(go.IsDestroyed); // deferred to the end of the frame
        _host.Step();
        // The object still gets a complete frame after Destroy, and only then OnDisable followed
        // by OnDestroy.
        Assert.Equal(["a:FixedUpdate", "physics", "a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy"], Recorder.Log);
        Assert.True(go.IsDestroyed);

        Recorder.Log.Clear();
        _host.Step();
        // The service belongs to the world and not to the destroyed object, so it keeps stepping
        // alone.
        Assert.Equal(["physics"], Recorder.Log);
    }

    [Fact]
    public void InactiveObjectWakesOnFirstActivationAndDisableStopsUpdates()
    {
        Recorder.Log.Clear();
        var go = GameObject.CreateInactive("x");
        go.AddComponent<Recorder>();
        _host.Step();
        Assert.Empty(Recorder.Log);

        go.SetActive(true);
        _host.Step();
        // This test leaves FrameDelta at its default, so the number of fixed steps in a frame is
        // not part of the expectation and those entries are filtered out.
        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:LateUpdate"], Recorder.Log.Where(l => !l.Contains("Fixed")));

        Recorder.Log.Clear();
        go.SetActive(false);
        _host.Step();
        Assert.Equal(["a:OnDisable"], Recorder.Log);

        // Back again: no second Start.
        Recorder.Log.Clear();
        go.SetActive(true);
        _host.Step();
        Assert.DoesNotContain("a:Start", Recorder.Log);

        // A component disabled from the start starts on the frame after it is first enabled.
        Recorder.Log.Clear();
        // This recorder logs under the same id as the first one. The first has already started and
        // the log was just cleared, so an "a:Start" from here on can only come from this one.
        var other = new GameObject("y").AddComponent<Recorder>();
        other.enabled = false;
        _host.Step(3);
        Assert.DoesNotContain("a:Start", Recorder.Log);
        other.enabled = true;
        _host.Step();
        Assert.Single(Recorder.Log, l => l == "a:Start");
    }

    [Fact]
    public void ChildOfInactiveParentIsInactiveInHierarchy()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        parent.SetActive(false);
        // The object's own flag is untouched by its parent; only the combined state, which needs
        // the flag of each ancestor too, turns false.
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);

        // Three levels: every change of a flag or a parent reaches the whole subtree, and only it.
        var grand = new GameObject("g");
        grand.transform.SetParent(child.transform);
        var off = new GameObject("off");
        off.transform.SetParent(child.transform);
        off.SetActive(false);
        Assert.False(grand.activeInHierarchy);
        parent.SetActive(true);
        Assert.True(grand.activeInHierarchy);
        // Its ancestors are active again, but its own flag is still off, so it must not come back
        // with the rest of the subtree.
        Assert.False(off.activeInHierarchy);
        var shelf = GameObject.CreateInactive("shelf");
        // Moving below an inactive parent has to switch off the moved object and its descendants,
        // although none of their own flags change.
        child.transform.SetParent(shelf.transform);
        Assert.False(child.activeInHierarchy);
        Assert.False(grand.activeInHierarchy);
        child.transform.SetParent(null);
        Assert.True(grand.activeInHierarchy);
        off.SetActive(true);
        Assert.True(off.activeInHierarchy);
        EngineObject.Destroy(child);
        _host.Step();
        // Destroying the child takes its subtree along at the end of the frame, so the grandchild
        // no longer counts as active.
        Assert.False(grand.activeInHierarchy);
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsNextFrame()
    {
        Recorder.Log.Clear();
        var go = new GameObject("x");
        var spawner = go.AddComponent<Spawner>();
        _host.Step();
        // The spawner adds the component during Update, so it wakes and is enabled at once, but
        // gets neither Start nor Update in that same frame.
        Assert.Equal(["b:Awake", "b:OnEnable"], Recorder.Log.Where(l => l.StartsWith("b:")));
        _host.Step();
        Assert.Contains("b:Start", Recorder.Log);
        // Two frames have run, yet only the second one updated the new component.
        Assert.Equal(1, Recorder.Log.Count(l => l == "b:Update"));
        Assert.True(spawner.Spawned);
    }

    private sealed class Spawner : Component
    {
        public bool Spawned;
        protected internal override void Update()
        {
            // Without this guard each frame would add another RecorderB, and the "b" entries would
            // no longer describe a single component.
            if (Spawned) return;
            Spawned = true;
            gameObject.AddComponent<RecorderB>();
        }
    }

    private sealed class RecorderB : Recorder
    {
        /// <summary>
        /// The constructor runs after the base field is set to "a" and before AddComponent can call
        /// Awake, so even the first entry carries "b".
        /// </summary>
        public RecorderB() => Id = "b";
    }

    [Fact]
    public void LongFrameRunsCappedFixedStepsAndReportsItsLength()
    {
        var go = new GameObject("x");
        var counter = go.AddComponent<FixedCounter>();
        _host.StepDelta(1.5f);
        Assert.Equal(1.5f, Time.unscaledDeltaTime);
        // The frame reports its full 1.5 s, while the fixed steps it triggers stop at the cap.
        Assert.Equal(World.MaxFixedStepsPerFrame, counter.Steps);
        counter.Steps = 0;
        _host.StepDelta(0.02f);
        Assert.Equal(1, counter.Steps); // the excess was dropped, not carried over
    }

    [Fact]
    public void TimeScaleZeroStopsFixedStepsAndScaledTime()
    {
        var counter = new GameObject("x").AddComponent<FixedCounter>();
        Time.timeScale = 0;
        _host.RunSeconds(1);
        Assert.Equal(0, counter.Steps);
        // An exact zero is possible because the scale was set before the first frame of this fresh
        // world; unscaled time is a sum of many frame lengths, so the next check leaves room for
        // rounding.
        Assert.Equal(0f, Time.time);
        Assert.True(Time.unscaledTime > 0.99f);
    }

    private sealed class FixedCounter : Component
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void ApplicationEventsReachActiveComponents()
    {
        var go = new GameObject("x");
        var c = go.AddComponent<AppEvents>();
        _host.World.SendApplicationFocus(false);
        _host.World.SendApplicationPause(true);
        _host.World.SendApplicationQuit();
        // No frame is stepped: the events reach the component directly from the Send calls. A bool
        // joined to a string reads "False" or "True", hence the capitals.
        Assert.Equal(["focus:False", "pause:True", "quit"], c.Seen);
    }

    private sealed class AppEvents : Component
    {
        public readonly List<string> Seen = new();
        protected internal override void OnApplicationFocus(bool hasFocus) => Seen.Add("focus:" + hasFocus);
        protected internal override void OnApplicationPause(bool paused) => Seen.Add("pause:" + paused);
        protected internal override void OnApplicationQuit() => Seen.Add("quit");
    }

    [Fact]
    public void SceneLoadKeepsPersistentObjectsAndReplacesTheRest()
    {
        int built = 0;
        // The builder runs when the scene is loaded, not when it is registered; the counter shows
        // both that it waited and that it ran once.
        SceneManager.RegisterScene("S", () => { built++; new GameObject("scene-object"); });
        var keeper = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        var doomed = new GameObject("doomed");

        var op = SceneManager.LoadSceneAsync("S");
        Assert.False(op.isDone); // replaced at the end of the next frame
        Assert.Equal(0, built);
        _host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1, built);
        Assert.True(doomed.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.NotNull(GameObject.Find("scene-object"));
        Assert.Equal("S", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void WorldResetsMarkedStatics()
    {
        ResetProbe.Value = 42;
        using var next = new HeadlessHost();
        // Building the second host is enough to run the methods marked ResetOnNewWorld, so the 42
        // is gone before that host steps a frame.
        Assert.Equal(0, ResetProbe.Value);
        // Makes this test's own world current again after another host was built, before that host
        // is disposed on leaving the method.
        _host.World.MakeCurrent();
    }

    [Fact]
    public void A_throwing_reset_is_logged_and_the_other_resets_still_run()
    {
        using var log = new LogRecorder();
        // The error is provoked on purpose, so console output is off while the recorder collects
        // it.
        Debug.ConsoleEnabled = false;
        ResetProbe.Value = 42;
        FailingResetProbe.ThrowNext = true;
        // The resets run while the host is built, so it can be disposed at once.
        using (new HeadlessHost()) { }
        Debug.ConsoleEnabled = true;
        _host.World.MakeCurrent();
        Assert.Equal(0, ResetProbe.Value);
        Assert.Single(log.Errors, e => e.Contains("reset boom"));
    }

    [Fact]
    public void TransformWorldAndLocalAgree()
    {
        var parent = new GameObject("p");
        parent.transform.position = new System.Numerics.Vector3(10, 0, 0);
        parent.transform.zAngle = 90;
        parent.transform.localScale = new System.Numerics.Vector3(2, 2, 1);
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new System.Numerics.Vector3(1, 0, 0);
        var p = child.transform.position;
        // The child's local (1, 0, 0) is scaled by 2 to (2, 0, 0), turned by 90 degrees to (0, 2,
        // 0), then moved by the parent's position to (10, 2, 0).
        Assert.Equal(10, p.X, 3);
        Assert.Equal(2, p.Y, 3);
        Assert.Equal(90, child.transform.zAngle, 2);

        // Leaving the parent with this option recomputes the local values so that the world
        // position stays at (10, 2, 0); the earlier SetParent with false kept the local values
        // instead.
        child.transform.SetParent(null, worldPositionStays: true);
        Assert.Equal(10, child.transform.position.X, 3);
        Assert.Equal(2, child.transform.position.Y, 3);
    }

    [Fact]
    public void World_values_follow_every_change_up_the_chain_after_they_were_read()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var c = new GameObject("c").transform;
        b.SetParent(a, false);
        c.SetParent(b, false);
        c.localPosition = new System.Numerics.Vector3(1, 0, 0);
        Assert.Equal(1, c.position.X, 4);

        // Fields written directly, at each level, each after a read.
        a.localPosition.X = 5;
        // Assigning X alone calls no property setter, so a world value cached by the read above
        // must still be found out of date: 5 + 1 = 6.
        Assert.Equal(6, c.position.X, 4);
        b.localScale = new System.Numerics.Vector3(3, 3, 1);
        // The scale of b stretches the child's offset but not the position of a: 5 + 3 * 1 = 8.
        Assert.Equal(8, c.position.X, 4);
        a.localRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, MathF.PI / 2);
        // A quarter turn about z swings the offset (3, 0) to (0, 3), giving (5, 3).
        Assert.Equal(5, c.position.X, 4);
        Assert.Equal(3, c.position.Y, 4);
        c.localPosition.Y = 1;
        // The local (1, 1) becomes (3, 3) by scale and (-3, 3) by rotation, so x is 5 - 3 = 2.
        Assert.Equal(2, c.position.X, 4);

        // Moved to another parent, and the inverse agrees with the matrix.
        var d = new GameObject("d").transform;
        d.position = new System.Numerics.Vector3(-10, 0, 0);
        c.SetParent(d, false);
        // The local (1, 1) is kept under the new parent, which has no turn or scale: -10 + 1 = -9.
        Assert.Equal(-9, c.position.X, 4);
        Assert.Equal(1, c.position.Y, 4);
        c.position = new System.Numerics.Vector3(0, 0, 0);
        // Setting the world position solves for the local one: 0 - (-10) = 10.
        Assert.Equal(10, c.localPosition.X, 4);
        var back = System.Numerics.Vector3.Transform(System.Numerics.Vector3.Transform(new System.Numerics.Vector3(1, 2, 3), c.localToWorldMatrix), c.worldToLocalMatrix);
        Assert.Equal(2, back.Y, 4);
    }
}

public sealed class LifecycleEdgeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Probe : Component
    {
        public static readonly List<string> Log = new();
        public string Id = "";
        public Action<Probe>? Enabled, Disabled, Destroyed;
        /// <summary>
        /// The entry is written before the hook runs, so callbacks the hook sets off appear after
        /// the one that caused them.
        /// </summary>
        protected internal override void OnEnable() { Log.Add(Id + ":OnEnable"); Enabled?.Invoke(this); }
        protected internal override void Update() => Log.Add(Id + ":Update");
        protected internal override void OnDisable() { Log.Add(Id + ":OnDisable"); Disabled?.Invoke(this); }
        protected internal override void OnDestroy() { Log.Add(Id + ":OnDestroy"); Destroyed?.Invoke(this); }
    }

    /// <summary>
    /// The probe is built with its hooks before it is attached, because adding to an active object
    /// calls OnEnable inside AddComponent and hooks set later would miss it.
    /// </summary>
    private static Probe Add(GameObject go, string id, Action<Probe>? enabled = null, Action<Probe>? disabled = null)
        => go.AddComponent(new Probe { Id = id, Enabled = enabled, Disabled = disabled });

    [Fact]
    public void Deactivating_inside_OnEnable_leaves_the_other_components_disabled_and_balanced()
    {
        Probe.Log.Clear();
        var go = GameObject.CreateInactive("x");
        bool once = true;
        // The flag makes the hook act once, so the second activation below can complete.
        Add(go, "a", enabled: p => { if (once) { once = false; p.gameObject.SetActive(false); } });
        Add(go, "b");
        go.SetActive(true);
        // The object went inactive before b had its turn. Since b was never enabled, it gets no
        // OnDisable either.
        Assert.Equal(["a:OnEnable", "a:OnDisable"], Probe.Log);

        Probe.Log.Clear();
        go.SetActive(true);
        Assert.Equal(["a:OnEnable", "b:OnEnable"], Probe.Log);
    }

    [Fact]
    public void Reactivating_inside_OnDisable_leaves_every_component_enabled_once()
    {
        Probe.Log.Clear();
        var go = new GameObject("x");
        bool once = true;
        Add(go, "a", disabled: p => { if (once) { once = false; p.gameObject.SetActive(true); } });
        Add(go, "b");
        // Adding to an active object has already logged both OnEnable calls; they are dropped so
        // that only the switching below is compared.
        Probe.Log.Clear();
        go.SetActive(false);
        // The object is active again before b is reached, so b stays enabled throughout and logs
        // nothing.
        Assert.Equal(["a:OnDisable", "a:OnEnable"], Probe.Log);
        Assert.True(go.activeInHierarchy);
        _host.Step();
        // Both update once; a component enabled again updates after those that stayed enabled.
        Assert.Equal(["a:OnDisable", "a:OnEnable", "b:Update", "a:Update"], Probe.Log);
    }

    private sealed class Counter : Component
    {
        public int Updates, FixedUpdates;
        public Action<Counter>? OnUpdate;
        protected internal override void Update() { Updates++; OnUpdate?.Invoke(this); }
        protected internal override void FixedUpdate() => FixedUpdates++;
    }

    [Fact]
    public void Components_switched_on_and_off_every_frame_update_exactly_while_enabled()
    {
        // Pools switch hundreds of objects on and off: every frame, each component updates once if it is
        // enabled and active, and never while it is not, however often it was switched in between.
        var random = new Random(5);
        var counters = new List<Counter>();
        var expected = new int[300];
        for (int i = 0; i < expected.Length; i++) counters.Add(new GameObject("c" + i).AddComponent<Counter>());
        _host.Step();
        // The first frame updated each counter once before the expectations start, so the counts
        // go back to zero.
        foreach (var c in counters) c.Updates = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            for (int i = 0; i < counters.Count; i++)
            {
                int flips = random.Next(4);
                for (int f = 0; f < flips; f++)
                {
                    // Two independent flags are toggled, up to three times per frame, and a
                    // component updates only if both end up on.
                    if (random.Next(2) == 0) counters[i].enabled = !counters[i].enabled;
                    else counters[i].gameObject.SetActive(!counters[i].gameObject.activeSelf);
                }
                // Read after the last toggle and before the step, since this is the state the
                // frame will see.
                if (counters[i].isActiveAndEnabled) expected[i]++;
            }
            _host.Step();
        }
        for (int i = 0; i < counters.Count; i++) Assert.Equal(expected[i], counters[i].Updates);
    }

    [Fact]
    public void A_component_switched_off_by_an_earlier_one_in_the_same_phase_is_not_called()
    {
        var first = new GameObject("first").AddComponent<Counter>();
        var second = new GameObject("second").AddComponent<Counter>();
        var third = new GameObject("third").AddComponent<Counter>();
        _host.Step();
        // The three update in the order they were created, so this hook changes the other two
        // before their turn in the same phase.
        first.OnUpdate = _ => { second.gameObject.SetActive(false); third.enabled = false; third.enabled = true; };
        int secondBefore = second.Updates, thirdBefore = third.Updates;
        _host.Step();
        Assert.Equal(secondBefore, second.Updates);
        // Switched off and on again during the phase: it updates from the next frame, once per frame.
        Assert.Equal(thirdBefore, third.Updates);
        // Left in place, the hook would switch the third off and on in each frame, and it would
        // miss its turn again.
        first.OnUpdate = null;
        _host.Step();
        Assert.Equal(thirdBefore + 1, third.Updates);
        Assert.Equal(secondBefore, second.Updates);
    }

    [Fact]
    public void A_child_taken_out_of_a_kept_hierarchy_stays_kept()
    {
        SceneManager.RegisterScene("S", () => { });
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        EngineObject.DontDestroyOnLoad(child); // keeps its whole hierarchy
        var plain = new GameObject("plain");
        var plainChild = new GameObject("plain child");
        plainChild.transform.SetParent(plain.transform);

        child.transform.SetParent(null);
        // This pair goes through the same detaching without being kept, which shows that detaching
        // alone does not save an object.
        plainChild.transform.SetParent(null);
        SceneManager.LoadScene("S");

        Assert.False(root.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.Equal("DontDestroyOnLoad", child.scene.name);
        // No frame is stepped after LoadScene, so the old scene must already be gone when the call
        // returns.
        Assert.True(plain.IsDestroyed);
        Assert.True(plainChild.IsDestroyed);
    }

    [Fact]
    public void Objects_made_while_a_scene_unloads_go_with_it()
    {
        Probe.Log.Clear();
        SceneManager.RegisterScene("S", () => { });
        var doomed = new GameObject("doomed").AddComponent(new Probe { Id = "a" });
        Probe? spawned = null;
        // This runs while the old scene is being torn down, when a new object could slip through
        // into the next scene.
        doomed.Destroyed = _ => spawned = new GameObject("effect").AddComponent(new Probe { Id = "s" });

        SceneManager.LoadScene("S");
        // Gives a surviving "s" probe the chance to log an Update, which the check below would
        // catch.
        _host.Step();

        Assert.NotNull(spawned);
        Assert.True(spawned!.IsDestroyed);
        Assert.DoesNotContain("s:Update", Probe.Log);
        // The scene's builder creates nothing, so any root found here would be a leftover.
        Assert.Empty(SceneManager.GetActiveScene().GetRootGameObjects());
    }
}

internal static class ResetProbe
{
    public static int Value;

    [ResetOnNewWorld]
    private static void Reset() => Value = 0;
}

internal static class FailingResetProbe
{
    public static bool ThrowNext;

    [ResetOnNewWorld]
    private static void Reset()
    {
        if (!ThrowNext) return;
        // Cleared before throwing, so that only one new world meets the failure and later ones
        // reset normally.
        ThrowNext = false;
        throw new InvalidOperationException("reset boom");
    }
}
