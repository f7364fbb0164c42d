/*
 * Plays the kit demo scene on a headless host with a scripted pointer, and checks the scene
 * selection and the parts of the kit that the game scene uses. The constructor redirects saved
 * data to a temporary folder, creates the host and registers the scenes, which has to happen
 * before a test loads one by name. Tests then advance time through _host and read the scene's
 * objects, while _log collects messages so that unexpected errors and warnings can be checked at
 * the end.
 */
using System.Numerics;
using Ballistic.Engine;
using Ballistic.Game.Scenes;

namespace Ballistic.Game.Tests.Kit;

/// <summary>The kit demo played headless with a scripted swipe, and the pieces the game scene takes from the kit.</summary>
public sealed class KitSceneTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance keeps saved data from leaking between tests or runs.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ballistic-kit-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;
    /// <summary>
    /// Field initializers run before the constructor body, so messages logged while the host starts
    /// are captured too.
    /// </summary>
    private readonly LogCapture _log = new();

    public KitSceneTests()
    {
        Application.SetPersistentDataPath(_dir);
        _host = new HeadlessHost();
        _host.RenderFrames = true;
        _host.Renderer.DrawsNothing = false; // every drawable runs too
        GameScenes.RegisterAll();
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        Application.SetPersistentDataPath(null);
        // A folder that was never created also ends here, since the exception for a missing
        // directory is an IOException.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_runner_follows_a_swipe_stacks_pickups_passes_gates_and_its_skill_fires_on_its_cooldown()
    {
        SceneManager.LoadScene(GameScenes.Kit);
        var runner = GameObject.Find("Runner")!;
        var controller = runner.GetComponent<RunnerPlayerController>()!;
        var stack = runner.GetComponent<FrontalStackManager>()!;
        var shockwave = runner.GetComponent<KitShockwaveSkill>()!;
        var demo = GameObject.FindObjectOfType<KitDemo>()!;

        _host.RunSeconds(3f); // straight ahead over the pickups laid on the middle lane
        Assert.True(stack.DampObjects.Count >= 4, "stacked " + stack.DampObjects.Count);
        Assert.Equal(0f, runner.transform.position.X, 3);
        var cam = Camera.main!;
        Assert.Equal(cam.GetComponent<SnapCameraX>()!.snapValue, cam.transform.position.X); // the camera's x stays pinned

        // A drag to the right steers right and turns the runner into the turn.
        _host.Pointer.Press(new Vector2(200f, 300f));
        // The press gets its own frame, so the moves that follow count as a drag from x = 200.
        _host.Step();
        float yaw = 0f;
        for (int i = 1; i <= 15; i++)
        {
            _host.Pointer.MoveTo(new Vector2(200f + 10f * i, 300f));
            _host.Step();
            // Euler angles run from 0 to 360, so 10 is a turn to the right and 350 one to the
            // left, which counts as 0. The largest value is kept because the runner may straighten
            // again before the drag ends.
            yaw = MathF.Max(yaw, Rotations.ToEuler(runner.transform.rotation).Y is var y && y < 180f ? y : 0f);
        }
        _host.Pointer.Release();
        _host.Step();
        Assert.True(runner.transform.position.X > 0.5f, "the runner went right: " + runner.transform.position.X);
        Assert.True(yaw > 5f, "the runner turned right: " + yaw);
        Assert.InRange(runner.transform.position.X, controller.m_LeftLimit, controller.m_RightLimit);
        Assert.Equal(cam.GetComponent<SnapCameraX>()!.snapValue, cam.transform.position.X);

        _host.RunSeconds(40f);
        Assert.True(demo.gatesPassed >= 2, "gates " + demo.gatesPassed);
        Assert.True(shockwave.skillInfo.level >= 1, "the gates levelled the skill up");
        Assert.True(shockwave.Fired >= 8, "fired " + shockwave.Fired);
        Assert.Equal(0, _log.Count(LogLevel.Error));
        // Only warnings that mention memory are tolerated, as they depend on the machine running
        // the test.
        Assert.DoesNotContain(_log.Texts(LogLevel.Warning), w => !w.Contains("memory", StringComparison.Ordinal));
        // The course reuses its pieces: a long run keeps a bounded number of them alive.
        Assert.InRange(GameObject.FindObjectOfType<KitCourse>()!.LiveCount, 5, 80);
    }

    [Fact]
    public void A_piece_laid_out_again_from_the_pool_is_new_to_the_sensors()
    {
        SceneManager.LoadScene(GameScenes.Kit);
        _host.Step(2);
        var runner = GameObject.Find("Runner")!.GetComponent<RunnerPlayerController>()!;
        var course = GameObject.FindObjectOfType<KitCourse>()!;
        var gate = course.Take(KitPiece.Gate, new Vector3(0f, 0f, 50f))!;
        // Makes the runner remember the gate as already hit. If that memory outlived the trip
        // through the pool, the reused gate would look like one already dealt with.
        runner.BoundingBoxHitObject = gate;
        course.Return(gate);
        Assert.Same(gate, course.Take(KitPiece.Gate, new Vector3(0f, 0f, 80f)));
        Assert.Null(runner.BoundingBoxHitObject);
        Assert.Equal(new Vector3(0f, 0f, 80f), gate.transform.position);
        Assert.True(gate.activeSelf);
    }

    [Fact]
    public void The_kit_scene_is_started_by_name_and_an_unknown_name_starts_the_game()
    {
        LaunchOptions.Apply(Parse("--scene", "kit"));
        Assert.Equal(GameScenes.Kit, GameScenes.StartScene);
        LaunchOptions.Apply(Parse("--scene", "nowhere"));
        // An unknown name does not keep the kit chosen just before; it goes back to the boot scene
        // and logs one warning.
        Assert.Equal(GameScenes.Boot, GameScenes.StartScene);
        Assert.Single(_log.Texts(LogLevel.Warning));
        LaunchOptions.Reset();
        Assert.Equal(GameScenes.Boot, GameScenes.StartScene);
    }

    private static CommandLine Parse(params string[] args)
    {
        // The parser's own error text becomes the failure message when the arguments are refused.
        Assert.True(CommandLine.TryParse(args, out var cl, out var error), error);
        return cl;
    }

    [Fact]
    public void The_game_scene_sets_quality_and_frame_pacing_and_its_backdrop_drifts()
    {
        // A fixed memory reading makes the chosen quality level independent of the machine. The
        // frame rate starts at 30 so that the 60 checked below must have been set by the scene.
        SystemInfo.memoryReader = () => 4000;
        Application.targetFrameRate = 30;
        SceneManager.LoadScene(GameScenes.Boot);
        // The boot scene moves on to the game scene by itself, so the test waits up to 5 seconds
        // for the switch.
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().name == GameScenes.Dev, 5));
        _host.Step(2);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(0, QualitySettings.vSyncCount);

        var backdrop = GameObject.Find("Backdrop")!.GetComponent<QuadRenderer>()!;
        var before = backdrop.material!.mainTextureOffset;
        _host.RunSeconds(2f);
        var moved = backdrop.material.mainTextureOffset - before;
        // Over two seconds these bounds allow a drift of 0.015 to 0.05 texture lengths per second.
        Assert.True(moved.Y > 0.03f && moved.Y < 0.1f, "a slow drift: " + moved);
    }
}
