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

    /// <summary>Used when "IsPipeDown" is true: the upper right pocket, a side pocket on each edge, a low corner.</summary>
    public static readonly Spot[] PipeDownLayout =
    [
        new("area1", new(3.5f, 5.9f), new(2.8f, 2.0f)),
        new("area2", new(-4.4f, -0.4f), new(1.0f, 2.2f)),
        new("area3", new(4.4f, 1.75f), new(1.0f, 2.6f)),
        new("area4", new(-4.15f, -2.85f), new(1.5f, 1.0f)),
    ];

    /// <summary>Used when "IsPipeDown" is false: the same areas, the side ones down the right edge.</summary>
    public static readonly Spot[] PipeUpLayout =
    [
        new("area1", new(3.5f, 5.9f), new(2.8f, 2.0f)),
        new("area2", new(4.4f, -0.4f), new(1.0f, 2.2f)),
        new("area3", new(4.4f, 2.3f), new(1.0f, 2.2f)),
        new("area4", new(4.15f, -2.85f), new(1.5f, 1.0f)),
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

        // The badge sits in the middle of the cover: padlock over the price or the ad mark.
        float unit = MathF.Min(spot.Size.X, spot.Size.Y);
        var badge = Child(cover, "Badge", Vector2.Zero);
        var padlock = Child(badge, "Padlock", new Vector2(0, unit * 0.2f)).AddComponent<SpriteRenderer>();
        padlock.sprite = ProgressionSprites.Padlock();
        padlock.size = new Vector2(unit * 0.38f, unit * 0.38f);
        padlock.sortingOrder = CoverOrder + 1;

        var priced = Child(badge, "Priced", Vector2.Zero);
        var price = Child(priced, "Price", new Vector2(0, -unit * 0.2f)).AddComponent<TextRenderer>();
        price.size = MathF.Min(0.42f, unit * 0.3f);
        price.sortingOrder = CoverOrder + 2;
        area.priceLabel = price;
        area.dollarImage = padlock;
        area.isPriced = priced;

        var free = Child(badge, "Free", Vector2.Zero);
        var ad = Child(free, "AdMark", new Vector2(0, -unit * 0.2f)).AddComponent<SpriteRenderer>();
        ad.sprite = UISprites.AdBadge();
        ad.size = new Vector2(unit * 0.4f, unit * 0.4f);
        ad.sortingOrder = CoverOrder + 2;
        area.adImage = ad;
        area.adVisual = ad.gameObject;
        var loading = Child(free, "AdLoading", new Vector2(0, -unit * 0.2f)).AddComponent<SpriteRenderer>();
        loading.sprite = ProgressionSprites.Loading();
        loading.size = new Vector2(unit * 0.4f, unit * 0.2f);
        loading.sortingOrder = CoverOrder + 2;
        area.adLoading = loading.gameObject;
        var freeText = Child(free, "FreeText", new Vector2(0, -unit * 0.42f)).AddComponent<TextRenderer>();
        freeText.text = "FREE";
        freeText.size = MathF.Min(0.3f, unit * 0.2f);
        freeText.sortingOrder = CoverOrder + 2;
        area.freeLabel = freeText;
        area.isFree = free;
        free.SetActive(false);

        var blockerGo = Child(go, "Blocker", Vector2.Zero);
        blockerGo.layer = FieldPhysics.FIELD;
        var blocker = blockerGo.AddComponent<BoxCollider2D>();
        blocker.size = spot.Size;
        area.blocker = blocker;

        var look = go.AddComponent<LockedAreaLook>();
        look.animator = animator;
        look.cover = bg;
        look.badge = badge.transform;

        cover.SetActive(false); // shown once the tutorial allows
        go.SetActive(true);
        return area;
    }

    private static GameObject Child(GameObject parent, string name, Vector2 local)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(local, 0);
        return go;
    }
}
