using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game.Scenes;

/// <summary>
/// The locked areas of the field, in two layouts (the one "IsPipeDown" picks is used, the other hidden). Both
/// layouts hold the same four areas by id, so an area bought under one layout stays bought under the other.
/// Each area is a pocket at the edge of the field that balls bounce off until it is bought.
/// </summary>
public static class LockedAreasBuilder
{
    public readonly record struct Spot(string Id, Vector2 Center, Vector2 Size);

    /// <summary>The areas' starting state: two priced, one free (an ad), one dear.</summary>
    public static LockedAreaData[] StartingAreas() =>
    [
        new() { id = "area1", price = 2000 },
        new() { id = "area2", price = 0 },
        new() { id = "area3", price = 25000 },
        new() { id = "area4", price = 150000 },
    ];

    /// <summary>
    /// Used when "IsPipeDown" is true: the upper right pocket, the two strips over the collector and a small pocket
    /// at the right wall under the upper one (away from where the deflectors pour balls, and with no gap to the
    /// upper pocket for a ball to wedge in). None covers a cell of any map, the second pipe or the offer buttons.
    /// </summary>
    public static readonly Spot[] PipeDownLayout =
    [
        new("area1", new(3.5f, 5.9f), new(2.8f, 2.0f)),
        new("area2", new(-3.6f, -2.95f), new(2.6f, 0.8f)),
        new("area3", new(3.6f, -2.95f), new(2.6f, 0.8f)),
        new("area4", new(4.45f, 4.5f), new(0.9f, 0.8f)),
    ];

    /// <summary>Used when "IsPipeDown" is false: the same areas with the strips swapped.</summary>
    public static readonly Spot[] PipeUpLayout =
    [
        new("area1", new(3.5f, 5.9f), new(2.8f, 2.0f)),
        new("area2", new(3.6f, -2.95f), new(2.6f, 0.8f)),
        new("area3", new(-3.6f, -2.95f), new(2.6f, 0.8f)),
        new("area4", new(4.45f, 4.5f), new(0.9f, 0.8f)),
    ];

    private const int CoverOrder = 30;

    public static LockedAreasController Build()
    {
        var root = new GameObject("LockedAreas");
        var go = GameObject.CreateInactive("LockedAreasController");
        go.transform.SetParent(root.transform, false);
        var controller = go.AddComponent<LockedAreasController>();
        controller.lockedAreaWrapper = new LockedAreaWrapper { lockedAreas = StartingAreas() };
        foreach (var spot in PipeDownLayout) controller.lockedAreas.Add(spot.Id, Area(root.transform, "PipeDown", spot));
        foreach (var spot in PipeUpLayout) controller.lockedAreasPipeDown.Add(spot.Id, Area(root.transform, "PipeUp", spot));
        go.SetActive(true);
        return controller;
    }

    private static LockedArea Area(Transform parent, string layout, Spot spot)
    {
        var go = GameObject.CreateInactive(layout + "_" + spot.Id);
        go.transform.SetParent(parent, false);
        go.transform.position = new Vector3(spot.Center, 0);
        var area = go.AddComponent<LockedArea>();
        area.data = new LockedAreaData { id = spot.Id };
        area.tapSize = spot.Size;
        var animator = go.AddComponent<Animator>();
        area.animator = animator;

        var cover = Child(go, "Cover", Vector2.Zero);
        var bg = cover.AddComponent<RoundedRectRenderer>();
        bg.size = spot.Size;
        bg.cornerRadius = 0.22f;
        bg.color = new Color(0.1f, 0.12f, 0.2f, 0.96f);
        bg.outlineWidth = 0.07f;
        bg.outlineColor = LockedAreaLook.LockedEdge;
        bg.sortingOrder = CoverOrder;
        area.bgImage = cover;
        CaptionSource.Add(cover, GameFeel.LOCKED_AREA, FeelCaptions.LockedArea);

        // The badge sits in the middle of the cover: padlock over the price or the ad mark.
        // A wide strip lays its badge out side by side: the padlock left of the price or the ad mark.
        float unit = MathF.Min(spot.Size.X, spot.Size.Y);
        bool strip = spot.Size.X > 2 * spot.Size.Y;
        var iconAt = strip ? new Vector2(-unit * 0.7f, 0) : new Vector2(0, unit * 0.2f);
        var labelAt = strip ? new Vector2(unit * 0.45f, 0) : new Vector2(0, -unit * 0.2f);
        var freeAt = strip ? new Vector2(unit * 1.35f, 0) : new Vector2(0, -unit * 0.42f);
        float labelSize = strip ? unit * 0.5f : MathF.Min(0.42f, unit * 0.3f);
        var badge = Child(cover, "Badge", Vector2.Zero);
        var padlock = Child(badge, "Padlock", iconAt).AddComponent<SpriteRenderer>();
        padlock.sprite = ProgressionSprites.Padlock();
        padlock.size = strip ? new Vector2(unit * 0.6f, unit * 0.6f) : new Vector2(unit * 0.38f, unit * 0.38f);
        padlock.sortingOrder = CoverOrder + 1;

        var priced = Child(badge, "Priced", Vector2.Zero);
        var price = Child(priced, "Price", labelAt).AddComponent<TextRenderer>();
        price.size = labelSize;
        price.sortingOrder = CoverOrder + 2;
        area.priceLabel = price;
        area.dollarImage = padlock;
        area.isPriced = priced;

        var free = Child(badge, "Free", Vector2.Zero);
        var ad = Child(free, "AdMark", labelAt).AddComponent<SpriteRenderer>();
        ad.sprite = UISprites.AdBadge();
        ad.size = new Vector2(unit * 0.4f, unit * 0.4f);
        ad.sortingOrder = CoverOrder + 2;
        area.adImage = ad;
        area.adVisual = ad.gameObject;
        var loading = Child(free, "AdLoading", labelAt).AddComponent<SpriteRenderer>();
        loading.sprite = ProgressionSprites.Loading();
        loading.size = new Vector2(unit * 0.4f, unit * 0.2f);
        loading.sortingOrder = CoverOrder + 2;
        area.adLoading = loading.gameObject;
        var freeText = Child(free, "FreeText", freeAt).AddComponent<TextRenderer>();
        freeText.text = "FREE";
        freeText.size = strip ? unit * 0.4f : MathF.Min(0.3f, unit * 0.2f);
        freeText.sortingOrder = CoverOrder + 2;
        area.freeLabel = freeText;
        area.isFree = free;
        free.SetActive(false);

        var blockerGo = Child(go, "Blocker", Vector2.Zero);
        blockerGo.layer = FieldPhysics.FIELD;
        var blocker = blockerGo.AddComponent<EdgeCollider2D>();
        blocker.points = Outline(spot);
        // A slippery roof: balls slide off the gentle slope even when they touch each other and cannot roll.
        blocker.friction = 0f;
        area.blocker = blocker;

        var look = go.AddComponent<LockedAreaLook>();
        look.animator = animator;
        look.cover = bg;
        look.badge = badge.transform;

        // Cover and blocker wait for the controller: shown once the tutorial allows.
        cover.SetActive(false);
        blockerGo.SetActive(false);
        go.SetActive(true);
        return area;
    }

    /// <summary>
    /// The area's outline as balls meet it: a box whose roof slopes down towards the middle of the field (or
    /// peaks, for an area away from the walls), so no ball comes to rest on top of a cover.
    /// </summary>
    public static Vector2[] Outline(Spot spot)
    {
        float hw = spot.Size.X / 2, hh = spot.Size.Y / 2;
        float rise = MathF.Min(RoofRise, spot.Size.Y * 0.45f);
        bool atRightWall = spot.Center.X - hw > 0 && spot.Center.X + hw >= FieldLayout.FieldRight - 0.05f;
        bool atLeftWall = spot.Center.X + hw < 0 && spot.Center.X - hw <= FieldLayout.FieldLeft + 0.05f;
        if (atRightWall) return [new(-hw, -hh), new(-hw, hh - rise), new(hw, hh), new(hw, -hh), new(-hw, -hh)];
        if (atLeftWall) return [new(hw, -hh), new(hw, hh - rise), new(-hw, hh), new(-hw, -hh), new(hw, -hh)];
        return [new(-hw, -hh), new(-hw, hh - rise), new(0, hh), new(hw, hh - rise), new(hw, -hh), new(-hw, -hh)];
    }

    /// <summary>How far a cover's roof falls from its high side.</summary>
    public const float RoofRise = 0.35f;

    private static GameObject Child(GameObject parent, string name, Vector2 local)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(local, 0);
        return go;
    }
}
