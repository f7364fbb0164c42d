/*
 * Assembles the field's ball flow under one "BallFlow" root and hands back the dropper that feeds
 * it. A ball starts at a pipe mouth, is turned aside by a tilted deflector, stays between the side
 * walls and ends in the collector's trigger, while bills settle on a separate floor below.
 * AddPools has to run while the pooler is still inactive, and Build runs later, once the ball
 * store and the purchase buttons exist. The collector and the dropper are created inactive, given
 * their references and only then switched on, so their start-up code finds the fields filled.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game.Scenes;

/// <summary>
/// The physical ball flow of the field: layers, walls, pipe bodies, the deflectors, the collector, the bill
/// floor, the ball pools, the dropper with its shop buttons and the best-ball text.
/// </summary>
public static class BallFlowBuilder
{
    public const int BallPoolCount = 40;
    public const int DollarGainPoolCount = 16;
    /// <summary>
    /// Derived from the collector's own bill limit plus 20 spares, so raising that limit enlarges
    /// the pool with it.
    /// </summary>
    public const int DollarBillPoolCount = BallKiller.maxDollarBillAmount + 20;
    public const int PopVfxPoolCount = 24;

    /// <summary>
    /// Takes its X from the second pipe and its Y from the first deflector, so both deflectors hang
    /// at one height.
    /// </summary>
    public static readonly Vector3 SecondBouncePoint = new(FieldLayout.SecondPipeMouth.X, FieldLayout.BouncePoint.Y, 0f);
    public static readonly Vector3 BestBallText = new(3.2f, 7.4f, 0f);
    /// <summary>
    /// Multiplying by 100 turns world units into canvas units, so a pipe at x = 2 puts the button
    /// at 200, in the pipe's column. The Y is already in canvas units and does not follow the
    /// layout.
    /// </summary>
    public static readonly Vector2 UnlockButtonPosition = new(FieldLayout.SecondPipeMouth.X * 100f, 655f);

    /// <summary>The mixer whose "pitch" the pop sounds follow.</summary>
    public static readonly AudioMixer PopMixer = new("Pop");

    /// <summary>Adds the ball flow's kinds to the pool table of a pooler that is not yet awake.</summary>
    public static void AddPools(PoolableObjectDictionary table)
    {
        // Balls carry the game's physics, so their pool is added before the check below. Code that
        // takes from the other three pools must allow for their absence in a run that draws
        // nothing.
        table.Add(PooleableObject.Ball, new Pool(BallTemplates.Ball, BallPoolCount));
        // A run that draws nothing makes none of what only shows: no pools for it either.
        if (!Looks.Shown) return;
        table.Add(PooleableObject.DollarGain, new Pool(BallTemplates.DollarGain, DollarGainPoolCount));
        table.Add(PooleableObject.DollarBill, new Pool(BallTemplates.DollarBill, DollarBillPoolCount));
        table.Add(PooleableObject.PopVfx, new Pool(BallTemplates.PopVfx, PopVfxPoolCount));
    }

    /// <summary>
    /// Needs the drop speed button to be parented already, because the unlock button goes under the
    /// same parent. The ball store should be built before this, or the bill floor falls back to a
    /// fixed height.
    /// </summary>
    public static BallDropperNew Build(DevSceneButtons buttons)
    {
        FieldPhysics.Define();
        var root = new GameObject("BallFlow");
        Walls(root);
        PipeBody(root, "PipeBody", FieldLayout.PipeMouth);
        // An existing deflector is reused with its own place and look, and one is drawn here only
        // if none is found. Both cases then get their collider from MakeBouncePoint.
        var deflector = GameObject.Find("BouncePoint") ?? DeflectorLook(root, "BouncePoint", FieldLayout.BouncePoint, FieldLayout.BouncePointAngle);
        MakeBouncePoint(deflector);
        Collector(root);
        BillFloor(root);
        Child(root, "BallHitTimer", Vector3.Zero).AddComponent<BallHitTimer>();
        Child(root, "PopSoundPitcher", Vector3.Zero).AddComponent<PopSoundPitcher>().audioMixer = PopMixer;
        // The labels' fading only shows.
        if (Looks.Shown) Child(root, "BallLabelSpacing", Vector3.Zero).AddComponent<BallLabelSpacing>();
        return Dropper(root, buttons);
    }

    private static void Walls(GameObject root)
    {
        // The extra 4 is shared by both ends because the box is centred on the field's middle. A
        // field from -4 to 6 gives height 14 around y = 1, so the walls run from -6 to 8.
        float height = FieldLayout.FieldTop - FieldLayout.CollectorBottom + 4f;
        float centerY = (FieldLayout.FieldTop + FieldLayout.CollectorBottom) / 2f;
        float width = FieldLayout.FieldRight - FieldLayout.FieldLeft;
        // Thick walls, so that no ball at full speed gets through one in a step.
        Box(root, "LeftWallBody", new Vector3(FieldLayout.FieldLeft - 0.5f, centerY, 0), new Vector2(1f, height), FieldPhysics.FIELD);
        // A wall one unit thick, centred half a unit outside the field, has its inner face exactly
        // on the field's edge.
        Box(root, "RightWallBody", new Vector3(FieldLayout.FieldRight + 0.5f, centerY, 0), new Vector2(1f, height), FieldPhysics.FIELD);
        // The 2 extra units of width cover the tops of both walls, which closes the corners. The
        // centre at x = 0 relies on the field's sides being equally far from 0.
        Box(root, "CeilingBody", new Vector3(0, FieldLayout.FieldTop + 0.5f, 0), new Vector2(width + 2f, 1f), FieldPhysics.FIELD);
    }

    private static void PipeBody(GameObject parent, string name, Vector3 mouth)
    {
        // Box wants a centre, so half the length is added to the mouth's height. A mouth at 5
        // under a pipe top at 8 gives length 3 and centre 6.5, with the lower edge right at the
        // mouth.
        float length = FieldLayout.PipeTop - mouth.Y;
        var box = Box(parent, name, new Vector3(mouth.X, mouth.Y + length / 2f, 0), new Vector2(FieldLayout.PipeWidth, length), FieldPhysics.FIELD);
        box.bounciness = 0.3f;
    }

    private static void MakeBouncePoint(GameObject deflector)
    {
        // Serves both deflectors. The collider size repeats the rectangle drawn in DeflectorLook,
        // so change the two together or balls will bounce off something other than what is seen.
        deflector.layer = FieldPhysics.DEFLECTOR;
        var col = deflector.AddComponent<BoxCollider2D>();
        col.size = new Vector2(1.5f, 0.22f);
        col.bounciness = 0.35f;
        col.friction = 0.1f;
        deflector.AddComponent<BallBouncePoint>();
    }

    private static GameObject DeflectorLook(GameObject parent, string name, Vector3 at, float angle)
    {
        var d = Child(parent, name, at);
        // Picture and collider share this transform, so one angle tilts both. The second deflector
        // passes the negated angle and leans the other way.
        d.transform.zAngle = angle;
        var r = d.AddComponent<RectRenderer>();
        r.size = new Vector2(1.5f, 0.22f);
        r.color = FieldPalette.Deflector;
        r.sortingOrder = -40;
        return d;
    }

    private static void Collector(GameObject root)
    {
        float width = FieldLayout.FieldRight - FieldLayout.FieldLeft;
        float height = FieldLayout.CollectorTop - FieldLayout.CollectorBottom;
        var go = GameObject.CreateInactive("BallKiller");
        go.transform.SetParent(root.transform, false);
        go.transform.position = FieldLayout.CollectorCenter;
        go.layer = FieldPhysics.COLLECTOR;
        var trigger = go.AddComponent<BoxCollider2D>();
        trigger.size = new Vector2(width, height);
        // As a trigger it reports balls without stopping them, so they are not bounced back into
        // the field.
        trigger.isTrigger = true;
        var killer = go.AddComponent<BallKiller>();
        // The same half width sets the inner faces of the side walls in BillFloor, so keep both on
        // one value.
        killer.pileHalfWidth = FieldLayout.ViewHalfWidth;
        var best = Child(root, "BestBall", BestBallText).AddComponent<TextRenderer>();
        best.size = 0.38f;
        best.color = BallPalette.BestText;
        best.sortingOrder = -30;
        killer.highScore = best;
        go.SetActive(true);
    }

    /// <summary>The floor of the ball store, where bills come to rest, with side walls up to the collector.</summary>
    private static void BillFloor(GameObject root)
    {
        var store = GameObject.Find("BallStore");
        var floorParent = store ?? root;
        // The 0.35 is half the height of the store's 0.7 picture, which puts the resting surface
        // on its top line. A store at y = -10 gives -9.65.
        float floorTop = (store?.transform.position.Y ?? -FieldLayout.CameraHalfHeight) + 0.35f;
        var floor = Box(floorParent, "BillFloor", new Vector3(0, floorTop - 0.5f, 0), new Vector2(FieldLayout.ViewHalfWidth * 2 + 2f, 1f), FieldPhysics.FLOOR);
        floor.friction = 0.8f;
        float wallHeight = FieldLayout.CollectorBottom - floorTop + 4f;
        // Puts the wall's foot level with the underside of the floor and its top 3 above the
        // collector's bottom. With the floor at -9.65 and the collector's bottom at -6, the height
        // is 7.65 and the wall runs from -10.65 to -3.
        float wallY = floorTop + wallHeight / 2f - 1f;
        Box(floorParent, "BillWallLeft", new Vector3(-FieldLayout.ViewHalfWidth - 0.5f, wallY, 0), new Vector2(1f, wallHeight), FieldPhysics.FLOOR);
        Box(floorParent, "BillWallRight", new Vector3(FieldLayout.ViewHalfWidth + 0.5f, wallY, 0), new Vector2(1f, wallHeight), FieldPhysics.FLOOR);
    }

    private static BallDropperNew Dropper(GameObject root, DevSceneButtons buttons)
    {
        var go = GameObject.CreateInactive("BallDropper");
        go.transform.SetParent(root.transform, false);
        var dropper = go.AddComponent<BallDropperNew>();
        dropper.frequencyUpgradeButton = buttons.DropSpeed;
        dropper.startCountUpgradeButton = buttons.DropValue;
        dropper.specialBallTemplate = BallTemplates.SpecialBall;
        dropper.initializePosition = FieldLayout.PipeMouth;
        dropper.initializePosition2 = FieldLayout.SecondPipeMouth;

        var second = new GameObject("SecondPipe");
        second.transform.SetParent(root.transform, false);
        FieldBuilder.Pipe(second, "Pipe2", FieldLayout.SecondPipeMouth);
        PipeBody(second, "Pipe2Body", FieldLayout.SecondPipeMouth);
        MakeBouncePoint(DeflectorLook(second, "BouncePoint2", SecondBouncePoint, -FieldLayout.BouncePointAngle));
        // Look, body and deflector all hang under this one object, so switching it on brings the
        // whole second pipe into play at once.
        second.SetActive(false);
        dropper.secondPipe = second;

        UnlockButton(buttons.DropSpeed.transform.parent!, dropper);
        Bind(buttons.DropSpeed, dropper.OnFrequencyUpgradeClicked, dropper.OnFrequencyUpgradeClickedRw);
        Bind(buttons.DropValue, dropper.OnStartCountUpgradeClicked, dropper.OnStartCountUpgradeClickedRw);
        // Comes after the unlock button and the listeners, so the dropper wakes with its
        // references set.
        go.SetActive(true);
        return dropper;
    }

    private static void Bind(UpgradeButton button, Action pay, Action payWithAd)
    {
        // Either button may be missing, in which case its listener is skipped.
        button.button?.onClick.AddListener(pay);
        button.rewardedButton?.onClick.AddListener(payWithAd);
    }

    /// <summary>The second-pipe button where the second pipe will stand: a padlock and the price, green when affordable.</summary>
    private static void UnlockButton(Transform canvas, BallDropperNew dropper)
    {
        var size = new Vector2(230, 150);
        var rootRect = UIFactory.Box("SecondPipeButton", canvas, UnlockButtonPosition, size);
        // Both variants fill the same place and both call UnlockSecondPipe, so the press itself
        // does not tell whether the price can be paid.
        var can = Variant(rootRect, "CanUnlock", UIFactory.Green, UIFactory.GreenShadow, true, dropper.UnlockSecondPipe, out var price1);
        var cant = Variant(rootRect, "Cant", new Color(0.36f, 0.4f, 0.5f), new Color(0.24f, 0.27f, 0.36f), false, dropper.UnlockSecondPipe, out var price2);
        dropper.unlockButton = rootRect.gameObject;
        CaptionSource.Add(rootRect.gameObject, GameFeel.SECOND_PIPE, FeelCaptions.SecondPipe);
        dropper.padlock_CanUnlock = can;
        dropper.padlock_Cant = cant;
        dropper.priceText1 = price1;
        dropper.priceText2 = price2;
    }

    private static GameObject Variant(RectTransform parent, string name, Color face, Color lip, bool open, Action onClick, out Text price)
    {
        var button = UIFactory.RoundButton(name, parent, Vector2.Zero, parent.sizeDelta, face, lip, null, 0, onClick);
        // Relies on RoundButton naming its inner part "Face"; padlock and price hang on it.
        var faceRect = button.transform.Find("Face")!;
        UIFactory.AddImage(UIFactory.Node("Padlock", faceRect, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(70, 70)),
            Color.white, sprite: PipeSprites.Padlock(open), raycast: false);
        price = UIFactory.AddText(UIFactory.Node("Price", faceRect, Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(-16, 60)), "", 46, Color.white);
        return button.gameObject;
    }

    private static BoxCollider2D Box(GameObject parent, string name, Vector3 center, Vector2 size, int layer)
    {
        var go = Child(parent, name, center);
        go.layer = layer;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        // A default that callers may override on the returned box, as the bill floor does.
        box.friction = 0.2f;
        return box;
    }

    private static GameObject Child(GameObject parent, string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        // Set after parenting, so the position is in world units wherever the parent stands.
        go.transform.position = position;
        return go;
    }
}
