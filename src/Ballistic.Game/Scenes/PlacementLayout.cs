using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game.Scenes;

/// <summary>Where the merge row, the cells and the map controls stand, and their colours.</summary>
public static class PlacementLayout
{
    public const int MergePlaceCount = 5;
    public const string MergePlaceFilePrefix = "MergePlace";

    /// <summary>The merge row, on the reference canvas (1080 x 1920, origin at the centre): between the collector and the purchase buttons.</summary>
    public const float MergeRowY = -530f;
    public const float MergePlaceSize = 136f;
    public const float MergePlaceSpacing = 156f;

    /// <summary>The buttons at the two ends of the merge row: the random gun on the right, the cloner offer on the left.</summary>
    public const float RowEndX = 464f;
    public const float RowEndButtonSize = 124f;
    public static readonly Vector2 RandomGunPosition = new(RowEndX, MergeRowY);

    /// <summary>The next-map button at the right of the top bar.</summary>
    public static readonly Vector2 NextMapPosition = new(412f, 862f);
    public static readonly Vector2 NextMapSize = new(208f, 112f);

    /// <summary>Side of a cell in world units.</summary>
    public const float CellSize = 1.7f;

    public const float IndicatorHeight = 1.05f;
    public static readonly Color IndicatorPlate = new(0.03f, 0.05f, 0.1f, 0.88f);
    public static readonly Color IndicatorPlateEdge = new(1f, 1f, 1f, 0.35f);

    public static readonly Color RowBack = new(0.05f, 0.06f, 0.11f, 0.8f);
    public static readonly Color PlaceBack = new(0.16f, 0.19f, 0.31f);
    public static readonly Color PlaceEdge = new(0.26f, 0.31f, 0.5f);
    public static readonly Color BoxGlow = new(0.75f, 0.45f, 1f, 0.55f);
    public static readonly Color Ring = new(1f, 0.84f, 0.3f);
    public static readonly Color CellOpen = new(1f, 1f, 1f, 0.1f);
    public static readonly Color CellOpenEdge = new(1f, 1f, 1f, 0.45f);
    public static readonly Color CellLocked = new(0.05f, 0.06f, 0.12f, 0.78f);
    public static readonly Color CellLockedEdge = new(0.4f, 0.45f, 0.62f, 0.8f);
    public static readonly Color CellAd = new(0.42f, 0.2f, 0.05f, 0.82f);
    public static readonly Color CellAdEdge = new(1f, 0.6f, 0.2f, 0.9f);
    public static readonly Color NextMapGrey = new(0.42f, 0.45f, 0.52f);
    public static readonly Color NextMapGreyLip = new(0.28f, 0.3f, 0.36f);

    /// <summary>One sky per map, used in turn.</summary>
    public static readonly SkyMaterial[] Skies =
    [
        new("Dusk", new Color(0.09f, 0.1f, 0.2f), new Color(0.05f, 0.05f, 0.1f), new Color(0.13f, 0.15f, 0.26f)),
        new("Teal", new Color(0.03f, 0.2f, 0.24f), new Color(0.02f, 0.08f, 0.12f), new Color(0.07f, 0.2f, 0.25f)),
        new("Ember", new Color(0.26f, 0.09f, 0.1f), new Color(0.1f, 0.03f, 0.06f), new Color(0.24f, 0.1f, 0.13f)),
        new("Forest", new Color(0.06f, 0.2f, 0.1f), new Color(0.02f, 0.08f, 0.05f), new Color(0.09f, 0.21f, 0.14f)),
        new("Violet", new Color(0.19f, 0.08f, 0.27f), new Color(0.07f, 0.03f, 0.12f), new Color(0.19f, 0.11f, 0.27f)),
    ];

}
