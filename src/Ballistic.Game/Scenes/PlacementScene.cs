using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game.Scenes;

/// <summary>
/// Placement on the field: the merge row with the random gun button, the grid of cells, the next-map button and
/// the sky, the merge indicator and the drag-and-drop controller, wired to the gun roster when there is one.
/// </summary>
public static class PlacementScene
{
    /// <summary>The layer of the cells' ray targets (in the field's table of layers).</summary>
    public const int CELL_LAYER = FieldPhysics.CELL;

    public static void Build()
    {
        int turretLayer = FieldPhysics.TURRET;
        int cellLayer = CELL_LAYER;
        PhysicsLayers.Define(turretLayer, Layer.TURRET);
        PhysicsLayers.Define(cellLayer, Cell.LAYER);

        int levels = Math.Max(TurretTable.Current.Count, GunsPalette.Level.Length);
        var icons = new List<Sprite>(levels);
        for (int i = 0; i < levels; i++) icons.Add(PlacementSprites.GunIcon(i, GunsPalette.ForLevel(i)));

        var canvas = UIFactory.BuildCanvas("MergeCanvas", sortingOrder: 1);
        var area = MergeRowBuilder.Build(canvas, icons);
        var grid = GridBuilder.Build(cellLayer);
        MapControlsBuilder.Build(canvas, grid, area);

        var roster = TurretManager.Instance;
        if (roster is not null) roster.mergeArea = area;

        var indicatorGo = GameObject.CreateInactive("MergeIndicator");
        var label = new GameObject("Text");
        label.transform.SetParent(indicatorGo.transform, false);
        label.transform.localPosition = new Vector3(0, PlacementLayout.IndicatorHeight, 0);
        // A dark plate under the text: "MERGE" is green and often shows over the green collector.
        var plateGo = new GameObject("Plate");
        plateGo.transform.SetParent(label.transform, false);
        var plate = plateGo.AddComponent<RoundedRectRenderer>();
        plate.size = new Vector2(2.5f, 0.8f);
        plate.cornerRadius = 0.3f;
        plate.color = PlacementLayout.IndicatorPlate;
        plate.outlineWidth = 0.05f;
        plate.outlineColor = PlacementLayout.IndicatorPlateEdge;
        plate.sortingOrder = 59;
        var text = label.AddComponent<TextRenderer>();
        text.size = 0.55f;
        text.sortingOrder = 60;
        var indicator = indicatorGo.AddComponent<MergeTextController>();
        indicator.indicatorText = text;
        indicator.indicatorPlate = plate;
        indicatorGo.SetActive(true);

        BuildMergeHelper();

        var moverGo = GameObject.CreateInactive("TurretMover");
        var mover = moverGo.AddComponent<TurretMover>();
        mover.turretLayer = 1 << turretLayer;
        mover.cellLayer = 1 << cellLayer;
        mover.minMaxValues = roster?.fieldArea ?? GunsBuilder.FieldArea;
        mover.mergeTextController = indicator;
        mover.turretManager = roster;
        mover.mergePlaceRaycaster = canvas;
        mover.mergeArea = area;
        mover.gridHelper = grid;
        mover.carryIcons = icons;
        mover.carryIcon = UIFactory.AddImage(UIFactory.Box("CarriedGun", canvas.transform, Vector2.Zero,
            new Vector2(PlacementLayout.MergePlaceSize - 20, PlacementLayout.MergePlaceSize - 20), active: false), Color.white, raycast: false);
        moverGo.SetActive(true);
    }

    /// <summary>The ball-merge show with its three gathering points over the middle of the field (nothing starts it yet).</summary>
    private static void BuildMergeHelper()
    {
        var go = GameObject.CreateInactive("MergeHelper");
        go.transform.position = new Vector3(0, 1.5f, 0);
        var points = new Transform[3];
        for (int i = 0; i < points.Length; i++)
        {
            var point = new GameObject("BallPosition" + i);
            point.transform.SetParent(go.transform, false);
            float a = MathF.PI / 2f + i * 2f * MathF.PI / 3f;
            point.transform.localPosition = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * 1.2f;
            points[i] = point.transform;
        }
        var helper = go.AddComponent<MergeHelper>();
        helper.fakeBallTemplate = BallTemplates.FakeBall;
        helper.ballPositions = points;
        go.SetActive(true);
    }
}
