/*
 * Renders small scenes through a recording renderer and judges them by the number, colour and
 * place of the calls. The constructor sets up a main camera ten units in front of the origin, and
 * tests then turn it or flip its switches. Count renders a new frame whenever it is called, so
 * assertions on the recorder's Calls refer to the latest Count. The last test uses a renderer that
 * keeps nothing, to measure allocation instead.
 */
using System.Numerics;

namespace Ballistic.Engine.Tests.Rendering;

/// <summary>Boxes without back faces, shadows and screen effects behind their switches, and bodies over bones.</summary>
public sealed class SolidRendererTests : IDisposable
{
    private readonly HeadlessHost _host = new(screenWidth: 540, screenHeight: 960);
    private readonly RecordingRenderer _renderer = new();
    private readonly RenderSystem _pass = new();
    private readonly Camera _camera;

    public SolidRendererTests()
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        _camera = go.AddComponent<Camera>();
        go.transform.position = new Vector3(0, 0, -10);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Renders first and counts afterwards, so some tests call it just to refresh Calls and drop
    /// the result.
    /// </summary>
    private int Count(string kind)
    {
        _pass.Render(_host.World, _renderer);
        return _renderer.Calls.Count(c => c.Kind == kind);
    }

    [Theory]
    [InlineData(0f, 0f, 1)]     // straight on: the front face only
    [InlineData(35f, 0f, 2)]    // from above: front and top
    [InlineData(35f, -25f, 3)]  // from above and to the right: front, top and right side
    public void A_box_draws_only_the_faces_turned_to_the_camera(float pitch, float yaw, int faces)
    {
        var rot = Rotations.Euler(pitch, yaw, 0f);
        _camera.transform.rotation = rot;
        // Moves the camera ten units back along its own view direction, so the origin stays in the
        // middle of the view at any angle. With no rotation this gives (0, 0, -10).
        _camera.transform.position = -Vector3.Transform(Vector3.UnitZ, rot) * 10f;
        var box = new GameObject("crate").AddComponent<BoxRenderer>();
        box.color = new Color(1f, 0.5f, 0.2f);
        Assert.Equal(faces, Count("polygon"));
        // Each face is lit by how it turns to the light: the top is brighter than the front.
        if (faces >= 2)
        {
            // Boxes have one colour, so differing red values can come only from the lighting of
            // the faces.
            var reds = _renderer.Calls.Where(c => c.Kind == "polygon").Select(c => c.Color.r).Distinct().Count();
            Assert.True(reds >= 2);
        }
        // Half a turn about the vertical axis maps the box onto itself, so the same number of
        // faces must show, though other faces now point at the camera.
        box.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); // still a box from any side
        Assert.Equal(faces, Count("polygon"));
    }

    [Theory]
    [InlineData(true, 2, true)]
    [InlineData(false, 2, false)]
    [InlineData(true, 1, false)]
    [InlineData(true, 0, false)]
    public void Shadows_need_the_cameras_switch_and_a_level_with_shadows(bool cameraShadows, int level, bool drawn)
    {
        // Both conditions must hold: level 2 with the camera's switch off draws nothing, and
        // neither do levels 1 and 0 with it on.
        _camera.renderShadows = cameraShadows;
        QualitySettings.SetQualityLevel(level);
        new GameObject("runner").AddComponent<ShadowRenderer>();
        Assert.Equal(drawn ? 1 : 0, Count("polygon"));
    }

    [Fact]
    public void A_shadow_shrinks_and_fades_with_height_and_is_gone_at_the_fade_height()
    {
        var shadow = new GameObject("ball").AddComponent<ShadowRenderer>();
        Count("polygon");
        // The shadow at height 0 gives the alpha that the one at height 2 must stay below.
        var low = _renderer.Calls.Single(c => c.Kind == "polygon").Color.a;
        shadow.transform.position = new Vector3(0f, 2f, 0f);
        Count("polygon");
        Assert.True(_renderer.Calls.Single(c => c.Kind == "polygon").Color.a < low);
        // At height 4 the shadow is left out altogether, not drawn with zero alpha, so the polygon
        // count is 0.
        shadow.transform.position = new Vector3(0f, 4f, 0f);
        Assert.Equal(0, Count("polygon"));
    }

    [Fact]
    public void The_vignette_follows_the_cameras_post_processing_switch()
    {
        new GameObject("effects").AddComponent<VignetteOverlay>();
        // The number of rectangles that make up the vignette is left open; it matters only that
        // some are drawn.
        Assert.True(Count("rect") > 0);
        _camera.renderPostProcessing = false;
        Assert.Equal(0, Count("rect"));
    }

    [Fact]
    public void A_skinned_body_draws_a_limb_to_each_bone_whose_parent_is_a_bone_and_skips_empty_slots()
    {
        var hips = new GameObject("Hips").transform;
        var knee = new GameObject("Knee").transform;
        knee.SetParent(hips, false);
        knee.localPosition = new Vector3(0f, -1f, 0f);
        var foot = new GameObject("Foot").transform;
        foot.SetParent(knee, false);
        foot.localPosition = new Vector3(0f, -1f, 0f);
        var mesh = new GameObject("Body").AddComponent<SkinnedMeshRenderer>();
        mesh.bones = [hips, knee, null, foot];
        // Hips to knee and knee to foot make two limbs. Hips has no parent, so it starts none, and
        // the null slot adds neither a limb nor a disc, which leaves three discs for three bones.
        Assert.Equal(2, Count("line"));
        Assert.Equal(3, _renderer.Calls.Count(c => c.Kind == "disc"));

        mesh.bones = [hips, foot]; // the foot's parent is not a bone of this body: no limb
        Assert.Equal(0, Count("line"));
        knee.localPosition = new Vector3(1f, -1f, 0f); // the bones move the body
        // The knee is in the list again and is the foot's parent, so exactly one limb is drawn,
        // starting at the knee.
        mesh.bones = [knee, foot];
        Count("line");
        // The knee stands at (1, -1) in the world. At 96 px per unit from the view's centre (270,
        // 480) that is pixel (366, 576), since pixel y grows downwards.
        Assert.Equal(new Vector2(270f + 1f * 96f, 480f + 1f * 96f), _renderer.Calls.Single(c => c.Kind == "line").A);
    }

    [Fact]
    public void Drawing_and_moving_the_3D_pieces_allocates_nothing()
    {
        _camera.transform.rotation = Rotations.Euler(35f, -20f, 0f);
        var rig = _camera.gameObject.AddComponent<CameraRig>();
        var target = new GameObject("runner").transform;
        rig.follow = target;
        var material = new Material("stripes") { mainTexture = new Texture("stripes", Color.white).AddRect(Vector2.Zero, new Vector2(0.5f, 1f), Color.red), mainTextureScale = new Vector2(3f, 8f) };
        var quad = new GameObject("ground").AddComponent<QuadRenderer>();
        quad.material = material;
        quad.size = new Vector2(6f, 16f);
        quad.transform.rotation = Rotations.Euler(90f, 0f, 0f);
        for (int i = 0; i < 20; i++)
        {
            var box = new GameObject("crate" + i).AddComponent<BoxRenderer>();
            box.transform.position = new Vector3(i % 4, 0f, i);
            box.gameObject.AddComponent<ShadowRenderer>();
        }
        var hips = new GameObject("Hips").transform;
        var knee = new GameObject("Knee").transform;
        knee.SetParent(hips, false);
        new GameObject("Body").AddComponent<SkinnedMeshRenderer>().bones = [hips, knee];
        new GameObject("effects").AddComponent<VignetteOverlay>();
        var renderer = new NullRenderer { DrawsNothing = false }; // every drawable runs into it
        // Moves the followed target and the texture offset in each frame, so the rig and the quad
        // have new values to work with and a motionless scene cannot hide an allocation.
        void Frame(int i)
        {
            target.position = new Vector3(0f, 0f, i * 0.1f);
            material.mainTextureOffset = new Vector2(0f, i * 0.013f);
            _host.Step();
            _pass.Render(_host.World, renderer);
        }
        // Kept outside the measured delegate, so the motion goes on from where it was if the
        // delegate runs more than once.
        int frame = 0;
        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 100; i++) Frame(frame++);
        }));
    }
}
