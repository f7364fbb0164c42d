/*
 * Lays out a backing strip and a centred line of merge places, then creates the MergeArea that
 * holds them and the random gun button. Each place and the button are assembled under an inactive
 * root, have their component fields filled, and are switched on last. They therefore become active
 * before the MergeArea object exists, so their start-up code cannot count on it. The icon list is
 * indexed by gun level and must hold at least one sprite, because the button shows the first one
 * from the start.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game.Scenes;

/// <summary>The merge row on its own canvas, with its places, mystery box looks and the random gun button.</summary>
public static class MergeRowBuilder
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static MergeArea Build(Canvas canvas, List<Sprite> icons)
    {
        var root = canvas.transform;
        // Four gaps of 156 plus one place of 136 plus 24 of padding give 784, which leaves 12
        // units of backing beyond the outer places.
        float width = PlacementLayout.MergePlaceSpacing * (PlacementLayout.MergePlaceCount - 1) + PlacementLayout.MergePlaceSize + 24f;
        var back = UIFactory.Box("MergeRow", root, new Vector2(0, PlacementLayout.MergeRowY), new Vector2(width, PlacementLayout.MergePlaceSize + 24f));
        UIFactory.AddImage(back, PlacementLayout.RowBack, 38f, raycast: false);

        var places = new MergePlace[PlacementLayout.MergePlaceCount];
        var boxIcon = PlacementSprites.MysteryBox();
        for (int i = 0; i < places.Length; i++)
        {
            // Centres the row on x = 0 for any count: five places stand at -312, -156, 0, 156 and
            // 312.
            float x = (i - (places.Length - 1) / 2f) * PlacementLayout.MergePlaceSpacing;
            places[i] = Place(root, i, new Vector2(x, PlacementLayout.MergeRowY), icons, boxIcon);
        }

        // The area is a separate object, not the places' parent, and stays inactive until its
        // array, manager and button are assigned.
        var areaGo = GameObject.CreateInactive("MergeArea");
        var area = areaGo.AddComponent<MergeArea>();
        area.mergePlaces = places;
        area.turretManager = TurretManager.Instance;
        area.randomTurretButton = RandomGunButton(root, icons);
        areaGo.SetActive(true);
        return area;
    }

    private static MergePlace Place(Transform root, int index, Vector2 position, List<Sprite> icons, Sprite boxIcon)
    {
        float size = PlacementLayout.MergePlaceSize;
        var rt = UIFactory.Box("MergePlace" + index, root, position, new Vector2(size, size), active: false);
        // The tag goes on the root, and the images and text added inside it opt out of raycasts,
        // so a pointer hit lands on the tagged object.
        rt.gameObject.tag = MergePlace.TAG;
        UIFactory.AddImage(rt, PlacementLayout.PlaceEdge, 30f);
        // Ten units smaller than the root, so the root's own image shows as a 5-unit rim.
        var inner = UIFactory.Box("Inner", rt, Vector2.Zero, new Vector2(size - 10, size - 10));
        UIFactory.AddImage(inner, PlacementLayout.PlaceBack, 26f, raycast: false);

        // At 152 across, the glow still fits the 156 spacing, so two glowing neighbours do not
        // overlap. The ad badge and the caption source hang on this object, so they show and hide
        // with it.
        var glow = UIFactory.Box("MysteryBoxGlow", rt, Vector2.Zero, new Vector2(size + 16, size + 16), active: false);
        UIFactory.AddImage(glow, PlacementLayout.BoxGlow, 36f, raycast: false);
        // Centred on the glow's corner, clear of the box icon drawn over the glow.
        var ad = UIFactory.Node("AdBadge", glow, new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-4, -4), new Vector2(46, 46));
        UIFactory.AddImage(ad, Color.white, sprite: UISprites.AdBadge(), raycast: false);

        var icon = UIFactory.AddImage(UIFactory.Box("Icon", rt, new Vector2(0, 12), new Vector2(size - 30, size - 30)), Color.white, raycast: false);
        // Only the image is disabled, not its object: an empty place has no sprite to show, and an
        // enabled image would draw a plain white square.
        icon.enabled = false;

        var timer = UIFactory.Box("Timer", rt, Vector2.Zero, new Vector2(size - 4, size - 4), active: false);
        var ring = UIFactory.AddImage(timer, PlacementLayout.Ring, raycast: false);
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        // Cuts out the middle of the radial fill so that only a thin ring is left around the icon.
        ring.radialInnerRatio = 0.86f;
        ring.fillAmount = 1f;

        // The anchors span the full width of the place, so the zero in the size means no extra
        // width; the label is 46 high and starts 6 above the bottom edge.
        var lvl = UIFactory.AddText(UIFactory.Node("Lvl", rt, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(0, 46)), "", 26, Color.white);
        lvl.richText = true;
        lvl.raycastTarget = false;
        lvl.gameObject.SetActive(false);

        var place = rt.gameObject.AddComponent<MergePlace>();
        // The name is built from the index, so a place's data follows its position in the row;
        // reordering places or changing the prefix changes which name each one carries.
        place.data = new MergePlaceData { name = PlacementLayout.MergePlaceFilePrefix + index };
        // All places share this one list, so a change to it reaches each of them.
        place.turretIcons = icons;
        place.turretIcon = icon;
        place.lvlTxt = lvl;
        place.mysteryBoxIcon = boxIcon;
        place.mysteryBoxGOs = glow.gameObject;
        CaptionSource.Add(glow.gameObject, GameFeel.MYSTERY_BOX, FeelCaptions.MysteryBox);
        place.timer = timer.gameObject;
        place.timerImage = ring;
        rt.gameObject.SetActive(true);
        return place;
    }

    private static RandomTurretButton RandomGunButton(Transform root, List<Sprite> icons)
    {
        float size = PlacementLayout.RowEndButtonSize;
        var rt = UIFactory.Box("RandomGun", root, PlacementLayout.RandomGunPosition, new Vector2(size, size), active: false);
        // At 146 across against the button's 124, the ring sticks out 11 units on each side. It is
        // added before the button so that it draws beneath it.
        var ring = UIFactory.AddImage(UIFactory.Box("Timer", rt, Vector2.Zero, new Vector2(size + 22, size + 22)), PlacementLayout.Ring, raycast: false);
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.radialInnerRatio = 0.88f;
        // The click handler is null here because the component that handles clicks does not exist
        // yet; it is attached further down.
        var button = UIFactory.RoundButton("Button", rt, Vector2.Zero, new Vector2(size, size), UIFactory.Blue, UIFactory.BlueShadow, null, 0, null);
        var face = button.transform.Find("Face")!;
        var icon = UIFactory.AddImage(UIFactory.Box("Icon", face, new Vector2(0, 12), new Vector2(size - 36, size - 36)), Color.white, sprite: icons[0], raycast: false);
        var lvl = UIFactory.AddText(UIFactory.Node("Lvl", face, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(0, 44)), "", 26, Color.white);
        lvl.richText = true;
        lvl.raycastTarget = false;
        var loaded = UIFactory.Node("AdReady", rt, new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-6, -6), new Vector2(48, 48));
        UIFactory.AddImage(loaded, Color.white, sprite: UISprites.AdBadge(), raycast: false);
        // With a size of 124 this offset is 56, the same spot as the ready badge (corner at 62,
        // minus 6), so the two marks can swap in place.
        var unloaded = UIFactory.Spinner("AdLoading", rt, new Vector2(size / 2f - 6, size / 2f - 6), 38, Color.white);
        var pulse = rt.gameObject.AddComponent<TweenAnimation>();
        // The endless yoyo grows the whole root to 1.12 and back, 0.45 seconds each way, so ring,
        // button and marks pulse together.
        pulse.factory = a => a.transform.DoScale(1.12f, 0.45f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);

        var rtb = rt.gameObject.AddComponent<RandomTurretButton>();
        CaptionSource.Add(rt.gameObject, GameFeel.RANDOM_GUN, FeelCaptions.RandomGun);
        rtb.button = button;
        rtb.turretIcon = icon;
        // Copied to an array, so later changes to the list do not reach this button, unlike the
        // merge places.
        rtb.turretIcons = icons.ToArray();
        rtb.levelText = lvl;
        rtb.timerImage = ring;
        rtb.rwLoaded = loaded.gameObject;
        rtb.rwUnloaded = unloaded.gameObject;
        rtb.attentionAnimation = pulse;
        rtb.turretManager = TurretManager.Instance;
        button.onClick.AddListener(rtb.OnButtonClicked);
        rt.gameObject.SetActive(true);
        return rtb;
    }
}
