/*
 * Builds the tutorial's visuals in code and hands them to a TutorialManager. Build makes the
 * canvas and hand first, then the manager on an inactive object, fills in its two references and
 * only then activates it. The hand and the gun hint both start hidden, and nothing here shows
 * them; the manager receives the references.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game.Scenes;

/// <summary>The tutorial of the field: its manager, the pointing hand and the hint over "NEW GUN", on a layer above the field.</summary>
public static class TutorialBuilder
{
    public static readonly Vector2 HandSize = new(210, 210);

    public static TutorialManager Build(DevSceneButtons buttons)
    {
        var canvas = UIFactory.BuildCanvas("TutorialCanvas", sortingOrder: 5);
        var root = canvas.transform;

        var hand = UIFactory.Box("TutorialHand", root, Vector2.Zero, HandSize, active: false);
        hand.pivot = ProgressionSprites.HandFingertipPivot;
        UIFactory.AddImage(hand, Color.white, sprite: ProgressionSprites.Hand(), raycast: false);

        var go = GameObject.CreateInactive("TutorialManager");
        var tutorial = go.AddComponent<TutorialManager>();
        tutorial.handRect = hand;
        tutorial.showGunBuy = GunBuyHint(root, buttons.NewGun.transform as RectTransform);
        go.SetActive(true);
        return tutorial;
    }

    /// <summary>A bouncing arrow and "BUY A GUN!" over the purchase button.</summary>
    private static GameObject GunBuyHint(Transform root, RectTransform? newGun)
    {
        // A missing RectTransform falls back to x 0 at the button row's height. The hint sits 190
        // above that point: a button at (50, -600) gives (50, -410).
        var at = newGun?.anchoredPosition ?? new Vector2(0, DevSceneUI.ButtonRowY);
        var hint = UIFactory.Box("ShowGunBuy", root, at + new Vector2(0, 190), new Vector2(360, 170), active: false);
        // The tween moves this inner box, so the hint keeps the position computed above.
        var bounce = UIFactory.Box("Bounce", hint, Vector2.Zero, new Vector2(360, 170));
        var label = UIFactory.Box("Label", bounce, new Vector2(0, 40), new Vector2(340, 70));
        UIFactory.AddImage(label, new Color(0.1f, 0.12f, 0.2f, 0.92f), 35, raycast: false);
        UIFactory.AddText(UIFactory.Fill("Text", label), "BUY A GUN!", 40, UISprites.Gold);
        var arrow = UIFactory.Box("Arrow", bounce, new Vector2(0, -40), new Vector2(80, 70));
        UIFactory.AddImage(arrow, UISprites.Gold, sprite: DownArrow(), raycast: false);
        var anim = bounce.gameObject.AddComponent<TweenAnimation>();
        anim.autoPlay = true;
        // Drops 24 units in 0.45 s and comes back in the next 0.45 s; -1 repeats this without end.
        anim.factory = a => a.transform.DoLocalMoveBy(new Vector3(0, -24, 0), 0.45f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
        return hint.gameObject;
    }

    private static Sprite DownArrow() => new("HintArrow", (g, r, tint) =>
    {
        // The tip is at the largest y. In an 80 by 70 rectangle the head spans y 24.5 to 70 and
        // the shaft 0 to 28, an overlap that leaves no gap.
        ReadOnlySpan<Vector2> head = [new(r.x, r.y + r.height * 0.35f), new(r.x + r.width, r.y + r.height * 0.35f), new(r.x + r.width / 2, r.y + r.height)];
        g.DrawPolygon(head, tint);
        g.DrawRect(new Rect(r.x + r.width * 0.32f, r.y, r.width * 0.36f, r.height * 0.4f), tint);
    });
}
