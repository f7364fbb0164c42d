using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game.Scenes;

/// <summary>The ball store: the floor at the bottom of the screen where the dollar bills come to rest, with its top line.</summary>
public static class BallStoreBuilder
{
    public static BallStorePlacer Build()
    {
        var line = new GameObject("BallStoreLine");
        line.transform.position = new Vector3(0, -FieldLayout.CameraHalfHeight + 0.35f, 0);
        var lineRect = line.AddComponent<RectRenderer>();
        lineRect.size = new Vector2(FieldLayout.ViewHalfWidth * 2, 0.05f);
        lineRect.color = FieldPalette.CollectorMark;
        lineRect.sortingOrder = -70;

        var store = GameObject.CreateInactive("BallStore");
        store.transform.position = new Vector3(0, -FieldLayout.CameraHalfHeight, 0);
        var floor = store.AddComponent<RectRenderer>();
        floor.size = new Vector2(FieldLayout.ViewHalfWidth * 2, 0.7f);
        floor.color = FieldPalette.CollectorDark;
        floor.sortingOrder = -71;
        var placer = store.AddComponent<BallStorePlacer>();
        placer.line = line;
        store.SetActive(true);
        return placer;
    }
}
