/*
 * Checks that a world with nothing happening allocates no managed memory per frame, with or
 * without a camera. The test fills the world with counting components, looping coroutines and
 * lookups by name and tag, steps the host until one-off costs are paid, then measures 600 further
 * frames. The counts kept by the coroutines and the lookups are asserted too, so a zero cannot
 * come from work that never ran.
 */
using System.Collections;
using Ballistic.Engine;

namespace Ballistic.Engine.Tests.Core;

public sealed class FrameAllocationTests : IDisposable
{
    private readonly HeadlessHost _host = new() { RenderFrames = true, Renderer = { DrawsNothing = false } };

    public void Dispose() => _host.Dispose();

    private sealed class Ticker : Component
    {
        public int Ticks;
        protected internal override void FixedUpdate() => Ticks++;
        protected internal override void Update() => Ticks++;
        protected internal override void LateUpdate() => Ticks++;
    }

    /// <summary>Looks objects up by name and tag every frame, as components waiting for a partner do.</summary>
    private sealed class Seeker : Component
    {
        public int Found;
        protected internal override void Update()
        {
            if (GameObject.Find("ticker 199") is not null) Found++;
            // Both lookups have to miss for this count to rise, so a working seeker adds two per
            // frame: one for the hit above, one for the misses.
            if (GameObject.Find("nobody") is null && GameObject.FindWithTag("nothing") is null) Found++;
        }
    }

    private sealed class Looper : Component
    {
        /// <summary>
        /// One wait object serves each lap of Timed; creating it inside the loop would itself
        /// allocate and spoil the measurement.
        /// </summary>
        private readonly WaitForSeconds _wait = new(0.05f);
        public int Laps;

        protected internal override void Start()
        {
            StartRoutine(EveryFrame());
            StartRoutine(Timed());
            StartRoutine(Nested());
        }

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                Laps++;
                yield return null;
            }
        }

        private IEnumerator Timed()
        {
            while (true)
            {
                Laps++;
                yield return _wait;
            }
        }

        private IEnumerator Nested()
        {
            yield return Inner();
        }

        private IEnumerator Inner()
        {
            while (true)
            {
                Laps++;
                yield return null;
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_idle_world_allocates_nothing_per_frame(bool withCamera)
    {
        if (withCamera)
        {
            var cam = new GameObject("camera") { tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>();
        }
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("ticker " + i);
            go.AddComponent<Ticker>();
            if (i % 50 == 0) go.AddComponent<DiscRenderer>();
        }
        var looper = new GameObject("looper").AddComponent<Looper>();
        var seeker = new GameObject("seeker").AddComponent<Seeker>();
        _host.Step(120); // warm up: JIT, list growth, first starts

        long allocated = SteadyAllocation.Bytes(() => _host.Step(600), warmUps: 1);

        // EveryFrame and Nested each add one lap per frame, 1200 over 600 frames, and Timed adds
        // its own on top.
        Assert.True(looper.Laps > 1200);
        Assert.True(seeker.Found >= 1200);
        Assert.Equal(0, allocated);
    }
}
