/*
 * Builds a playable scene entirely in code and registers the builder under a name for the scene
 * manager. Build names the physics layers first, because the masks set later look them up by name,
 * then makes the runner, whose transform and components the camera, scenery, course and HUD take
 * as references. The course receives factories instead of finished pieces, so pickups, coins,
 * walls and gates are created when those factories run. Objects with many references are created
 * inactive, wired, and then switched on, so they do not go live half configured. The layer
 * numbers, the track width and the drawing orders are shared by several builders and must stay in
 * agreement.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game.Scenes;

/// <summary>
/// The template kit's demo scene ("kit"): a runner seen from behind and above on an endless track, steered by
/// swiping, pushing a stack of pickups that ripples, passing gates, collecting coins, and a shockwave skill on
/// a cooldown. Every value the scene sets lives here.
/// </summary>
public static class KitScene
{
    public const string Name = "kit";

    /// <summary>
    /// STACKED takes its number from the component that sets the layer matrix, so the two cannot
    /// drift apart. The values must stay distinct, since collisions and queries tell the kinds of
    /// piece apart by layer alone.
    /// </summary>
    public const int STACKED = SetPhysicsLayersMatrix.LAYER, GROUND = 8, PICKUP = 9, COIN = 10, OBSTACLE = 11, GATE = 12;

    /// <summary>
    /// Half of the 5.2 wide track. The steering limits, the curbs, the gate posts and the gate
    /// sensor are derived from it, so changing it moves them together; the rivers and the wall size
    /// are fixed numbers and do not follow.
    /// </summary>
    private const float TrackHalfWidth = 2.6f;
    /// <summary>
    /// Length along z of one repeat of the grass and track textures, also handed to the tile
    /// follower. The scenery length of 48 is a multiple of it, giving 12 whole repeats.
    /// </summary>
    private const float TileLength = 4f;
    private const float CameraPitch = 32f, CameraYaw = -24f, CameraSize = 6.2f;
    private const float PickupSize = 0.45f;
    /// <summary>
    /// Flat things are drawn by fixed order: the ground layers take GroundOrder up to GroundOrder +
    /// 3, and shadows lie far above them, so a shadow is not hidden by the track it falls on.
    /// </summary>
    private const int GroundOrder = -400000, ShadowOrder = -200000;

    private static readonly Color Sky = new(0.55f, 0.78f, 0.95f);
    private static readonly Color Grass = new(0.42f, 0.74f, 0.36f);
    private static readonly Color GrassDark = new(0.36f, 0.66f, 0.31f);
    private static readonly Color Track = new(0.93f, 0.9f, 0.84f);
    private static readonly Color TrackLine = new(0.82f, 0.78f, 0.7f);
    private static readonly Color Water = new(0.25f, 0.55f, 0.9f);
    private static readonly Color WaterLight = new(0.45f, 0.72f, 1f);
    private static readonly Color Curb = new(0.95f, 0.45f, 0.35f);
    private static readonly Color Skin = new(1f, 0.8f, 0.62f);
    private static readonly Color RunnerBlue = new(0.2f, 0.35f, 0.85f);
    private static readonly Color[] PickupColors =
    [
        new(1f, 0.62f, 0.2f), new(0.98f, 0.4f, 0.55f), new(0.45f, 0.8f, 0.98f), new(0.7f, 0.55f, 0.98f), new(1f, 0.85f, 0.3f),
    ];

    /// <summary>
    /// The order matters: jointRadii in BuildRunner is matched to this list by position, 13 entries
    /// each. The strings must also equal the names given to the bones there, because the body finds
    /// its bones by name.
    /// </summary>
    public static readonly string[] BoneNames =
        ["Hips", "Chest", "Head", "Hip.L", "Knee.L", "Foot.L", "Hip.R", "Knee.R", "Foot.R", "Shoulder.L", "Hand.L", "Shoulder.R", "Hand.R"];

    /// <summary>
    /// Only stores the builder with the scene manager; no object is created until the scene manager
    /// runs Build.
    /// </summary>
    public static void Register() => SceneManager.RegisterScene(Name, Build);

    /// <summary>
    /// Gate is reached through the default arm, so a kind added to KitPiece without its own arm
    /// would land on the gate layer too.
    /// </summary>
    public static int LayerFor(KitPiece kind) => kind switch
    {
        KitPiece.Pickup => PICKUP,
        KitPiece.Coin => COIN,
        KitPiece.Obstacle => OBSTACLE,
        _ => GATE,
    };

    /// <summary>
    /// The order of steps is a dependency chain: layers before the masks, the runner before
    /// whatever follows or reads it, and the demo last because it collects references to nearly
    /// everything built before it.
    /// </summary>
    public static void Build()
    {
        PhysicsLayers.Define(STACKED, "Stacked");
        PhysicsLayers.Define(GROUND, "Ground");
        PhysicsLayers.Define(PICKUP, "Pickup");
        PhysicsLayers.Define(COIN, "Coin");
        PhysicsLayers.Define(OBSTACLE, "Obstacle");
        PhysicsLayers.Define(GATE, "Gate");

        var rules = new GameObject("Rules");
        rules.AddComponent<SetPhysicsLayersMatrix>();
        rules.AddComponent<QualitySettingsHellper>();
        // One sorter is shared: the runner's body and face are added to it directly, and the
        // course gets it for its pieces.
        var sorter = rules.AddComponent<KitDepthSorter>();

        var input = new GameObject("Input").AddComponent<TouchControlHelper>();
        input.m_HorizontalInputMultiplier = -0.006f; // a drag to the right steers right
        input.m_VerticalInputMultiplier = 0.006f;

        var runner = BuildRunner(input, sorter);
        // Cannot be null here, because BuildRunner adds this component to the object it returns.
        var stack = runner.GetComponent<FrontalStackManager>()!;
        BuildCamera(runner.transform, stack);
        BuildScenery(runner.transform);

        // Stays inactive until its runner, sorter, layers and templates are filled in, so it does
        // not start with empty slots.
        var course = GameObject.CreateInactive("Course").AddComponent<KitCourse>();
        course.runner = runner.transform;
        course.sorter = sorter;
        // Both layers and templates are indexed by the enum's integer value, so a new kind needs a
        // slot in both arrays and a template below.
        foreach (var kind in Enum.GetValues<KitPiece>()) course.layers[(int)kind] = LayerFor(kind);
        // The pickup factory captures this counter, so it goes up once per pickup created. With
        // five colours the sixth pickup (counter 5, 5 % 5 = 0) is orange again. Being local, it
        // restarts at zero when the scene is built anew.
        int built = 0;
        course.templates[(int)KitPiece.Pickup] = new GameObjectTemplate("Pickup", () => Pickup(PickupColors[built++ % PickupColors.Length]));
        course.templates[(int)KitPiece.Coin] = new GameObjectTemplate("Coin", Coin);
        course.templates[(int)KitPiece.Obstacle] = new GameObjectTemplate("Wall", Wall);
        course.templates[(int)KitPiece.Gate] = new GameObjectTemplate("Gate", Gate);
        course.gameObject.SetActive(true);

        var hud = BuildHud(runner);
        var demo = GameObject.CreateInactive("KitDemo").AddComponent<KitDemo>();
        demo.runner = runner.GetComponent<RunnerPlayerController>();
        demo.touch = input;
        demo.stack = stack;
        demo.course = course;
        demo.animation = runner.GetComponent<AnimationController>();
        demo.animationEvents = runner.GetComponent<AnimationEventCaller>();
        // The bumper sits on a child of the runner, so a lookup on the runner alone would not find
        // it.
        demo.bumper = runner.GetComponentInChildren<KitBumper>();
        demo.magnet = runner.GetComponent<KitCoinMagnet>();
        demo.shockwave = runner.GetComponent<KitShockwaveSkill>();
        demo.magnetSkill = runner.GetComponent<KitMagnetSkill>();
        demo.hud = hud;
        demo.gameObject.SetActive(true);
    }

    // ---- the runner ----------------------------------------------------------------------------

    private static GameObject BuildRunner(TouchControlHelper input, KitDepthSorter sorter)
    {
        // Inactive until the last lines of this method, since the components refer to one another
        // and to children that are made further down.
        var go = GameObject.CreateInactive("Runner");
        go.tag = Tag.PLAYER;

        var controller = go.AddComponent<RunnerPlayerController>();
        controller.m_TouchControlHelper = input;
        controller.m_PlayerSpeed = 6f;
        // Keeps the runner's centre 0.4 inside the track edges: x runs from -2.2 to 2.2.
        controller.m_LeftLimit = -TrackHalfWidth + 0.4f;
        controller.m_RightLimit = TrackHalfWidth - 0.4f;
        controller.m_RotateMax = 28f;
        controller.m_RaycastRadius = 0.55f;
        // Each kind of piece has its own mask on this runner: the controller looks for pickups
        // here and gates below, the magnet for coins, and the bumper and shockwave for obstacles.
        controller.m_RaycastLayer = LayerMask.GetMask("Pickup");
        controller.m_RaycastBoxSize = new Vector3(0.4f, 0.8f, 0.25f);
        controller.m_RaycastBoxCenterOffset = new Vector3(0f, 0.8f, 0.3f);
        controller.m_BoundingBoxCheckLayer = LayerMask.GetMask("Gate");

        var stack = go.AddComponent<FrontalStackManager>();
        stack.m_GroundLayer = LayerMask.GetMask("Ground");
        stack.m_InitialStackedObjectLocalPosition = new Vector3(0f, 0f, 0.85f);
        // Pickups are 0.45 deep, so a spacing of 0.5 leaves a gap of 0.05 between neighbours. A
        // larger PickupSize needs a larger offset here, or the stacked boxes overlap.
        stack.m_StackObjectOffset = new Vector3(0f, 0f, 0.5f);
        stack.m_MinVerticalStackForCamera = 3;
        stack.m_MaxVerticalStackForCamera = 18;

        var magnet = go.AddComponent<KitCoinMagnet>();
        magnet.enemyLayermask = LayerMask.GetMask("Coin");
        // Base and current radius start equal, so the magnet begins without any boost. Change the
        // two together.
        magnet.baseRadius = 0.7f;
        magnet.radius = 0.7f;

        var shockwave = go.AddComponent<KitShockwaveSkill>();
        shockwave.obstacleLayer = LayerMask.GetMask("Obstacle");
        // The data list holds one entry per level, with level 0 as the first: 4 seconds and radius
        // 2.5. Later entries shorten the cooldown and widen the radius, up to 2.5 seconds and
        // radius 4.
        shockwave.skillInfo = new SkillInfo
        {
            skillName = "Shockwave",
            skillExplanation = "Throws the walls around you aside.",
            level = 0,
            hasCooldown = true,
            skillIcon = UISprites.Star(true),
            skillDataScriptable = new SkillDataScriptable
            {
                baseSkillData =
                [
                    new BaseSkillData { coolDown = 4f, radius = 2.5f },
                    new BaseSkillData { coolDown = 3.5f, radius = 3f },
                    new BaseSkillData { coolDown = 3f, radius = 3.5f },
                    new BaseSkillData { coolDown = 2.5f, radius = 4f },
                ],
            },
        };
        var magnetSkill = go.AddComponent<KitMagnetSkill>();
        // The skill acts on the magnet component made above, so it needs this reference before the
        // runner is switched on.
        magnetSkill.magnet = magnet;
        // Marked passive and given no cooldown, so its entries carry only an increase, written as
        // a fraction: 0.10 is ten percent. It has five levels where the shockwave has four.
        magnetSkill.skillInfo = new SkillInfo
        {
            skillName = "Magnet",
            skillExplanation = "Coins come to you from further away.",
            level = 0,
            isPassive = true,
            skillIcon = UISprites.Coin(),
            skillDataScriptable = new SkillDataScriptable
            {
                baseSkillData =
                [
                    new BaseSkillData { percantageIncrease = 0.10f },
                    new BaseSkillData { percantageIncrease = 0.15f },
                    new BaseSkillData { percantageIncrease = 0.25f },
                    new BaseSkillData { percantageIncrease = 0.40f },
                    new BaseSkillData { percantageIncrease = 0.60f },
                ],
            },
        };

        var animator = go.AddComponent<Animator>();
        animator.layerCount = 2;
        go.AddComponent<AnimationController>();
        var events = go.AddComponent<AnimationEventCaller>();

        var shadow = go.AddComponent<ShadowRenderer>();
        shadow.radius = 0.45f;
        shadow.sortingOrder = ShadowOrder;

        var bumper = Child(go, "Bumper", new Vector3(0f, 0.35f, 0f)).AddComponent<KitBumper>();
        // Walls are handled through this child, not by the controller, whose masks cover pickups
        // and gates only.
        bumper.raycastLayer = LayerMask.GetMask("Obstacle");

        var ring = Child(go, "ShockwaveRing", Vector3.Zero).AddComponent<KitShockwaveRing>();
        ring.color = new Color(1f, 1f, 1f, 0.9f);
        // One step above the shadows, so the ring is drawn over them while remaining below the
        // things that stand on the ground.
        ring.sortingOrder = ShadowOrder + 1;
        shockwave.ring = ring;

        var pose = go.AddComponent<KitRunnerPose>();
        pose.animator = animator;
        pose.events = events;
        var armature = Child(go, "Armature", Vector3.Zero).transform;
        // Positions are relative to the parent bone, so the heights add up. The foot ends at 0.85
        // - 0.42 - 0.42 = 0.01, just above the ground, and the head at 0.85 + 0.5 + 0.36 = 1.71.
        // Changing a leg length means changing the hip height by the same amount.
        pose.hips = Bone(armature, "Hips", new Vector3(0f, 0.85f, 0f));
        pose.chest = Bone(pose.hips, "Chest", new Vector3(0f, 0.5f, 0f));
        pose.head = Bone(pose.chest, "Head", new Vector3(0f, 0.36f, 0f));
        pose.hipL = Bone(pose.hips, "Hip.L", new Vector3(-0.13f, 0f, 0f));
        pose.kneeL = Bone(pose.hipL, "Knee.L", new Vector3(0f, -0.42f, 0f));
        pose.footL = Bone(pose.kneeL, "Foot.L", new Vector3(0f, -0.42f, 0f));
        pose.hipR = Bone(pose.hips, "Hip.R", new Vector3(0.13f, 0f, 0f));
        pose.kneeR = Bone(pose.hipR, "Knee.R", new Vector3(0f, -0.42f, 0f));
        pose.footR = Bone(pose.kneeR, "Foot.R", new Vector3(0f, -0.42f, 0f));
        // The arms hang from the chest at 1.35, which puts the hands at 1.35 - 0.02 - 0.5 = 0.83,
        // about hip height.
        pose.shoulderL = Bone(pose.chest, "Shoulder.L", new Vector3(-0.24f, -0.02f, 0f));
        pose.handL = Bone(pose.shoulderL, "Hand.L", new Vector3(0f, -0.5f, 0f));
        pose.shoulderR = Bone(pose.chest, "Shoulder.R", new Vector3(0.24f, -0.02f, 0f));
        pose.handR = Bone(pose.shoulderR, "Hand.R", new Vector3(0f, -0.5f, 0f));

        // The body is bound to the skeleton by bone names, the way a model's mesh is.
        var body = Child(go, "Body", Vector3.Zero);
        // Switched off while the mesh and its bone setter are configured, so the binding does not
        // begin without a root and names. Switching it on again below takes effect once the runner
        // itself becomes active.
        body.SetActive(false);
        var mesh = body.AddComponent<SkinnedMeshRenderer>();
        mesh.color = RunnerBlue;
        mesh.limbWidth = 0.17f;
        // One radius per entry of BoneNames, in that order. The head, third, is 0 because a
        // separate disc on the head bone draws it.
        mesh.jointRadii = [0.14f, 0.16f, 0f, 0.09f, 0.08f, 0.1f, 0.09f, 0.08f, 0.1f, 0.09f, 0.08f, 0.09f, 0.08f];
        var setter = body.AddComponent<BoneSetter>();
        setter.skeletonRoot = armature;
        setter.boneNames = BoneNames;
        body.SetActive(true);
        sorter.Add(mesh, bias: -80); // the runner stands tall: drawn over a stacked object just ahead of its feet
        var face = pose.head.gameObject.AddComponent<DiscRenderer>();
        face.radius = 0.23f;
        face.color = Skin;
        // One step beyond the body's bias, so the face is drawn over the body and not behind it.
        sorter.Add(face, bias: -81);

        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Attaches before placing, so the position counts from the parent bone. It returns the
    /// transform so that the next bone in the chain can use it as its parent.
    /// </summary>
    private static Transform Bone(Transform parent, string name, Vector3 local)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        t.localPosition = local;
        return t;
    }

    /// <summary>
    /// The child itself is active, but under an inactive parent it waits until that parent is
    /// switched on.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = local;
        return go;
    }

    // ---- camera and scenery ----------------------------------------------------------------------

    private static void BuildCamera(Transform runner, FrontalStackManager stack)
    {
        var go = GameObject.CreateInactive("Main Camera");
        go.tag = Camera.MainCameraTag;
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = CameraSize;
        cam.backgroundColor = Sky;
        var rig = go.AddComponent<CameraRig>();
        rig.follow = runner;
        // From behind, above and to the right: a three-quarter view from 20 units away of a point ahead of the
        // runner, chosen so that the runner stands in the middle of the screen.
        rig.orientation = Rotations.Euler(CameraPitch, CameraYaw, 0f);
        // The camera's own axes in world space. With no roll, the right axis is horizontal, which
        // the next calculation relies on.
        var forward = Vector3.Transform(Vector3.UnitZ, rig.orientation);
        var right = Vector3.Transform(Vector3.UnitX, rig.orientation);
        const float ahead = 2.2f;
        // Picks the ground point 2.2 ahead whose offset from the runner has no part along the
        // camera's right axis: x * right.X + 2.2 * right.Z = 0. The runner is therefore centred
        // left to right. At a yaw of -24, x is about -0.98. A yaw of 90 degrees would make right.X
        // zero and break the division.
        var look = new Vector3(-ahead * right.Z / right.X, 0f, ahead);
        // Steps back 20 units along the view, giving about (5.9, 10.6, -13.3). The projection is
        // orthographic, so the distance does not change how large things look; CameraSize does.
        rig.followOffset = look - forward * 20f;
        rig.damping = 0.08f;
        var blend = go.AddComponent<KitStackCameraBlend>();
        blend.stack = stack;
        blend.farOffset = new Vector3(0f, 0f, 1.8f);
        // Equals the size the camera starts with, so the view does not jump while the stack is
        // short. The far size is 6.2 + 1.5 = 7.7.
        blend.nearSize = CameraSize;
        blend.farSize = CameraSize + 1.5f;
        // The camera follows along the track, never sideways: its x stays where it looks at the track's middle.
        go.AddComponent<SnapCameraX>().snapValue = rig.followOffset.X;
        go.AddComponent<VignetteOverlay>();
        go.SetActive(true);
    }

    private static void BuildScenery(Transform runner)
    {
        var scenery = GameObject.CreateInactive("Scenery");
        var follow = scenery.AddComponent<KitTileFollower>();
        follow.target = runner;
        // Matches the repeat length of the grass and track, so moving the scenery by whole tiles
        // leaves their patterns where they were.
        follow.tileLength = TileLength;
        const float length = 48f, back = 12f;
        // 48 / 2 - 12 = 12, so the strip reaches from 12 behind the scenery's origin to 36 ahead
        // of it.
        float centerZ = length / 2f - back;

        var ground = scenery.AddComponent<BoxCollider>();
        scenery.layer = GROUND;
        // With a height of 1 and its centre at -0.5, the top face lies exactly at y = 0, the level
        // of the track and the ground the stack looks for.
        ground.center = new Vector3(0f, -0.5f, centerZ);
        ground.size = new Vector3(40f, 1f, length);

        var grass = new Texture("Grass", Grass).AddRect(new Vector2(0f, 0f), new Vector2(1f, 0.5f), GrassDark);
        // 24 wide in 6 repeats and 48 long in 12 makes square tiles of 4 by 4. Grass, water and
        // track differ in height by only 0.005, so the rising drawing order is what settles which
        // one covers the other.
        Flat(scenery, "Grass", new Vector3(0f, -0.01f, centerZ), new Vector2(24f, length), grass, new Vector2(6f, length / TileLength), GroundOrder);

        var water = new Texture("Water", Water)
            .AddShape([new(0.1f, 0.2f), new(0.5f, 0.3f), new(0.9f, 0.2f), new(0.5f, 0.38f)], WaterLight)
            .AddShape([new(0.3f, 0.7f), new(0.6f, 0.78f), new(0.95f, 0.7f), new(0.6f, 0.86f)], WaterLight);
        foreach (float side in new[] { -1f, 1f })
        {
            // Centred at 5.2 and 2.2 wide, a river covers 4.1 to 6.3 from the middle, leaving a
            // strip of grass beside the curb.
            var river = Flat(scenery, side < 0 ? "RiverLeft" : "RiverRight", new Vector3(side * 5.2f, -0.005f, centerZ),
                new Vector2(2.2f, length), water, new Vector2(1f, length / TileLength * 1.5f), GroundOrder + 1);
            var flow = river.gameObject.AddComponent<Offsetter>();
            // Both rivers share one texture, but Flat makes a new material per call, so each can
            // be offset on its own with the sideways drift mirrored.
            flow.material = river.material;
            flow.speed = new Vector2(0.05f * side, -0.35f); // the rivers drift slowly toward the runner
        }

        // The two lines sit a third of the way in from each edge, at about x = -0.86 and 0.86, and
        // split the track into three lanes. They cover 0.1 to 0.55 of a 4 unit tile, which makes
        // dashes of 1.8 with gaps of 2.2.
        var track = new Texture("Track", Track)
            .AddRect(new Vector2(0.325f, 0.1f), new Vector2(0.345f, 0.55f), TrackLine)
            .AddRect(new Vector2(0.655f, 0.1f), new Vector2(0.675f, 0.55f), TrackLine);
        Flat(scenery, "Track", new Vector3(0f, 0f, centerZ), new Vector2(TrackHalfWidth * 2f, length), track, new Vector2(1f, length / TileLength), GroundOrder + 2);

        foreach (float side in new[] { -1f, 1f })
        {
            var curb = new GameObject(side < 0 ? "CurbLeft" : "CurbRight");
            curb.transform.SetParent(scenery.transform, false);
            // The curb is 0.2 wide and centred at 2.7, so its inner side touches the track edge at
            // 2.6. Half its height of 0.12 lifts it to stand on y = 0.
            curb.transform.localPosition = new Vector3(side * (TrackHalfWidth + 0.1f), 0.06f, centerZ);
            var box = curb.AddComponent<BoxRenderer>();
            box.size = new Vector3(0.2f, 0.12f, length);
            box.color = Curb;
            box.sortingOrder = GroundOrder + 3;
        }
        scenery.SetActive(true);
    }

    /// <summary>
    /// Lays a textured quad flat on the ground: size.X goes across the track and size.Y along it.
    /// The renderer is returned so that the caller can reach its material, as the rivers do.
    /// </summary>
    private static QuadRenderer Flat(GameObject parent, string name, Vector3 local, Vector2 size, Texture texture, Vector2 tiling, int order)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = local;
        go.transform.localRotation = Rotations.Euler(90f, 0f, 0f); // the quad's up runs along the track
        var quad = go.AddComponent<QuadRenderer>();
        quad.size = size;
        quad.material = new Material(name) { mainTexture = texture, mainTextureScale = tiling };
        quad.sortingOrder = order;
        return quad;
    }

    // ---- course pieces ---------------------------------------------------------------------------

    private static GameObject Pickup(Color color)
    {
        // The pivot sits at the bottom, so a stacked pickup stands on the ground point the stack finds.
        var go = GameObject.CreateInactive("Pickup");
        // The layer is set on the root because the collider sits there. Like the other pieces, the
        // pickup is returned inactive, and switching it on is left to whoever asked for it.
        go.layer = PICKUP;
        var collider = go.AddComponent<BoxCollider>();
        collider.size = new Vector3(PickupSize);
        // Half the size up, so collider and box span y 0 to 0.45 above the pivot.
        collider.center = new Vector3(0f, PickupSize / 2f, 0f);
        var box = new GameObject("Box").AddComponent<BoxRenderer>();
        box.transform.SetParent(go.transform, false);
        box.transform.localPosition = collider.center;
        box.size = new Vector3(PickupSize);
        box.color = color;
        // 0.32 is about half the diagonal of the 0.45 square base, so the shadow just reaches the
        // corners.
        Shadow(go, 0.32f);
        return go;
    }

    private static GameObject Coin()
    {
        var go = GameObject.CreateInactive("Coin");
        go.layer = COIN;
        // Same radius as the visible disc, so the touchable size matches the drawn one. Change
        // both together.
        go.AddComponent<SphereCollider>().radius = 0.22f;
        var disc = go.AddComponent<DiscRenderer>();
        disc.radius = 0.22f;
        disc.color = UISprites.GoldDark;
        var face = new GameObject("Face").AddComponent<DiscRenderer>();
        face.transform.SetParent(go.transform, false);
        // The smaller disc leaves a darker rim of 0.06 around the face.
        face.radius = 0.16f;
        face.color = UISprites.Gold;
        Shadow(go, 0.18f);
        return go;
    }

    private static GameObject Wall()
    {
        var go = GameObject.CreateInactive("Wall");
        go.layer = OBSTACLE;
        // Shared by collider and box so they agree. Unlike a pickup, the wall has its pivot at its
        // centre, so it has to be placed 0.3 up to stand on the ground.
        var size = new Vector3(1.3f, 0.6f, 0.35f);
        go.AddComponent<BoxCollider>().size = size;
        var box = go.AddComponent<BoxRenderer>();
        box.size = size;
        box.color = new Color(0.86f, 0.25f, 0.25f);
        var stripe = new GameObject("Stripe").AddComponent<BoxRenderer>();
        stripe.transform.SetParent(go.transform, false);
        // Moved 0.005 toward the runner and made 0.01 wider than the wall, so the stripe's front
        // and side faces lie just outside the wall's and do not coincide with them.
        stripe.transform.localPosition = new Vector3(0f, 0.1f, -0.005f);
        stripe.size = new Vector3(1.31f, 0.12f, 0.35f);
        stripe.color = Color.white;
        return go;
    }

    private static GameObject Gate()
    {
        var go = GameObject.CreateInactive("Gate");
        go.layer = GATE;
        var sensor = go.AddComponent<BoxCollider>();
        // A trigger detects the runner without blocking it.
        sensor.isTrigger = true;
        sensor.center = new Vector3(0f, 1f, 0f);
        // Spans the full track width and y 0 to 2. The runner's centre stays within 2.2 of the
        // middle, so a gate cannot be steered around.
        sensor.size = new Vector3(TrackHalfWidth * 2f, 2f, 0.3f);
        var color = new Color(0.3f, 0.85f, 0.5f);
        foreach (float side in new[] { -1f, 1f })
        {
            var post = new GameObject("Post").AddComponent<BoxRenderer>();
            post.transform.SetParent(go.transform, false);
            post.transform.localPosition = new Vector3(side * TrackHalfWidth, 1.1f, 0f);
            post.size = new Vector3(0.22f, 2.2f, 0.22f);
            post.color = color;
        }
        var bar = new GameObject("Bar").AddComponent<BoxRenderer>();
        bar.transform.SetParent(go.transform, false);
        bar.transform.localPosition = new Vector3(0f, 2.2f, 0f);
        // The posts stand centred on the track edges, so the bar adds one post width, 5.2 + 0.22 =
        // 5.42, to end flush with their outer sides.
        bar.size = new Vector3(TrackHalfWidth * 2f + 0.22f, 0.34f, 0.22f);
        bar.color = color;
        var label = new GameObject("Label").AddComponent<TextRenderer>();
        label.transform.SetParent(go.transform, false);
        // The bar's front face is at z = -0.11, so -0.15 puts the text just in front of it.
        label.transform.localPosition = new Vector3(0f, 2.2f, -0.15f);
        label.text = "SKILL UP";
        label.size = 0.28f;
        label.color = Color.white;
        return go;
    }

    /// <summary>
    /// Puts the shadow at the piece's own pivot, in the common shadow order above the ground
    /// layers.
    /// </summary>
    private static void Shadow(GameObject go, float radius)
    {
        var shadow = go.AddComponent<ShadowRenderer>();
        shadow.radius = radius;
        shadow.sortingOrder = ShadowOrder;
    }

    // ---- overlay ----------------------------------------------------------------------------------

    private static KitHud BuildHud(GameObject runner)
    {
        var canvas = UIFactory.BuildCanvas("KitHud", 10);
        var root = canvas.transform;
        var hud = canvas.gameObject.AddComponent<KitHud>();
        // These lookups need the finished runner; the HUD reads the stack and both skills through
        // them.
        hud.stack = runner.GetComponent<FrontalStackManager>();
        hud.activeSkill = runner.GetComponent<KitShockwaveSkill>();
        hud.passiveSkill = runner.GetComponent<KitMagnetSkill>();

        var top = new Vector2(0.5f, 1f);
        var title = UIFactory.AddText(UIFactory.Node("Title", root, top, top, top, new Vector2(0f, -40f), new Vector2(800f, 90f)), "RUNNER KIT", 64f, Color.white);
        // The title, images and backgrounds are kept out of pointer hits, so a swipe that starts
        // on them is not caught by the overlay.
        title.raycastTarget = false;

        // The same corner point is passed three times, and the offset then leads inward from it:
        // positive x from the left edge, negative y from the top. The boxes below follow the same
        // pattern with other signs.
        var coinBox = UIFactory.Node("Coins", root, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -150f), new Vector2(300f, 100f));
        UIFactory.AddImage(coinBox, UIFactory.Dim with { a = 0.35f }, 50f, raycast: false);
        UIFactory.AddImage(UIFactory.Box("Icon", coinBox, new Vector2(-100f, 0f), new Vector2(76f, 76f)), Color.white, 0f, UISprites.Coin(), raycast: false);
        hud.coinsLabel = UIFactory.Label("Count", coinBox, new Vector2(40f, 0f), new Vector2(200f, 90f), "0", 60f, Color.white);

        var stackBox = UIFactory.Node("Stack", root, Vector2.One, Vector2.One, Vector2.One, new Vector2(-40f, -150f), new Vector2(330f, 100f));
        UIFactory.AddImage(stackBox, UIFactory.Dim with { a = 0.35f }, 50f, raycast: false);
        hud.stackLabel = UIFactory.Label("Count", stackBox, Vector2.Zero, new Vector2(320f, 90f), "STACK 0", 54f, Color.white);

        // The active skill: its icon inside a ring that fills over the cooldown.
        var skill = UIFactory.Node("Skill", root, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(50f, 60f), new Vector2(220f, 260f));
        UIFactory.AddImage(UIFactory.Box("Back", skill, new Vector2(0f, 20f), new Vector2(200f, 200f)), UIFactory.Navy with { a = 0.8f }, 100f, raycast: false);
        var ring = UIFactory.AddImage(UIFactory.Box("Cooldown", skill, new Vector2(0f, 20f), new Vector2(200f, 200f)), UIFactory.Orange, raycast: false);
        // The filled type makes the visible arc depend on a fill amount, which the HUD can drive
        // through cooldownRing. The inner ratio of 0.8 leaves a band 20 wide at radius 100, clear
        // of the 110 wide icon.
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.radialInnerRatio = 0.8f;
        hud.cooldownRing = ring;
        UIFactory.AddImage(UIFactory.Box("Icon", skill, new Vector2(0f, 20f), new Vector2(110f, 110f)), UIFactory.Orange, 0f, UISprites.Star(true), raycast: false);
        // Skill levels count from 0, so the starting level 0 is shown as 1.
        hud.activeLabel = UIFactory.Label("Level", skill, new Vector2(0f, -110f), new Vector2(220f, 60f), "LV 1", 44f, Color.white);

        var passive = UIFactory.Node("Passive", root, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-40f, 60f), new Vector2(440f, 180f));
        UIFactory.AddImage(passive, UIFactory.Dim with { a = 0.4f }, 40f, raycast: false);
        hud.passiveLabel = UIFactory.Label("Next", passive, Vector2.Zero, new Vector2(420f, 170f), "", 44f, Color.white);

        hud.hintLabel = UIFactory.Label("Hint", root, new Vector2(0f, -520f), new Vector2(900f, 90f), "SWIPE TO STEER", 56f, Color.white);
        // Starts with no text and zero alpha, so nothing shows until a message is set and the
        // colour is made visible.
        hud.flashLabel = UIFactory.Label("Flash", root, new Vector2(0f, 260f), new Vector2(900f, 140f), "", 96f, UISprites.Gold with { a = 0f });
        return hud;
    }
}
