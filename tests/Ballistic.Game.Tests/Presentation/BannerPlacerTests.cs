/*
 * Checks how the banner panel gets its height from the screen density and its upper anchor from
 * the safe area, real or simulated. Each test sets the screen state first and then builds a
 * placer, which applies the area when it is activated; later changes are picked up as the host
 * steps frames. The log serves as a counter, because with logging on each application writes one
 * line. The simulated phone and the editor flag are static state, so their order relative to
 * building the placer matters.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game.Tests.Presentation;

public sealed class BannerPlacerTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly LogRecorder _log = new();
    private readonly Canvas _canvas;

    public BannerPlacerTests()
    {
        _host = new HeadlessHost(screenWidth: 1080, screenHeight: 1920);
        var go = GameObject.Create<RectTransform>("Canvas");
        _canvas = go.AddComponent<Canvas>();
    }

    /// <summary>
    /// The editor flag and launch options are static and would carry over into later tests, so they
    /// are put back here.
    /// </summary>
    public void Dispose()
    {
        Application.isEditor = false;
        LaunchOptions.Reset();
        _log.Dispose();
        _host.Dispose();
    }

    private ScreenState Screen => _host.World.Screen;

    /// <summary>
    /// Builds a bottom-anchored panel and activates it only after both options are set, because the
    /// first application happens on activation. The starting height of 10 is no banner height used
    /// here, so a panel that still has it was left untouched.
    /// </summary>
    private BannerPlacer NewPlacer(bool logging = false, bool conformY = true)
    {
        var go = GameObject.Create<RectTransform>("BannerPanel");
        go.transform.SetParent(_canvas.transform, false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = new Vector2(1, 0);
        rt.pivot = new Vector2(0.5f, 0);
        rt.sizeDelta = new Vector2(0, 10);
        go.SetActive(false);
        var placer = go.AddComponent<BannerPlacer>();
        placer.Logging = logging;
        placer.ConformY = conformY;
        go.SetActive(true);
        return placer;
    }

    /// <summary>
    /// The height is 62 * dpi / 160. At 440 dpi that is exactly 170.5, which goes to the even 170;
    /// rounding half up would give 171.
    /// </summary>
    [Theory]
    [InlineData(160f, 62)]
    [InlineData(440f, 170)] // 170.5: half to the even neighbour
    [InlineData(480f, 186)]
    [InlineData(420f, 163)] // 162.75
    [InlineData(446.4516f, 173)]
    public void Banner_height_is_62_dp_rounded_half_to_even(float dpi, int expected)
    {
        Screen.dpi = dpi;
        var placer = NewPlacer();
        Assert.Equal(expected, placer.CalculateBannerHeight());
    }

    [Fact]
    public void Without_a_notch_the_panel_is_one_banner_high_from_the_bottom()
    {
        Screen.dpi = 480;
        var placer = NewPlacer();
        var rt = placer.Panel!;
        Assert.Equal(new Vector2(1, 0), rt.anchorMax);
        Assert.Equal(Vector2.Zero, rt.anchorMin);
        Assert.Equal(new Vector2(0, 186), rt.sizeDelta);
        // Both anchors lie on the bottom edge, so the real height equals the size offset.
        Assert.Equal(186f, rt.Size.Y, 3);
        Assert.Equal(new Rect(0, 0, 1080, 1920), placer.LastSafeArea);
        Assert.Equal(0f, placer.GetY());
    }

    [Fact]
    public void A_raised_safe_area_lifts_the_upper_anchor_and_keeps_the_width_offset()
    {
        Screen.dpi = 160;
        Screen.safeArea = new Rect(0, 96, 1080, 1780);
        var placer = NewPlacer();
        var rt = placer.Panel!;
        // 96 of 1920 px is 0.05. The lower anchor stays at the bottom, so the panel covers the
        // strip under the safe area and rises one banner height, 62 px at 160 dpi, above it.
        Assert.Equal(0.05f, rt.anchorMax.Y, 5);
        Assert.Equal(1f, rt.anchorMax.X);
        Assert.Equal(new Vector2(0, 62), rt.sizeDelta);
        Assert.Equal(96f, placer.GetY());
    }

    /// <summary>
    /// The last four numbers are fractions of the screen: x, y, width, height. For the first row,
    /// 0.04187192 * 2436 gives a bottom inset of 102 px. Swapping width and height must select the
    /// landscape entry of the same phone.
    /// </summary>
    [Theory]
    [InlineData(1125, 2436, SimDevice.iPhoneX, 0f, 0.041871920f, 1f, 0.90394092f)]
    [InlineData(2436, 1125, SimDevice.iPhoneX, 0.054187194f, 0.056f, 0.89162564f, 0.944f)]
    [InlineData(1242, 2688, SimDevice.iPhoneXsMax, 0f, 0.037946429f, 1f, 0.91294640f)]
    [InlineData(1440, 2960, SimDevice.Pixel3XL_LSL, 0f, 0f, 1f, 0.94222975f)]
    [InlineData(2960, 1440, SimDevice.Pixel3XL_LSR, 0.057770271f, 0f, 0.94222975f, 1f)]
    public void A_simulated_phone_uses_its_normalised_table_for_the_orientation(
        int w, int h, SimDevice device, float x, float y, float sw, float sh)
    {
        Screen.width = w;
        Screen.height = h;
        // Flag and phone must both be set before the placer is built, since it reads the safe area
        // on activation.
        Application.isEditor = true;
        BannerPlacer.Sim = device;
        var placer = NewPlacer();
        var r = placer.LastSafeArea;
        Assert.Equal(x * w, r.x, 2);
        Assert.Equal(y * h, r.y, 2);
        Assert.Equal(sw * w, r.width, 2);
        Assert.Equal(sh * h, r.height, 2);
        Assert.Equal(y, placer.Panel!.anchorMax.Y, 5);
    }

    [Fact]
    public void The_simulated_phone_comes_from_the_command_line_and_counts_only_with_development_aids()
    {
        Assert.True(CommandLine.TryParse(["--sim-device", "iPhoneX"], out var cl, out _));
        LaunchOptions.Apply(cl);
        // A nested host with the phone's screen size is started after the options are applied. The
        // phone is then known, but the safe area stays the whole screen until the editor flag is
        // set.
        using (new HeadlessHost(screenWidth: 1125, screenHeight: 2436))
        {
            Assert.Equal(SimDevice.iPhoneX, BannerPlacer.Sim);
            var go = GameObject.Create<RectTransform>("Banner");
            var placer = go.AddComponent<BannerPlacer>();
            Assert.Equal(new Rect(0, 0, 1125, 2436), placer.GetSafeArea());
            Application.isEditor = true;
            Assert.Equal(0.041871920f * 2436, placer.GetSafeArea().y, 2);
        }
        Assert.Equal(SimDevice.None, BannerPlacer.ParseSimDevice("Nokia3310"));
        Assert.Contains(_log.Warnings, m => m.Contains("Nokia3310", StringComparison.Ordinal));
        // A bare number is refused, although .NET's own enum parsing would accept it; names match
        // regardless of case.
        Assert.Equal(SimDevice.None, BannerPlacer.ParseSimDevice("3"));
        Assert.Equal(SimDevice.Pixel3XL_LSL, BannerPlacer.ParseSimDevice("pixel3xl_lsl"));
    }

    [Fact]
    public void It_reapplies_only_when_the_safe_area_screen_or_orientation_changes()
    {
        Screen.dpi = 160;
        var placer = NewPlacer(logging: true);
        Assert.Equal(["New safe area applied to BannerPanel: x=0, y=0, w=1080, h=1920 on full extents w=1080, h=1920"],
            _log.Infos.ToArray());
        // Ten frames without a change must not add a line: the placer compares with the last
        // applied state rather than applying every frame.
        _host.Step(10);
        Assert.Single(_log.Infos);

        Screen.safeArea = new Rect(0, 80.5f, 1080, 1800);
        _host.Step(3);
        Assert.Equal(2, _log.Infos.Count());
        Assert.Equal("New safe area applied to BannerPanel: x=0, y=80.5, w=1080, h=1800 on full extents w=1080, h=1920",
            _log.Infos.Last());

        // Rotation: a new screen size and orientation apply on the next frame.
        Screen.safeArea = null;
        // Size, orientation and safe area all change before the next step, and together they must
        // cause one application, not three.
        Screen.width = 1920;
        Screen.height = 1080;
        _host.Step();
        Assert.Equal(3, _log.Infos.Count());
        Assert.Equal(ScreenOrientation.LandscapeLeft, placer.LastOrientation);
        Assert.Equal((1920, 1080), placer.LastScreenSize);
        _host.Step(5);
        Assert.Equal(3, _log.Infos.Count());
    }

    [Fact]
    public void Not_conforming_vertically_logs_and_applies_the_full_height()
    {
        // Without vertical conforming, y becomes 0 and the height the full 1920, so the anchor
        // stays at the bottom, while LastSafeArea still keeps the raw 100.
        Screen.safeArea = new Rect(0, 100, 1080, 1700);
        var placer = NewPlacer(logging: true, conformY: false);
        Assert.Equal(100f, placer.LastSafeArea.y); // recorded before conforming
        Assert.Equal(0f, placer.Panel!.anchorMax.Y);
        Assert.EndsWith("x=0, y=0, w=1080, h=1920 on full extents w=1080, h=1920", _log.Infos.Single());
    }

    [Fact]
    public void A_negative_edge_or_an_empty_screen_leaves_the_panel_but_records_the_area()
    {
        // The negative left edge makes the area unusable, so anchors and size keep their starting
        // values. The area is recorded all the same.
        Screen.safeArea = new Rect(-20, 50, 1080, 1800);
        var placer = NewPlacer();
        var rt = placer.Panel!;
        Assert.Equal(new Vector2(1, 0), rt.anchorMax);
        Assert.Equal(new Vector2(0, 10), rt.sizeDelta);
        Assert.Equal(new Rect(-20, 50, 1080, 1800), placer.LastSafeArea);

        Screen.safeArea = new Rect(0, 0, 0, 0);
        // A screen of zero size leaves nothing to normalise the area by, so the panel must stay as
        // it is, with the new size still remembered.
        Screen.width = 0;
        Screen.height = 0;
        _host.Step();
        Assert.Equal(new Vector2(0, 10), rt.sizeDelta);
        Assert.Equal((0, 0), placer.LastScreenSize);
    }

    [Fact]
    public void An_object_without_a_ui_rectangle_logs_the_error_and_is_removed()
    {
        // A plain object has a Transform but no RectTransform. The error appears as soon as the
        // component is added, and the whole object, not just the component, is gone after the next
        // frame.
        var go = new GameObject("Plain");
        go.AddComponent<BannerPlacer>();
        Assert.Contains("Cannot apply safe area - no RectTransform found on Plain", _log.Errors);
        _host.Step();
        Assert.True(go.IsDestroyed);
    }
}
