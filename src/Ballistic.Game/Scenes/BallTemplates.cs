/*
 * Holds the recipes for the flow's objects, each a name paired with a method that assembles it
 * from components. A builder starts with an inactive object, adds the drawing and physics parts,
 * links them to the behaviour that drives them and activates the object last, so that behaviour
 * does not wake half wired. BallFlowBuilder wraps four of the templates in pools and hands the
 * special ball to the dropper. Sorting orders are spread over the builders and only make sense
 * compared with each other.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game.Scenes;

/// <summary>The object templates of the ball flow: the pooled ball, income label, bill and pop, and the special ball.</summary>
public static class BallTemplates
{
    /// <summary>
    /// Shared by the collider, the drawn ball and baseRadius, so what is seen and what collides
    /// start at one size.
    /// </summary>
    public const float BallRadius = 0.36f;
    public const float SpecialRadius = 0.5f;

    public static readonly GameObjectTemplate Ball = new("Ball", BuildBall);
    public static readonly GameObjectTemplate DollarGain = new("DollarGain", BuildDollarGain);
    public static readonly GameObjectTemplate DollarBill = new("DollarBill", BuildDollarBill);
    public static readonly GameObjectTemplate PopVfx = new("PopVfx", BuildPopVfx);
    public static readonly GameObjectTemplate SpecialBall = new("SpecialBall", BuildSpecialBall);

    /// <summary>A ball for show (the merge effect), painted by level with the tier colours.</summary>
    public static readonly GameObjectTemplate FakeBall = new("FakeBall", BuildFakeBall);

    /// <summary>The ball's scale curve: fast growth for small values, flattening towards 5000.</summary>
    public static float ScaleCurve(float t) => MathF.Sqrt(Math.Clamp(t, 0f, 1f));

    private static GameObject BuildBall()
    {
        var go = GameObject.CreateInactive("Ball");
        go.tag = Tag.BALL;
        go.layer = FieldPhysics.BALL_BOUNCE_POINT;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.angularDrag = 0.3f;
        var col = go.AddComponent<CircleCollider2D>();
        col.radius = BallRadius;
        col.bounciness = 0.45f;
        col.friction = 0.2f;

        // Look and text sit on a child, so the visual can be moved or scaled without touching the
        // body and collider on the root.
        var visual = Child(go, "Visual");
        var look = visual.AddComponent<BallRenderer>();
        look.radius = BallRadius;
        look.material = BallPalette.Tiers[0];
        look.sortingOrder = 17;
        var text = Child(visual, "Value").AddComponent<TextRenderer>();
        text.size = 0.36f;
        text.sortingOrder = 18;

        var ball = go.AddComponent<BallNew>();
        ball.rb2d = rb;
        ball.ballCollider = col;
        ball.visual = visual.transform;
        // One renderer fills both roles, as it carries the material as well as the outline.
        ball.meshRenderer = look;
        ball.meshFilter = look;
        ball.valueText = text;
        // Remembers the size set above as the unscaled one, so the label's size is changed in one
        // place.
        ball.valueTextSize = text.size;
        // Materials and meshes are parallel tables of eight entries in tier order. Add or remove a
        // tier in both, or an index valid for one will miss in the other.
        ball.valueMaterials = BallPalette.Tiers;
        ball.valueMeshes = BallPalette.TierMeshes;
        ball.hitMaterial = BallPalette.Hit;
        ball.baseRadius = BallRadius;
        // A clamped square root: 0.25 gives 0.5, and anything from 1 up gives 1.
        ball.curve = ScaleCurve;
        ball.DollarValue = 1;
        go.SetActive(true);
        return go;
    }

    private static GameObject BuildFakeBall()
    {
        var go = GameObject.CreateInactive("FakeBall");
        var look = go.AddComponent<BallRenderer>();
        // Drawn at 0.36 × 1.3 = 0.468. It has no body or collider, so it takes no part in the
        // physics, and its order of 45 puts it over the field's balls at 17.
        look.radius = BallRadius * 1.3f;
        look.material = BallPalette.Tiers[0];
        look.sortingOrder = 45;
        var fake = go.AddComponent<FakeBall>();
        fake.meshRenderer = look;
        fake.materials = BallPalette.Tiers;
        go.SetActive(true);
        return go;
    }

    private static GameObject BuildDollarGain()
    {
        var go = GameObject.CreateInactive("DollarGain");
        var text = go.AddComponent<TextRenderer>();
        text.size = 0.42f;
        // Starts fully transparent, so a fresh label shows nothing until its alpha is raised.
        text.color = BallPalette.Gain.WithAlpha(0f);
        text.sortingOrder = 40;
        var gain = go.AddComponent<DollarGain>();
        gain.text = text;
        go.SetActive(true);
        return go;
    }

    private static GameObject BuildDollarBill()
    {
        var go = GameObject.CreateInactive("DollarBill");
        go.layer = FieldPhysics.DOLLAR_BILL;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.mass = 0.1f;
        rb.drag = 0.6f;
        rb.angularDrag = 1f;
        var bill = go.AddComponent<DollarBill>();
        // The bill knows two layers, one for falling and one for lying in the pile, and starts on
        // the falling one set above.
        bill.fallingLayer = FieldPhysics.DOLLAR_BILL;
        bill.pileLayer = FieldPhysics.BILL_PILE;
        var col = go.AddComponent<BoxCollider2D>();
        // Reads the size from the bill, which is why the bill component is added before the
        // collider.
        col.size = bill.size;
        col.friction = 0.7f;
        col.bounciness = 0.05f;
        // In front of the store's floor and line at -71 and -70, but behind the pop effect at -60
        // and -59.
        bill.sortingOrder = -62;
        go.SetActive(true);
        return go;
    }

    private static GameObject BuildPopVfx()
    {
        var go = GameObject.CreateInactive("PopVfx");
        var flash = go.AddComponent<DiscRenderer>();
        flash.color = Color.white.WithAlpha(0.8f);
        flash.sortingOrder = -60;
        var ring = go.AddComponent<RingRenderer>();
        ring.color = BallPalette.Pop;
        ring.sortingOrder = -59;
        var pop = go.AddComponent<PopVfx>();
        pop.ring = ring;
        pop.flash = flash;
        go.SetActive(true);
        return go;
    }

    private static GameObject BuildSpecialBall()
    {
        var go = GameObject.CreateInactive("SpecialBall");
        go.tag = Tag.BALL;
        go.layer = FieldPhysics.BALL_BOUNCE_POINT;
        var rb = go.AddComponent<Rigidbody2D>();
        // Half the usual gravity, so it comes down more slowly than an ordinary ball.
        rb.gravityScale = 0.5f;
        rb.angularDrag = 0.3f;
        var col = go.AddComponent<CircleCollider2D>();
        col.radius = SpecialRadius;
        col.bounciness = 0.4f;
        col.friction = 0.2f;

        var track = go.AddComponent<RingRenderer>();
        // The track runs from 0.56 to 0.67, clear of the ball's edge at 0.5. The health ring
        // copies both radii and is sorted above, so it covers the track exactly as it fills.
        track.innerRadius = SpecialRadius + 0.06f;
        track.outerRadius = SpecialRadius + 0.17f;
        track.color = BallPalette.HealthTrack;
        track.sortingOrder = 17;
        var ring = Child(go, "HealthRing").AddComponent<RingRenderer>();
        ring.innerRadius = track.innerRadius;
        ring.outerRadius = track.outerRadius;
        ring.color = BallPalette.HealthRing;
        ring.endAngle = 0f;
        ring.sortingOrder = 19;

        var look = go.AddComponent<BallRenderer>();
        look.radius = SpecialRadius;
        look.rimWidth = 0.16f;
        look.material = BallPalette.Special;
        look.sortingOrder = 17;
        var star = Child(go, "Mark").AddComponent<TextRenderer>();
        star.text = "$$";
        star.size = 0.36f;
        star.color = BallPalette.Special.rimColor;
        star.sortingOrder = 18;

        // The cracks only show.
        var stages = new GameObject?[3];
        // The array has three places either way, and they stay null in a run that draws nothing,
        // so readers must check each entry.
        if (Looks.Shown)
            for (int i = 0; i < 3; i++) stages[i] = Cracks(go, i);

        var vfxObject = Child(go, "Burst");
        var burstRing = vfxObject.AddComponent<RingRenderer>();
        burstRing.color = BallPalette.Special.rimColor;
        burstRing.sortingOrder = 24;
        var burst = vfxObject.AddComponent<BurstVfx>();
        burst.ring = burstRing;
        // Stays off until the burst is wanted; the special ball keeps the object itself in order
        // to switch it on.
        vfxObject.SetActive(false);

        var special = go.AddComponent<SpecialBall>();
        special.rb2d = rb;
        special.ring = ring;
        special.meshRenderer = look;
        special.hitMaterial = BallPalette.SpecialHit;
        special.hitVisuals = stages;
        special.vfx = vfxObject;
        special.ballInfo.Material = BallPalette.Special;
        special.ballInfo.Collider = col;
        special.popUpInfo = UIFactory.PopUpInfo("SPECIAL BALL", "CLAIM", "", UISprites.Ball(5, false));
        go.SetActive(true);
        return go;
    }

    /// <summary>Damage stage <paramref name="stage"/>: more and longer cracks over the ball.</summary>
    private static GameObject Cracks(GameObject parent, int stage)
    {
        var go = Child(parent, "HitVisual" + (stage + 1));
        // Gives 2, 4 and 6 cracks for stages 0, 1 and 2.
        int lines = 2 + stage * 2;
        for (int i = 0; i < lines; i++)
        {
            var line = Child(go, "Crack" + i).AddComponent<LineRenderer>();
            // Spreads the cracks evenly round the circle and turns each stage by a further 0.4
            // radians, so stages do not start from the same direction. Stage 1 has four cracks 90
            // degrees apart, the first at 0.4.
            float a = i * (2f * MathF.PI / lines) + stage * 0.4f;
            // Lengths come to 0.275, 0.335 and 0.395, all inside the ball's radius of 0.5.
            float len = SpecialRadius * (0.55f + 0.12f * stage);
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // At right angles to the crack; shifting the middle point along it by 0.06 puts a kink
            // in the line.
            var side = new Vector2(-dir.Y, dir.X);
            line.SetPoints([dir * 0.1f, dir * len * 0.55f + side * 0.06f, dir * len]);
            line.width = 0.05f;
            line.color = BallPalette.Crack;
            line.sortingOrder = 18;
        }
        go.SetActive(false);
        return go;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }
}
