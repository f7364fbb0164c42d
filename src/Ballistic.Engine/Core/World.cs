using System.Collections.Concurrent;
using System.Reflection;

namespace Ballistic.Engine;

/// <summary>
/// One running game: objects, scenes, time, routines, services and the frame loop.
/// <para>The frame (<see cref="RunFrame"/>), in this order:</para>
/// <list type="number">
/// <item>time advances (scaled and unscaled delta; a frame of 1 s or more is reported as it is);</item>
/// <item>pending <c>Start</c> calls;</item>
/// <item>fixed steps of 0.02 s from an accumulator of scaled time (at most <see cref="MaxFixedStepsPerFrame"/>
/// per frame, the excess is dropped): <c>FixedUpdate</c>, then each <see cref="IFixedStepSystem"/> (physics),
/// which delivers its contact callbacks after its step;</item>
/// <item><c>Update</c>;</item>
/// <item>routines;</item>
/// <item>each <see cref="IFrameSystem"/> (tweens);</item>
/// <item><c>LateUpdate</c>;</item>
/// <item>end of frame: queued destructions, then scene loads that are due.</item>
/// </list>
/// The host polls input before the frame and renders after it.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic] private static World? t_current;
    private static World? s_current;

    public const int MaxFixedStepsPerFrame = 8;

    private List<Component> _pendingStart = new();
    private List<Component> _startBatch = new();
    // Only components that are active and enabled are in the phase lists (they join at OnEnable and leave at
    // OnDisable): pools keep hundreds of inactive ones. A component that leaves leaves a hole (null), so a
    // phase in progress keeps its places; the holes are closed at the end of a frame once there are many.
    private readonly List<Component?> _fixedUpdaters = new();
    private readonly List<Component?> _updaters = new();
    private readonly List<Component?> _lateUpdaters = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<IFixedStepSystem> _fixedSystems = new();
    private readonly List<IFrameSystem> _frameSystems = new();
    private readonly Dictionary<Type, object> _services = new();
    private static readonly Action<Component> s_awake = static c => c.Awake();
    private static readonly Action<Component> s_onEnable = static c => c.OnEnable();
    private static readonly Action<Component> s_onDisable = static c => c.OnDisable();
    private int _phaseHoles;
    private float _fixedAccumulator;

    public World(IWallClock? clock = null, IRandomSource? random = null)
    {
        Clock = clock ?? new SystemWallClock();
        Random = random ?? new SeededRandom(Environment.TickCount);
        Scenes = new SceneManagerState(this);
        Routines = new RoutineRunner(this);
        StaticResets.RunAll();
        MakeCurrent();
    }

    /// <summary>The world the static facades (Time, Input, SceneManager, ...) talk to.</summary>
    public static World Current => t_current ?? s_current ?? throw new InvalidOperationException("No world is running.");

    public static bool HasCurrent => (t_current ?? s_current) is not null;

    public void MakeCurrent()
    {
        s_current = this;
        t_current = this;
    }

    public TimeState Time { get; } = new();
    public InputState Input { get; } = new();
    public ScreenState Screen { get; } = new();
    public IWallClock Clock { get; set; }
    public IRandomSource Random { get; set; }
    public SceneManagerState Scenes { get; }
    public RoutineRunner Routines { get; }

    /// <summary>Set by <see cref="Application.Quit"/>; the host ends its loop.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>Sees each frame's input and the application events before the world does (recording and replay), or null.</summary>
    public IFrameTap? Tap { get; set; }

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T GetOrAddService<T>(Func<T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = create();
        _services[typeof(T)] = created;
        if (created is IFixedStepSystem f) _fixedSystems.Add(f);
        if (created is IFrameSystem fr) _frameSystems.Add(fr);
        return created;
    }

    public void SetService<T>(T service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var old))
        {
            if (old is IFixedStepSystem f) _fixedSystems.Remove(f);
            if (old is IFrameSystem fr) _frameSystems.Remove(fr);
        }
        _services[typeof(T)] = service;
        if (service is IFixedStepSystem nf) _fixedSystems.Add(nf);
        if (service is IFrameSystem nfr) _frameSystems.Add(nfr);
    }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds (see the class summary for the order).</summary>
    public void RunFrame(float unscaledDelta)
    {
        MakeCurrent();
        FrameProfile.BeginFrame();
        Tap?.BeforeFrame(this, ref unscaledDelta);
        var time = Time;
        time.BeginFrame(unscaledDelta);

        RunPendingStarts();

        _fixedAccumulator += time.deltaTime;
        int steps = 0;
        while (_fixedAccumulator >= time.fixedDeltaTime && time.fixedDeltaTime > 0)
        {
            if (steps == MaxFixedStepsPerFrame)
            {
                _fixedAccumulator = 0;
                break;
            }
            _fixedAccumulator -= time.fixedDeltaTime;
            steps++;
            time.inFixedTimeStep = true;
            long t0 = FrameProfile.Now;
            RunPhase<FixedUpdateCall>(_fixedUpdaters);
            FrameProfile.Add(FramePart.FixedUpdate, t0);
            for (int i = 0; i < _fixedSystems.Count; i++)
            {
                try { _fixedSystems[i].FixedStep(time.fixedDeltaTime); }
                catch (Exception e) { ReportError(_fixedSystems[i], nameof(IFixedStepSystem.FixedStep), e); }
            }
            time.fixedTime += time.fixedDeltaTime;
            time.inFixedTimeStep = false;
            RunPendingStarts();
        }

        long t = FrameProfile.Now;
        RunPhase<UpdateCall>(_updaters);
        FrameProfile.Lap(FramePart.Update, ref t);
        Routines.Step();
        for (int i = 0; i < _frameSystems.Count; i++)
        {
            try { _frameSystems[i].Tick(); }
            catch (Exception e) { ReportError(_frameSystems[i], nameof(IFrameSystem.Tick), e); }
        }
        FrameProfile.Lap(FramePart.RoutinesAndTweens, ref t);
        RunPhase<LateUpdateCall>(_lateUpdaters);
        FrameProfile.Lap(FramePart.LateUpdate, ref t);

        FlushDestroyQueue();
        Scenes.ProcessLoads();
        FlushDestroyQueue();
        CompactLists();
        FrameProfile.Lap(FramePart.EndOfFrame, ref t);
    }

    /// <summary>Interpolation factor between the last two fixed steps, for drawing.</summary>
    public float FixedInterpolation => Time.fixedDeltaTime > 0 ? _fixedAccumulator / Time.fixedDeltaTime : 0;

    private interface IPhaseCall
    {
        string Name { get; }
        void Invoke(Component c);
    }

    private readonly struct FixedUpdateCall : IPhaseCall
    {
        public string Name => nameof(Component.FixedUpdate);
        public void Invoke(Component c) => c.FixedUpdate();
    }

    private readonly struct UpdateCall : IPhaseCall
    {
        public string Name => nameof(Component.Update);
        public void Invoke(Component c) => c.Update();
    }

    private readonly struct LateUpdateCall : IPhaseCall
    {
        public string Name => nameof(Component.LateUpdate);
        public void Invoke(Component c) => c.LateUpdate();
    }

    /// <summary>
    /// Calls one per-frame method of every started, active and enabled component in the list. An exception is
    /// logged as an error and the phase goes on with the next component. Components that join during the phase
    /// run from the next one.
    /// </summary>
    private static void RunPhase<TCall>(List<Component?> list) where TCall : struct, IPhaseCall
    {
        int count = list.Count;
        int i = 0;
        Component? current = null;
        while (i < count)
        {
            try
            {
                for (; i < count; i++)
                {
                    current = list[i];
                    if (current is null || !current.Started || !current.isActiveAndEnabled) continue;
                    default(TCall).Invoke(current);
                }
            }
            catch (Exception e)
            {
                // The one that threw, even if it left the list before it threw.
                ReportError(current!, default(TCall).Name, e);
                i++;
            }
        }
    }

    private void JoinPhases(Component c)
    {
        if ((c.Phases & ComponentPhases.FixedUpdate) != 0 && c.FixedSlot < 0) c.FixedSlot = Join(_fixedUpdaters, c);
        if ((c.Phases & ComponentPhases.Update) != 0 && c.UpdateSlot < 0) c.UpdateSlot = Join(_updaters, c);
        if ((c.Phases & ComponentPhases.LateUpdate) != 0 && c.LateSlot < 0) c.LateSlot = Join(_lateUpdaters, c);
    }

    private static int Join(List<Component?> list, Component c)
    {
        list.Add(c);
        return list.Count - 1;
    }

    private void LeavePhases(Component c)
    {
        if (c.FixedSlot >= 0) { Leave(_fixedUpdaters, c.FixedSlot, c); c.FixedSlot = -1; }
        if (c.UpdateSlot >= 0) { Leave(_updaters, c.UpdateSlot, c); c.UpdateSlot = -1; }
        if (c.LateSlot >= 0) { Leave(_lateUpdaters, c.LateSlot, c); c.LateSlot = -1; }
    }

    private void Leave(List<Component?> list, int slot, Component c)
    {
        if (slot < list.Count && ReferenceEquals(list[slot], c)) list[slot] = null;
        _phaseHoles++;
    }

    /// <summary>OnEnable is about to be called: the component takes part in the phases it has.</summary>
    private void MarkEnabled(Component c)
    {
        c.EnabledCalled = true;
        JoinPhases(c);
    }

    /// <summary>OnDisable is about to be called: the component leaves its phases.</summary>
    private void MarkDisabled(Component c)
    {
        c.EnabledCalled = false;
        LeavePhases(c);
    }

    /// <summary>Runs one callback; an exception is logged as an error and the caller goes on with the next.</summary>
    private static void Call(Component c, Action<Component> call, string phase)
    {
        try { call(c); }
        catch (Exception e) { ReportError(c, phase, e); }
    }

    internal static void ReportError(object source, string phase, Exception e)
    {
        var where = source is Component c ? c.GetType().Name + "." + phase + " on \"" + SafeName(c) + "\"" : source.GetType().Name + "." + phase;
        Debug.LogError(e.GetType().Name + " in " + where + ": " + e.Message + "\n" + e.StackTrace);
    }

    private static string SafeName(Component c) => c.gameObject is null ? "?" : c.gameObject.name;

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        // A component that is not active leaves the list until its OnEnable (QueueStart): pools keep hundreds of
        // inactive components that would otherwise be looked at every frame.
        // Components queued by a Start run in the same pass, after the batch.
        while (_pendingStart.Count > 0)
        {
            (_pendingStart, _startBatch) = (_startBatch, _pendingStart);
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                c.StartQueued = false;
                if (c.IsDestroyed || c.Started || !c.isActiveAndEnabled) continue;
                c.Started = true;
                Call(c, static c => c.Start(), nameof(Component.Start));
            }
            _startBatch.Clear();
        }
    }

    /// <summary>A component that has not started yet was enabled: it starts at the next pass.</summary>
    private void QueueStart(Component c)
    {
        if (c.Started || c.StartQueued) return;
        c.StartQueued = true;
        _pendingStart.Add(c);
    }

    // ---- lifecycle bookkeeping -------------------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        if (c is Transform) return;
        c.Phases = PhaseTable.For(c.GetType()).Phases;
        QueueStart(c);
        if (c.gameObject.activeInHierarchy)
        {
            c.Awoken = true;
            Call(c, s_awake, nameof(Component.Awake));
            if (!c.IsDestroyed && c.enabled && c.gameObject.activeInHierarchy && !c.EnabledCalled)
            {
                MarkEnabled(c);
                QueueStart(c);
                Call(c, s_onEnable, nameof(Component.OnEnable));
            }
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.IsDestroyed || !c.gameObject.activeInHierarchy) return;
        if (c.enabled)
        {
            if (!c.Awoken) { c.Awoken = true; Call(c, s_awake, nameof(Component.Awake)); }
            if (!c.EnabledCalled && c.enabled) { MarkEnabled(c); QueueStart(c); Call(c, s_onEnable, nameof(Component.OnEnable)); }
        }
        else if (c.EnabledCalled)
        {
            MarkDisabled(c);
            Call(c, s_onDisable, nameof(Component.OnDisable));
        }
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            // A callback that flipped the object back has already brought every component up to date.
            if (go.activeInHierarchy != active) return;
            var c = comps[i];
            if (c is Transform || c.IsDestroyed) continue;
            if (active)
            {
                if (!c.Awoken) { c.Awoken = true; Call(c, s_awake, nameof(Component.Awake)); }
                if (c.enabled && !c.EnabledCalled && !c.IsDestroyed) { MarkEnabled(c); QueueStart(c); Call(c, s_onEnable, nameof(Component.OnEnable)); }
            }
            else
            {
                Routines.StopAll(c);
                if (c.EnabledCalled) { MarkDisabled(c); Call(c, s_onDisable, nameof(Component.OnDisable)); }
            }
        }
        var children = go.transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (go.activeInHierarchy != active) return;
            var child = children[i].gameObject;
            if (child.activeSelf) OnHierarchyActiveChanged(child, active);
        }
    }

    internal void QueueDestroy(EngineObject obj)
    {
        if (!_destroyQueue.Contains(obj)) _destroyQueue.Add(obj);
    }

    /// <summary>Destroys at once (used by scene unloads and the end of the frame).</summary>
    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj is GameObject go) DestroyGameObject(go);
        else if (obj is Component c && c is not Transform) DestroyComponent(c, detach: true);
    }

    private void DestroyGameObject(GameObject go)
    {
        bool wasActive = go.activeInHierarchy;
        // children first, so that they still see their parent while they tear down
        var children = go.transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
            DestroyGameObject(children[i].gameObject);
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Transform || c.IsDestroyed) continue;
            if (wasActive && c.EnabledCalled) { MarkDisabled(c); Call(c, s_onDisable, nameof(Component.OnDisable)); }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Transform || c.IsDestroyed) continue;
            DestroyComponent(c, detach: false);
        }
        go.IsDestroyed = true;
        go.transform.IsDestroyed = true;
        Scenes.OnTagChanged(go, go.tag, null);
        var parent = go.transform.parent;
        if (parent is not null) parent.ChildList.Remove(go.transform);
        else Scenes.RemoveRoot(go);
    }

    private void DestroyComponent(Component c, bool detach)
    {
        Routines.StopAll(c);
        if (detach && c.EnabledCalled && c.gameObject.activeInHierarchy) { MarkDisabled(c); Call(c, s_onDisable, nameof(Component.OnDisable)); }
        if (c.Awoken) Call(c, static c => c.OnDestroy(), nameof(Component.OnDestroy));
        c.IsDestroyed = true;
        LeavePhases(c);
        if (detach) c.gameObject.DetachComponent(c);
    }

    private void FlushDestroyQueue()
    {
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var obj in batch) DestroyNow(obj);
        }
    }

    private void CompactLists()
    {
        // A hole costs a phase one test; closing them moves every entry after the first. So they are closed
        // once they make up a quarter of the lists.
        if (_phaseHoles * 4 < _fixedUpdaters.Count + _updaters.Count + _lateUpdaters.Count + 64) return;
        _phaseHoles = 0;
        Compact(_fixedUpdaters, static (c, i) => c.FixedSlot = i);
        Compact(_updaters, static (c, i) => c.UpdateSlot = i);
        Compact(_lateUpdaters, static (c, i) => c.LateSlot = i);
    }

    /// <summary>Closes the holes, keeping the order, and tells each component its new place.</summary>
    private static void Compact(List<Component?> list, Action<Component, int> setSlot)
    {
        int to = 0;
        for (int from = 0; from < list.Count; from++)
        {
            var c = list[from];
            if (c is null) continue;
            if (to != from)
            {
                list[to] = c;
                setSlot(c, to);
            }
            to++;
        }
        list.RemoveRange(to, list.Count - to);
    }

    // ---- application events ----------------------------------------------------------------

    public void SendApplicationFocus(bool hasFocus)
    {
        Tap?.ApplicationEvent(this, hasFocus ? RecordedHappening.FocusGained : RecordedHappening.FocusLost);
        Broadcast(c => c.OnApplicationFocus(hasFocus), nameof(Component.OnApplicationFocus));
    }

    /// <summary>Tells the components the game pauses or resumes; on a pause, stored preferences not saved yet are saved.</summary>
    public void SendApplicationPause(bool paused)
    {
        Tap?.ApplicationEvent(this, paused ? RecordedHappening.Paused : RecordedHappening.Resumed);
        Broadcast(c => c.OnApplicationPause(paused), nameof(Component.OnApplicationPause));
        if (paused) Prefs.SaveIfChanged();
    }

    /// <summary>Tells the components the game quits, then saves stored preferences not saved yet.</summary>
    public void SendApplicationQuit()
    {
        Tap?.ApplicationEvent(this, RecordedHappening.Quitting);
        Broadcast(static c => c.OnApplicationQuit(), nameof(Component.OnApplicationQuit));
        Prefs.SaveIfChanged();
    }

    private void Broadcast(Action<Component> call, string phase)
    {
        var targets = new List<Component>();
        Scenes.ForEachObject(go =>
        {
            if (!go.activeInHierarchy) return;
            foreach (var c in go.ComponentList)
                if (c is not Transform && c.isActiveAndEnabled) targets.Add(c);
        });
        foreach (var c in targets)
            if (!c.IsDestroyed) Call(c, call, phase);
    }

    /// <summary>Destroys every object (calling OnDisable and OnDestroy) and detaches the world.</summary>
    public void Dispose()
    {
        MakeCurrent();
        Scenes.DestroyAll();
        FlushDestroyQueue();
        foreach (var s in _services.Values)
            if (s is IDisposable d) d.Dispose();
        _services.Clear();
        if (ReferenceEquals(s_current, this)) s_current = null;
        if (ReferenceEquals(t_current, this)) t_current = null;
    }

    private sealed class PhaseTable
    {
        private static readonly ConcurrentDictionary<Type, PhaseTable> s_cache = new();
        public ComponentPhases Phases;

        public static PhaseTable For(Type t) => s_cache.GetOrAdd(t, static type => new PhaseTable
        {
            Phases = (Overrides(type, nameof(Component.FixedUpdate)) ? ComponentPhases.FixedUpdate : 0)
                | (Overrides(type, nameof(Component.Update)) ? ComponentPhases.Update : 0)
                | (Overrides(type, nameof(Component.LateUpdate)) ? ComponentPhases.LateUpdate : 0)
                | (Overrides(type, nameof(Component.OnCollisionEnter2D), typeof(Collision2D)) ? ComponentPhases.CollisionEnter2D : 0)
                | (Overrides(type, nameof(Component.OnTriggerEnter2D), typeof(Collider2D)) ? ComponentPhases.TriggerEnter2D : 0),
        });

        private static bool Overrides(Type type, string method, params Type[] parameters)
        {
            var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
            return m is not null && m.DeclaringType != typeof(Component);
        }
    }
}

/// <summary>The per-frame methods and contact callbacks a component type overrides.</summary>
[Flags]
internal enum ComponentPhases : byte
{
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    CollisionEnter2D = 8,
    TriggerEnter2D = 16,
}

/// <summary>A world service stepped once per fixed step, after FixedUpdate (the physics world).</summary>
public interface IFixedStepSystem
{
    void FixedStep(float dt);
}

/// <summary>A world service ticked once per frame, after routines and before LateUpdate (tweens).</summary>
public interface IFrameSystem
{
    void Tick();
}
