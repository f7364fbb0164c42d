using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game.Tests.Guns;

/// <summary>Guns aiming, firing and reloading, bullets flying and hitting, flashes and hit effects, all drawn: steady play allocates nothing.</summary>
public sealed class GunAllocationTests : IDisposable
{
    private readonly GunWorld _w = new();

    public void Dispose() => _w.Dispose();

    private sealed class CountingTarget : Component, IShootable
    {
        public int hits;
        public void OnShot(Vector3 position, float dmg, float multiplier) => hits++;
    }

    [Fact]
    public void SteadyShootingAllocatesNothing()
    {
        _w.Host.RenderFrames = true;
        _w.Host.Renderer.DrawsNothing = false; // the guns' drawables run too
        var targets = new List<CountingTarget>();
        for (int i = 0; i < 4; i++)
        {
            var t = _w.Target(new Vector3(-3 + 2 * i, 1.5f, 0));
            var counter = t.gameObject.AddComponent<CountingTarget>();
            EngineObject.Destroy(t);
            targets.Add(counter);
        }
        for (int i = 0; i < 4; i++) _w.Gun(new Vector3(-3 + 2 * i, 0, 0), level: i * 3);

        // Warm-up: pools grow to their working size, recoil sequences are built once.
        _w.Host.RunSeconds(20);
        // The sound pools still spawn and hand back, silently: starting and stopping a sound in the engine's audio
        // path allocates a few bytes of its own, which is not the guns' doing.
        foreach (var entry in _w.Pooler.m_PoolableObjectDictionary)
            foreach (var copy in entry.Value.m_FreeObjects)
                if (copy.GetComponent<PoolableSound>() is { } sound) sound.audioSource = null;
        _w.Host.RunSeconds(5);
        long bytes = SteadyAllocation.Bytes(() => _w.Host.RunSeconds(5), warmUps: 0);
        Assert.True(targets.Sum(t => t.hits) > 40, "the guns did not keep shooting");
        Assert.Equal(0, bytes);
    }
}
