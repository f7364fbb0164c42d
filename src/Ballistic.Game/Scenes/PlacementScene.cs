using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game.Scenes;

/// <summary>
/// Placement on the field: the merge row with the random gun button, the grid of cells, the next-map button and
/// the sky, the merge indicator and the drag-and-drop controller, wired to the gun roster when there is one.
/// </summary>
public static class PlacementScene
{
    public const string TurretLayerName = "Turret";
    public const string CellLayerName = "Cell";
    public const int DefaultTurretLayer = 8;
    public const int DefaultCellLayer = 9;

    public static void Build()
    {
        int turretLayer = EnsureLayer(TurretLayerName, DefaultTurretLayer);
        int cellLayer = EnsureLayer(CellLayerName, DefaultCellLayer);

        var icons = new List<Sprite>(PlacementLayout.GunColors.Length);
        for (int i = 0; i < PlacementLayout.GunColors.Length; i++) icons.Add(PlacementSprites.GunIcon(i, PlacementLayout.GunColors[i]));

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
        var text = label.AddComponent<TextRenderer>();
        text.size = 0.55f;
        text.sortingOrder = 60;
        var indicator = indicatorGo.AddComponent<MergeTextController>();
        indicator.indicatorText = text;
        indicatorGo.SetActive(true);

        var moverGo = GameObject.CreateInactive("TurretMover");
        var mover = moverGo.AddComponent<TurretMover>();
        mover.turretLayer = 1 << turretLayer;
        mover.cellLayer = 1 << cellLayer;
        mover.minMaxValues = roster?.fieldArea ?? PlacementLayout.FieldArea;
        mover.mergeTextController = indicator;
        mover.turretManager = roster;
        mover.mergePlaceRaycaster = canvas;
        mover.mergeArea = area;
        mover.gridHelper = grid;
        moverGo.SetActive(true);
    }

    /// <summary>The layer's index, naming <paramref name="preferred"/> for it when no scene did.</summary>
    private static int EnsureLayer(string name, int preferred)
    {
        int layer = LayerMask.NameToLayer(name);
        if (layer >= 0) return layer;
        PhysicsLayers.Define(preferred, name);
        return preferred;
    }
}
