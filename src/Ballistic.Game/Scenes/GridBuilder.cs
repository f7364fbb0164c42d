/*
 * Creates the GridHelper with its parent object for cells, and gives it a template whose factory
 * makes one complete cell per call. Cell builds the alternative looks of a cell as sibling plates
 * under one root, then hands them to the Cell component. Both the grid and the cell are put
 * together inactive and switched on last, so their components start with their references in
 * place.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game.Scenes;

/// <summary>The grid of cells and the cell template: the free, locked (priced), ad and outline looks, the price label and the ray target.</summary>
public static class GridBuilder
{
    public static GridHelper Build(int cellLayer)
    {
        var go = GameObject.CreateInactive("GridHelper");
        var grid = go.AddComponent<GridHelper>();
        var parent = new GameObject("Cells");
        grid.gridParent = parent.transform;
        // Read once, here: the grid holds whichever manager is live when Build runs.
        grid.turretManager = TurretManager.Instance;
        grid.cellTemplate = new GameObjectTemplate("Cell", () => Cell(cellLayer));
        go.SetActive(true);
        return grid;
    }

    private static GameObject Cell(int cellLayer)
    {
        float s = PlacementLayout.CellSize;
        var root = GameObject.CreateInactive("Cell");
        // The collider sits on the root itself, so the layer is needed on the root only for a ray
        // limited to cellLayer to hit the cell.
        root.layer = cellLayer;
        var box = root.AddComponent<BoxCollider>();
        box.size = new Vector3(s, s, 0.2f);

        // The fill is fully transparent, so only the edge shows. The plate is 0.08 larger than the
        // cell, 0.04 on each side, and one order above the others, which frames whichever look is
        // on.
        var outline = Plate(root, "Outline", s + 0.08f, 0.28f, new Color(0, 0, 0, 0), PlacementLayout.CellLockedEdge, -31);
        // The unlocked, priced and rewarded plates share size, place and order -32, so nothing
        // here ranks them if two are active at once.
        var open = Plate(root, "Unlocked", s, 0.26f, PlacementLayout.CellOpen, PlacementLayout.CellOpenEdge, -32);
        var priced = Plate(root, "Priced", s, 0.26f, PlacementLayout.CellLocked, null, -32);
        var lockIcon = Child(priced, "Lock", new Vector3(0, 0.42f, 0)).AddComponent<SpriteRenderer>();
        lockIcon.sprite = PlacementSprites.Lock();
        lockIcon.size = new Vector2(0.55f, 0.55f);
        lockIcon.sortingOrder = -30;
        var price = Child(priced, "Price", new Vector3(0, -0.3f, 0)).AddComponent<TextRenderer>();
        price.size = 0.38f;
        price.sprites = [UISprites.Coin()];
        price.sortingOrder = -30;

        var rw = Plate(root, "Rewarded", s, 0.26f, PlacementLayout.CellAd, PlacementLayout.CellAdEdge, -32);
        var watchable = Child(rw, "Watchable");
        var badge = watchable.AddComponent<SpriteRenderer>();
        badge.sprite = UISprites.AdBadge();
        badge.size = new Vector2(0.8f, 0.8f);
        badge.sortingOrder = -30;
        var freeLabel = Child(watchable, "Free", new Vector3(0, -0.55f, 0)).AddComponent<TextRenderer>();
        freeLabel.text = "FREE";
        freeLabel.size = 0.3f;
        freeLabel.sortingOrder = -30;
        var loading = Child(rw, "Loading");
        var spin = loading.AddComponent<RingRenderer>();
        spin.innerRadius = 0.22f;
        spin.outerRadius = 0.3f;
        // The arc leaves a gap of 100 degrees; a closed ring would look still while it turns.
        spin.endAngle = 260f;
        spin.color = new Color(1, 1, 1, 0.8f);
        spin.sortingOrder = -30;
        var turn = loading.AddComponent<TweenAnimation>();
        turn.autoPlay = true;
        turn.unscaled = true;
        // One full turn a second, repeated without end. Linear easing keeps the speed even where
        // one loop meets the next, and unscaled time keeps it turning while the game's time scale
        // is zero.
        turn.factory = a => a.transform.DoRotateZBy(-360f, 1f).SetEase(Ease.Linear).SetLoops(-1);

        var cell = root.AddComponent<Cell>();
        cell.unlockedVisual = open;
        cell.pricedVisuals = priced;
        cell.rwVisuals = rw;
        CaptionSource.Add(priced, GameFeel.PAID_CELL, FeelCaptions.PaidCell);
        CaptionSource.Add(rw, GameFeel.AD_CELL, FeelCaptions.AdCell);
        cell.rwWatchable = watchable;
        cell.rwLoading = loading;
        cell.outlier = outline;
        cell.priceText = price;
        root.SetActive(true);
        return root;
    }

    /// <summary>A square rounded plate of the cell, with an outline of 0.05 when it has an outline colour.</summary>
    private static GameObject Plate(GameObject parent, string name, float size, float corner, Color fill, Color? edge, int order)
    {
        var go = Child(parent, name);
        var plate = go.AddComponent<RoundedRectRenderer>();
        plate.size = new Vector2(size, size);
        plate.cornerRadius = corner;
        plate.color = fill;
        // With a null edge the renderer's own outline values stay untouched.
        if (edge is { } e)
        {
            plate.outlineWidth = 0.05f;
            plate.outlineColor = e;
        }
        plate.sortingOrder = order;
        return go;
    }

    private static GameObject Child(GameObject parent, string name, Vector3 local = default)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        // A local position, so icons and labels are placed from the centre of their plate.
        go.transform.localPosition = local;
        return go;
    }
}
