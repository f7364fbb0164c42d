/*
 * Puts two versions of the same button at one position on the canvas, both hidden, and hands them
 * with their price labels to a LevelLoader, which also receives the grid, the merge area and the
 * sky. Only the payable version gets a click listener, and it passes the loader to
 * GameFeel.AskNextMap. TurretManager.Instance and the "PlayArea" object are looked up during the
 * build, so both must exist beforehand to be picked up.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game.Scenes;

/// <summary>The next-map button in its payable and unaffordable looks, the sky, and the map loader that owns them.</summary>
public static class MapControlsBuilder
{
    public const int SkyBands = 12;

    public static LevelLoader Build(Canvas canvas, GridHelper grid, MergeArea area)
    {
        var root = canvas.transform;
        var payable = NextMapButton(root, "NextMap", UIFactory.Green, UIFactory.GreenShadow, out var price1);
        var unaffordable = NextMapButton(root, "NextMapLocked", PlacementLayout.NextMapGrey, PlacementLayout.NextMapGreyLip, out var price2);

        // Created inactive so that the loader's start-up code runs only after the fields below are
        // set; activating it earlier would expose it to nulls.
        var go = GameObject.CreateInactive("LevelLoader");
        var loader = go.AddComponent<LevelLoader>();
        loader.gridHelper = grid;
        loader.mergeArea = area;
        loader.turretManager = TurretManager.Instance;
        loader.sky = BuildSky();
        loader.skyboxes = PlacementLayout.Skies;
        loader.secondLevelCanBeOpened = payable.gameObject;
        loader.secondLevelCantBeOpened = unaffordable.gameObject;
        loader.price1 = price1;
        loader.price2 = price2;
        payable.onClick.AddListener(() => GameFeel.AskNextMap(loader));
        go.SetActive(true);
        return loader;
    }

    private static Button NextMapButton(Transform root, string name, Color color, Color lip, out Text price)
    {
        var size = PlacementLayout.NextMapSize;
        var button = UIFactory.RoundButton(name, root, PlacementLayout.NextMapPosition, size, color, lip, null, 0, null);
        var face = button.transform.Find("Face")!;
        // The offset is from the face's centre: with a width of 208 the icon sits at -104 + 34 =
        // -70, left of the two text lines centred at 26.
        UIFactory.AddImage(UIFactory.Box("Icon", face, new Vector2(-size.X / 2f + 34, 0), new Vector2(56, 56)), Color.white, sprite: PlacementSprites.NextMap(), raycast: false);
        UIFactory.Label("Caption", face, new Vector2(26, 22), new Vector2(size.X - 60, 30), "NEXT MAP", 24, Color.white).raycastTarget = false;
        price = UIFactory.Label("Price", face, new Vector2(26, -20), new Vector2(size.X - 60, 40), "", 34, Color.white);
        price.richText = true;
        price.raycastTarget = false;
        button.gameObject.AddComponent<SafeAreaTopInset>();
        button.gameObject.SetActive(false);
        return button;
    }

    /// <summary>Bands of colour behind the field that blend the map's sky from top to bottom; the play area takes the sky's field tint.</summary>
    private static Sky BuildSky()
    {
        var go = new GameObject("Sky");
        var sky = go.AddComponent<Sky>();
        sky.bands = new RectRenderer[SkyBands];
        float height = FieldLayout.CameraHalfHeight * 2f / SkyBands;
        for (int i = 0; i < SkyBands; i++)
        {
            var band = new GameObject("Band" + i);
            band.transform.SetParent(go.transform, false);
            // Band 0 is the top one: its centre lies half a band below the camera's upper edge,
            // and the last ends at the lower edge.
            band.transform.position = new Vector3(0, FieldLayout.CameraHalfHeight - height * (i + 0.5f), 0);
            var r = band.AddComponent<RectRenderer>();
            // The extra 0.02 makes neighbouring bands overlap slightly, so no seam shows between
            // them.
            r.size = new Vector2(FieldLayout.ViewHalfWidth * 2f, height + 0.02f);
            r.sortingOrder = -99;
            sky.bands[i] = r;
        }
        // Found by name, so renaming that object leaves the field tint without a target: the
        // result is then null, with no error here.
        sky.field = GameObject.Find("PlayArea")?.GetComponent<RoundedRectRenderer>();
        return sky;
    }
}
