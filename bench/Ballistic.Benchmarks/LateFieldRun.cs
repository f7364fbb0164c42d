using System.Diagnostics;
using System.Numerics;
using Ballistic.Engine;
using Ballistic.Game;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using Quaternion = System.Numerics.Quaternion;

namespace Ballistic.Benchmarks;

/// <summary>
/// A late-game field run headless: 40 guns of mixed levels, 300 balls in play, 130 bills and the bullets the
/// guns fire. It reports the game frame's cost (median), one raw Aether step of the same bodies and fixtures
/// (median, <see cref="RawFieldMirror"/>, timed in stretches spread over the same run), and the bytes allocated
/// per steady frame. Balls the collector takes are topped up between timed batches. The game frame is the
/// whole world frame (updates, fixed steps with physics and contacts, routines, tweens, late updates) plus the
/// headless render pass, which skips its drawables for the null renderer; what the drawables cost when they
/// run (as in a window) is timed apart, into a null renderer that runs them all.
/// </summary>
public static class LateFieldRun
{
    public const int Guns = 40;
    public const int Balls = 300;
    public const int Bills = 130;
    private const int Batch = 10;
    private const int RawSettle = 5;
    private const int RawSteps = 25;
    private const int MirrorWarmUpStretches = 80;

    public static void Run(int frames, bool sampleAllocations = false)
    {
        using var sampler = sampleAllocations ? new AllocationSampler() : null;
        using var fixture = new DevSceneFixture();
        var host = fixture.Host;
        var random = new SeededRandom(11);
        var roster = TurretManager.Instance ?? throw new InvalidOperationException("no gun roster in the field");
        var pooler = ObjectPooler.Instance ?? throw new InvalidOperationException("no object pooler in the field");
        var killer = GameObject.FindObjectOfType<BallKiller>();
        PlaceGuns(roster);
        var balls = pooler.m_PoolableObjectDictionary[PooleableObject.Ball].m_LockedObjects;
        TopUpBalls(pooler, balls, random);
        if (killer is not null) FillBills(killer, random);

        // Warm-up: code compiled at its final tier, pools grown to their working size.
        for (int i = 0; i < 2000 / Batch; i++)
        {
            host.Step(Batch);
            TopUpBalls(pooler, balls, random);
        }

        var times = new List<double>();
        var rawTimes = new List<double>();
        var batchAllocs = new List<long>();
        long bytes = 0, rawBytes = 0;
        int rawSteps = 0;
        int measured = 0, bulletsSeen = 0;
        var sw = new Stopwatch();
        int batches = Math.Max(1, frames / Batch);
        var mirror = new RawFieldMirror(Physics2D.World);
        float dt = Time.fixedDeltaTime;
        long ignored = 0;
        // The mirror's first stretches fill its contact pools and bring its code to its final tier: the game's
        // world has a broad phase of its own, so the engine's stock one runs only here and must warm up by itself.
        for (int i = 0; i < MirrorWarmUpStretches; i++) mirror.Run(RawSettle, RawSteps, dt, new List<double>(), ref ignored);
        int fixtures = mirror.EnabledFixtures, gameFixtures = mirror.SourceEnabledFixtures;
        // The runtime hands its allocation ticks over late, so the sample covers the whole timed loop's main
        // thread: the game frames and the benchmark's own top-ups between batches.
        sampler?.Start();
        FrameProfile.Clear();
        int stepsBefore = Physics2D.World.stepCount;
        for (int b = 0; b < batches; b++)
        {
            if (b % 10 == 0)
            {
                mirror.Run(RawSettle, RawSteps, dt, rawTimes, ref rawBytes);
                rawSteps += RawSteps;
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            FrameProfile.On = true;
            sw.Restart();
            host.Step(Batch);
            sw.Stop();
            FrameProfile.On = false;
            long batchBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += batchBytes;
            batchAllocs.Add(batchBytes);
            measured += Batch;
            bulletsSeen += BulletsInFlight(pooler);
            times.Add(sw.Elapsed.TotalMilliseconds * 1000 / Batch);
            TopUpBalls(pooler, balls, random);
        }
        sampler?.Stop();
        int gameSteps = Physics2D.World.stepCount - stepsBefore;
        double insideStep = gameSteps > 0 ? FrameProfile.Ticks[(int)FramePart.PhysicsStep] * 1e6 / Stopwatch.Frequency / gameSteps : 0;
        var parts = string.Join(", ", Enumerable.Range(0, (int)FramePart.Count).Select(i =>
            FormattableString.Invariant($"{(FramePart)i} {FrameProfile.Ticks[i] * 1e6 / Stopwatch.Frequency / measured:F0}")));
        var drawing = new NullRenderer { DrawsNothing = false };
        var drawTimes = new List<double>();
        for (int i = 0; i < 40; i++)
        {
            sw.Restart();
            for (int k = 0; k < Batch; k++) host.RenderPass.Render(host.World, drawing);
            sw.Stop();
            if (i >= 10) drawTimes.Add(sw.Elapsed.TotalMilliseconds * 1000 / Batch);
        }
        drawTimes.Sort();
        int drawables = host.RenderPass.LastDrawCount;
        if (sampler is not null)
            foreach (var (type, ticks, sampled) in sampler.Report().Take(25))
                Console.WriteLine(FormattableString.Invariant($"allocation ticks: {ticks,5} {sampled / 1024,8} KB  {type}"));
        times.Sort();
        double game = times[times.Count / 2];
        double bullets = (double)bulletsSeen / batches;
        int inPlay = balls.Count;
        int billsOut = killer?.createdDollars.Count ?? 0;

        rawTimes.Sort();
        double raw = rawTimes[rawTimes.Count / 2];
        Console.WriteLine(FormattableString.Invariant(
            $"field: {Guns} guns, {inPlay} balls, {billsOut} bills, {bullets:F1} bullets in flight on average; {measured} frames of {host.FrameDelta * 1000:F2} ms"));
        Console.WriteLine(FormattableString.Invariant(
            $"raw world: {fixtures} fixtures in enabled bodies (game {gameFixtures}), {(double)rawBytes / rawSteps:F0} bytes/step allocated inside Aether; game p99 {times[(int)(times.Count * 0.99)]:F0} us/frame"));
        batchAllocs.Sort();
        Console.WriteLine("game frame parts (us per frame): " + parts);
        Console.WriteLine(FormattableString.Invariant(
            $"allocation: {batchAllocs.Count(a => a == 0)} of {batchAllocs.Count} batches of {Batch} frames allocated nothing; median batch {batchAllocs[batchAllocs.Count / 2]} B, largest {batchAllocs[^1]} B"));
        Console.WriteLine(FormattableString.Invariant(
            $"game steps: {gameSteps} in {measured} frames, {insideStep:F0} us per step inside Aether's step (the raw world's step, on the game's own world); mean game frame {times.Average():F0} us, {insideStep * gameSteps / measured:F0} us of it inside Aether's step"));
        Console.WriteLine(FormattableString.Invariant(
            $"game frame: world frame (updates, fixed steps, physics, contacts, routines, tweens) and the headless render pass, which draws nothing; running all {drawables} drawables into a null renderer, not part of it, takes {drawTimes[drawTimes.Count / 2]:F0} us/frame"));
        Console.WriteLine(FormattableString.Invariant(
            $"late-field: game {game:F0} us/frame, raw {raw:F0} us/step, ratio {game / raw:F2}, {(double)bytes / measured:F0} bytes/frame"));
    }

    internal static void PlaceGuns(TurretManager roster)
    {
        var area = roster.fieldArea;
        int levels = TurretTable.Current.Count;
        for (int i = 0; i < Guns; i++)
        {
            int col = i % 8, row = i / 8;
            float x = area.horizontalMin + (area.horizontalMax - area.horizontalMin) * (col + 0.5f) / 8f;
            float y = area.verticalMin + (area.verticalMax - area.verticalMin) * (row + 0.5f) / 5f;
            var t = roster.CreateTurret(i % levels, new Vector3(x, y, 0));
            t?.GetComponent<Turret>()?.OnReleased();
        }
    }

    internal static void TopUpBalls(ObjectPooler pooler, List<GameObject> balls, SeededRandom random)
    {
        while (balls.Count < Balls)
        {
            var at = new Vector3(-4.2f + random.NextFloat() * 8.4f, -2f + random.NextFloat() * 7f, 0);
            var go = pooler.SpawnObject(PooleableObject.Ball, at, Quaternion.Identity);
            var ball = go.GetComponent<BallNew>();
            if (ball is null) return;
            ball.Initialize(1 + random.NextFloat() * 500);
            ball.InitialPipeHit();
            var rb = go.GetComponent<Rigidbody2D>();
            if (rb is not null) rb.velocity = new Vector2(random.NextFloat() * 4f - 2f, random.NextFloat() * 4f - 2f);
        }
    }

    internal static void FillBills(BallKiller killer, SeededRandom random)
    {
        for (int i = 0; i < 400 && killer.createdDollars.Count < Bills; i++)
            killer.HandleDollarCreation(new Vector3(-4f + random.NextFloat() * 8f, -3f, 0), 1e6, Vector2.Zero, 0);
    }

    private static PooleableObject[]? s_bulletKinds;

    private static int BulletsInFlight(ObjectPooler pooler)
    {
        // The kinds are found once: naming an enum value boxes it.
        s_bulletKinds ??= pooler.m_PoolableObjectDictionary.Select(e => e.Key)
            .Where(k => k.ToString().StartsWith("Bullet", StringComparison.Ordinal) || k == PooleableObject.CloneBullet).ToArray();
        int n = 0;
        foreach (var kind in s_bulletKinds)
            if (pooler.m_PoolableObjectDictionary.TryGetValue(kind, out var pool)) n += pool.m_LockedObjects.Count;
        return n;
    }
}
