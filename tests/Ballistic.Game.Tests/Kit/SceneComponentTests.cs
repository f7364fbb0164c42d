/*
 * Checks small scene components one at a time in a headless host with 0.1 s frames, so a 0.3 s
 * fade takes three steps and a speed of 0.5 moves 0.05 a frame. A test sets up its objects, steps
 * the host so that they start and update, and then reads the camera, material, animator or global
 * settings they wrote to. Where a component needs its fields at start, its object is created
 * inactive and activated last. The log capture is used to prove that a fault is reported once and
 * not on every frame.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game.Tests.Kit;

/// <summary>Quality by memory, the layer rule, the scrolling texture, the camera x pin, the animation helpers and the hierarchy search.</summary>
public sealed class SceneComponentTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameDelta: 0.1f);
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The tag is what marks this camera as the main one; the quality test then expects the helper
    /// to set its shadows and post-processing without being given a reference.
    /// </summary>
    private static Camera MainCamera()
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// The rows sit on both sides of each bound: below 6500 MB is low, from 6500 to 8499 medium,
    /// from 8500 high. Only high turns on the camera's shadows and post-processing.
    /// </summary>
    [Theory]
    [InlineData(4096, QualitySettingsHellper.Quality.low, 0, false)]
    [InlineData(6499, QualitySettingsHellper.Quality.low, 0, false)]
    [InlineData(6500, QualitySettingsHellper.Quality.medium, 1, false)]
    [InlineData(8499, QualitySettingsHellper.Quality.medium, 1, false)]
    [InlineData(8500, QualitySettingsHellper.Quality.high, 2, true)]
    [InlineData(32768, QualitySettingsHellper.Quality.high, 2, true)]
    public void Quality_follows_the_machines_memory(int megabytes, QualitySettingsHellper.Quality expected, int level, bool effects)
    {
        // Replacing the reader fixes the memory size, so the result does not depend on the machine
        // that runs the test.
        SystemInfo.memoryReader = () => megabytes;
        // Both this and the frame rate start at values other than the expected 0 and 60, so the
        // checks below prove that the helper wrote them.
        QualitySettings.vSyncCount = 1;
        Application.targetFrameRate = 30;
        var cam = MainCamera();
        var helper = new GameObject("Quality").AddComponent<QualitySettingsHellper>();
        _host.Step();

        Assert.Equal(expected, helper.chosen);
        Assert.Equal(level, QualitySettings.GetQualityLevel());
        Assert.Equal(effects, cam.renderShadows);
        Assert.Equal(effects, cam.renderPostProcessing);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(0, QualitySettings.vSyncCount);
        Assert.Equal(0, _log.Count(LogLevel.Warning));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Memory_that_cannot_be_read_gives_medium_with_one_warning(bool throws)
    {
        // Reading can fail in two ways, by throwing or by giving null, and both must end in the
        // same fallback.
        SystemInfo.memoryReader = throws ? () => throw new IOException("no /proc") : () => null;
        MainCamera();
        var helper = new GameObject("Quality").AddComponent<QualitySettingsHellper>();
        // Three frames give a warning repeated on each frame the chance to show.
        _host.Step(3);
        Assert.Equal(QualitySettingsHellper.Quality.medium, helper.chosen);
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        Assert.Single(_log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void The_real_memory_reading_parses_meminfo()
    {
        // The value is in kB and the result in whole MB: 16384000 / 1024 = 16000. The wanted entry
        // comes second here, so it has to be found by its name and not its place.
        Assert.Equal(16000, SystemInfo.ParseMemInfo(["MemFree: 1 kB", "MemTotal:       16384000 kB"]));
        // A value that is not a number, or no entry at all, gives null and no exception, which is
        // the case the quality helper treats as medium.
        Assert.Null(SystemInfo.ParseMemInfo(["MemTotal: lots kB"]));
        Assert.Null(SystemInfo.ParseMemInfo([]));
        Assert.True(SystemInfo.systemMemorySize > 0, "this machine's memory reads");
    }

    [Fact]
    public void The_layer_rule_makes_layer_2_pass_through_itself_in_3D_only()
    {
        // The pair must collide beforehand, or the check after adding the component would prove
        // nothing.
        Assert.False(Physics3D.GetIgnoreLayerCollision(2, 2));
        // No step follows, so the rule has to take effect while the component is being added.
        new GameObject("Rules").AddComponent<SetPhysicsLayersMatrix>();
        Assert.True(Physics3D.GetIgnoreLayerCollision(2, 2));
        Assert.False(Physics3D.GetIgnoreLayerCollision(2, 3));
        Assert.False(Physics2D.GetIgnoreLayerCollision(2, 2));
    }

    [Fact]
    public void The_offsetter_scrolls_its_material_from_zero_without_bound()
    {
        // The material and the component start from different non-zero offsets, so the result
        // shows that neither survives the start.
        var material = new Material("backdrop") { mainTextureOffset = new Vector2(5f, 5f) };
        var go = GameObject.CreateInactive("Backdrop");
        var o = go.AddComponent<Offsetter>();
        o.material = material;
        o.speed = new Vector2(0.5f, -2f);
        o.offset = new Vector2(9f, 9f);
        go.SetActive(true);
        _host.Step(); // Start resets the offset, then the first frame adds 0.1 s of speed
        Assert.Equal(new Vector2(0.05f, -0.2f), material.mainTextureOffset);
        _host.Step(99);
        // A hundred frames of 0.1 s make 10 s: 10 x 0.5 = 5 and 10 x -2 = -20. The offset is not
        // wrapped into 0 to 1.
        Assert.Equal(5f, material.mainTextureOffset.X, 3);
        Assert.Equal(-20f, material.mainTextureOffset.Y, 3);
    }

    [Fact]
    public void SnapCameraX_pins_x_at_the_body_stage_and_leaves_y_and_z_to_the_follow()
    {
        var target = new GameObject("runner").transform;
        var cam = new GameObject("Cam");
        var rig = cam.AddComponent<CameraRig>();
        rig.follow = target;
        // The follow alone would put the camera at target plus offset, (3, 1, 10) + (1, 4, -6) =
        // (4, 5, 4). The pin replaces only the x, giving (0.5, 5, 4).
        rig.followOffset = new Vector3(1f, 4f, -6f);
        var snap = cam.AddComponent<SnapCameraX>();
        snap.snapValue = 0.5f;

        target.position = new Vector3(3f, 1f, 10f);
        _host.Step();
        Assert.Equal(new Vector3(0.5f, 5f, 4f), cam.transform.position);
        target.position = new Vector3(-2f, 2f, 12f);
        _host.Step();
        // The target went from x 3 to -2 while the camera's x did not move; y and z followed it in
        // the same frame.
        Assert.Equal(new Vector3(0.5f, 6f, 6f), cam.transform.position);
    }

    /// <summary>
    /// A fade always takes 0.3 s whatever the distance, so each step is a third of the way from the
    /// starting weight to the target. From 0.4 up to 1 that is 0.6 / 3 = 0.2 a frame.
    /// </summary>
    [Theory]
    // start weight, fade, expected weights after each 0.1 s frame (the last one exact), then it has ended
    [InlineData(0f, true, new[] { 1f / 3f, 2f / 3f, 1f })]
    [InlineData(1f, false, new[] { 2f / 3f, 1f / 3f, 0f })]
    [InlineData(0f, false, new[] { 0f, 0f, 0f })]     // already at 0: stays there for 0.3 s and ends
    [InlineData(0.4f, true, new[] { 0.6f, 0.8f, 1f })]
    public void Layer_fades_run_linearly_over_0_3_seconds_and_end_on_the_target(float start, bool increase, float[] expected)
    {
        var go = GameObject.CreateInactive("Runner");
        var animator = go.AddComponent<Animator>();
        // The fades work on layer 1, so the animator needs a second layer beside layer 0.
        animator.layerCount = 2;
        animator.SetLayerWeight(1, start);
        var controller = go.AddComponent<AnimationController>();
        go.SetActive(true);
        _host.Step(); // the controller takes its animator

        if (increase) controller.IncreaseWeight();
        else controller.DecreaseWeight();
        // The fade's first step runs at once with the frame time of the frame it starts in.
        var seen = new List<float> { animator.GetLayerWeight(1) };
        // Together with the sample taken at once this gives five values for a three-step fade; the
        // two extra ones show that it stays on its target.
        for (int i = 0; i < 4; i++)
        {
            _host.Step();
            seen.Add(animator.GetLayerWeight(1));
        }
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], seen[i], 5);
        Assert.Equal(expected[^1], seen[^1], 5);
        animator.SetLayerWeight(1, 0.5f); // ended: nothing moves it any more
        _host.Step(3);
        Assert.Equal(0.5f, animator.GetLayerWeight(1));
    }

    [Fact]
    public void The_controller_names_animator_parameters_by_member_and_the_later_fade_finishes_last()
    {
        var go = GameObject.CreateInactive("Runner");
        var animator = go.AddComponent<Animator>();
        animator.layerCount = 2;
        var controller = go.AddComponent<AnimationController>();
        go.SetActive(true);
        _host.Step();

        // The enum member's name is used as the parameter's name, so renaming a member breaks the
        // link to the animator's parameter.
        controller.ActivateTrigger(AnimationParameters.Cheer);
        controller.SetBool(AnimationParameters.Running, true);
        controller.SetFloat(AnimationParameters.Speed, 4f);
        Assert.True(animator.IsTriggerSet("Cheer"));
        Assert.True(animator.GetBool("Running"));
        Assert.Equal(4f, animator.GetFloat("Speed"));

        animator.SetLayerWeight(1, 1f);
        controller.DecreaseWeight();   // 1 -> 2/3 at once
        _host.Step();                  // 1/3
        controller.IncreaseWeight();   // from 1/3: 5/9 at once
        _host.Step();                  // the first fade writes 0, then the later one 7/9
        // The later fade remembers its own start of 1/3: after two of three steps it is at 1/3 +
        // 2/3 x 2/3 = 7/9. The 0 written just before by the first fade does not enter into it, and
        // the later write wins.
        Assert.Equal(7f / 9f, animator.GetLayerWeight(1), 4);
        _host.Step();                  // the first has ended; the later one reaches 1
        Assert.Equal(1f, animator.GetLayerWeight(1), 5);
        _host.Step(3);
        Assert.Equal(1f, animator.GetLayerWeight(1), 5);
    }

    [Fact]
    public void Without_an_animator_the_controller_does_nothing_with_one_warning()
    {
        // The object has no Animator, so the fade and the parameter call must both be ignored
        // without throwing.
        var controller = new GameObject("Bare").AddComponent<AnimationController>();
        _host.Step();
        controller.IncreaseWeight();
        controller.SetBool(AnimationParameters.Running, true);
        _host.Step(5);
        // Starting, two calls and several frames together leave one warning.
        Assert.Single(_log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void Animation_events_log_and_run_their_lists()
    {
        var caller = new GameObject("Boss").AddComponent<AnimationEventCaller>();
        int events = 0, boss = 0;
        // The line is logged even when nobody listens. That is why the log ends up with two of
        // them although the counter reaches only 1.
        caller.CallEvent(); // empty list: nothing runs
        caller.Event.AddListener(() => events++);
        caller.BossAnimationEvent.AddListener(() => boss++);
        caller.CallEvent();
        caller.BossEvent();
        Assert.Equal((1, 1), (events, boss));
        Assert.Equal(["Event invoked", "Event invoked", "Boss event"], _log.Texts(LogLevel.Info));
    }

    [Theory]
    [InlineData("Root", "Root")]       // the object itself first, though a child has the same name
    [InlineData("Hand", "Arm/Elbow/Hand")] // the first child's whole subtree before the next child
    [InlineData("Leg", "Leg")]
    [InlineData("Toe", "Leg/Foot/Toe")]
    [InlineData("hand", null)]         // names match exactly
    [InlineData("Tail", null)]
    public void FindInChildren_searches_depth_first_from_the_object_itself(string name, string? expectedPath)
    {
        var root = new GameObject("Root").transform;
        // Parents each new object on creation, so the order of the calls below is the order of the
        // children and decides which match comes first.
        Transform Child(Transform parent, string n)
        {
            var t = new GameObject(n).transform;
            t.SetParent(parent);
            return t;
        }
        var arm = Child(root, "Arm");
        // This match lies deepest but in the first branch. A search level by level would return
        // the Hand directly under the root instead.
        Child(Child(arm, "Elbow"), "Hand").gameObject.SetActive(false); // inactive objects are found too
        var hand = Child(arm, "Hand");
        var leg = Child(root, "Leg");
        Child(Child(leg, "Foot"), "Toe");
        Child(root, "Hand");
        Child(root, "Root");

        var found = root.FindInChildren(name);
        if (expectedPath is null)
        {
            Assert.Null(found);
            return;
        }
        Assert.NotNull(found);
        var path = new List<string>();
        // Walks up from the match and inserts each name at the front, which gives a path from the
        // top without the root's own name. For the root itself the path is empty, so the
        // comparison below names it separately.
        for (var t = found; t is not null && t != root; t = t.parent) path.Insert(0, t.name);
        Assert.Equal(expectedPath, found == root ? "Root" : string.Join("/", path));
        if (name == "Hand") Assert.NotSame(hand, found); // Arm/Elbow/Hand comes before Arm/Hand
    }
}
