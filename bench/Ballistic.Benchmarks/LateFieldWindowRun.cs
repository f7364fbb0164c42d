using System.Diagnostics;
using System.Numerics;
using Ballistic.Engine;
using Ballistic.Engine.Raylib;
using Ballistic.Game;
using Ballistic.Game.Scenes;

namespace Ballistic.Benchmarks;

/// <summary>
/// The late field of <see cref="LateFieldRun"/> in the real window (run it under a display, e.g. xvfb-run):
/// the game starts as a player's would, the field gets its guns, balls and bills once "Dev" has settled, then
/// the window runs at 60 frames a second and the frames after a warm-up are timed from one frame to the next.
/// </summary>
public static class LateFieldWindowRun
{
    private const float SettleSeconds = 5f;
    private const int WarmupFrames = 120;

    /// <summary>With <paramref name="screenshot"/>, the window runs a fixed number of frames and saves its last one there.</summary>
    /// <summary><paramref name="msaa"/> null lets the window choose by its renderer.</summary>
    public static void Run(int frames, bool? msaa, int fps, string? screenshot = null)
    {
        Ballistic.Engine.Debug.ConsoleEnabled = false;
        string dataDir = Path.Combine(Path.GetTempPath(), "ballistic-bench-window-" + Guid.NewGuid().ToString("N"));
        Application.SetPersistentDataPath(dataDir);
        try
        {
            using var host = new RaylibHost(RaylibHost.DefaultWidth, RaylibHost.DefaultHeight, audio: false, msaa: msaa) { FrameRateCap = fps };
            if (Environment.GetEnvironmentVariable("BALLISTIC_RENDER_CACHE") is { } cache)
            {
                host.Renderer.CachesStatic = cache != "off";
                host.Renderer.ChecksCache = cache == "check";
            }
            if (Environment.GetEnvironmentVariable("BALLISTIC_STAMPS") == "off") host.Renderer.UsesStampPictures = false;
            string leftOut = Environment.GetEnvironmentVariable("BALLISTIC_LEAVE_OUT") ?? "";
            host.Renderer.LeaveOut(leftOut);
            GameScenes.RegisterAll();
            SceneManager.LoadScene(GameScenes.Boot);
            var driverObject = new GameObject("LateFieldDriver");
            GameObject.DontDestroyOnLoad(driverObject);
            var driver = driverObject.AddComponent<Driver>();
            driver.Frames = frames;
            driver.Host = host;
            driver.ClosesItself = screenshot is null;
            // The field comes up about 6 s in: a screenshot run draws that, the warm-up and the timed frames.
            host.Run(screenshot is null ? 0 : 7 * 60 + WarmupFrames + frames, screenshot);
            var times = driver.Intervals;
            if (times.Count == 0)
            {
                Console.WriteLine("late-field-window: the field never came up");
                return;
            }
            times.Sort();
            double median = times[times.Count / 2], p99 = times[(int)(times.Count * 0.99)];
            int late = times.Count(t => t > 1000.0 / 60 * 1.5);
            Console.WriteLine(FormattableString.Invariant(
                $"field: {driver.GunsPlaced} guns, {driver.BallsInPlay} balls, {driver.BillsOut} bills; msaa {(host.Msaa.On ? "on" : "off")}, frame cap {(fps == 0 ? "none" : fps.ToString())}{(leftOut.Length > 0 ? "; not drawn: " + leftOut : "")}"));
            Console.WriteLine(FormattableString.Invariant(
                $"render cache: {host.Renderer.Cache.Hits} of {host.Renderer.Cache.Frames} frames from it, {host.Renderer.Cache.Redraws} redraws, {host.Renderer.Cache.CachedCalls} calls held; checked {host.Renderer.Cache.Checked}, differed {host.Renderer.Cache.Differed} (at most {host.Renderer.Cache.MostPixelsDiffering} pixels, by at most {host.Renderer.Cache.LargestDifference})"));
            Console.WriteLine(FormattableString.Invariant(
                $"stamps: {host.Renderer.StampPictures} pictures ({host.Renderer.StampBakes} drawn) in a {host.Renderer.StampAtlasSize}x{host.Renderer.StampAtlasSize} atlas"));
            Console.WriteLine(FormattableString.Invariant(
                $"late-field-window: {times.Count} frames, {1000.0 / times.Average():F1} fps, frame median {median:F2} ms, p99 {p99:F2} ms, {late} frames over 25 ms, process CPU {driver.Cores:F2} cores, {driver.CpuMsPerFrame:F2} ms a frame, main thread {driver.MainMsPerFrame:F2} ms a frame"));
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private sealed class Driver : Component
    {
        public int Frames;
        public RaylibHost? Host;
        public bool ClosesItself = true;
        public readonly List<double> Intervals = new();
        public int GunsPlaced, BallsInPlay, BillsOut;
        private readonly SeededRandom _random = new(11);
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private float _inDev;
        private bool _built;
        private int _frames;
        private double _last = -1;
        private TimeSpan _cpuAtStart;
        private double _mainAtStart;
        private double _wallAtStart;

        /// <summary>Processor time of the main thread (the game's update and the draw calls handed to GL) per timed frame, in milliseconds.</summary>
        public double MainMsPerFrame;

        /// <summary>Processor time of the whole process over the timed frames, in cores.</summary>
        public double Cores;

        /// <summary>The same per timed frame, in milliseconds.</summary>
        public double CpuMsPerFrame;

        protected internal override void Update()
        {
            var pooler = ObjectPooler.Instance;
            if (!_built)
            {
                if (SceneManager.GetActiveScene().name != GameScenes.Dev || pooler is null || TurretManager.Instance is not { } roster) return;
                _inDev += Time.unscaledDeltaTime;
                if (_inDev < SettleSeconds) return;
                LateFieldRun.PlaceGuns(roster);
                if (GameObject.FindObjectOfType<BallKiller>() is { } killer)
                {
                    LateFieldRun.FillBills(killer, _random);
                    BillsOut = killer.createdDollars.Count;
                }
                var guns = new List<GameObject>();
                GameObject.FindGameObjectsWithTag(Turret.TAG, guns);
                GunsPlaced = guns.Count;
                _built = true;
            }
            var balls = pooler!.m_PoolableObjectDictionary[PooleableObject.Ball].m_LockedObjects;
            LateFieldRun.TopUpBalls(pooler, balls, _random);
            BallsInPlay = balls.Count;

            double now = _clock.Elapsed.TotalMilliseconds;
            if (_frames == WarmupFrames)
            {
                _cpuAtStart = Environment.CpuUsage.TotalTime;
                _mainAtStart = ThreadCpuMs();
                _wallAtStart = now;
            }
            if (_frames++ >= WarmupFrames && _last >= 0)
            {
                Intervals.Add(now - _last);
                double cpu = (Environment.CpuUsage.TotalTime - _cpuAtStart).TotalMilliseconds;
                Cores = cpu / Math.Max(1, now - _wallAtStart);
                CpuMsPerFrame = cpu / Intervals.Count;
                MainMsPerFrame = (ThreadCpuMs() - _mainAtStart) / Intervals.Count;
            }
            _last = now;
            if (ClosesItself && Intervals.Count >= Frames) Host?.RequestClose();
        }

        private struct TimeSpec
        {
            public long Seconds, Nanoseconds;
        }

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
        private static extern int ClockGetTime(int clock, out TimeSpec time);

        /// <summary>This thread's processor time in milliseconds (CLOCK_THREAD_CPUTIME_ID); 0 where there is no such clock.</summary>
        private static double ThreadCpuMs()
        {
            if (!OperatingSystem.IsLinux()) return 0;
            return ClockGetTime(3, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;
        }
    }
}
