/*
 * Checks that the ball store moves to the lower edge of the safe area when it starts, and that its
 * line moves with it at the distance they had in the scene. The scene is built by hand with a
 * 19.2-unit high camera view, so pixels convert to world units by simple fractions.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game.Tests.Presentation;

public sealed class BallStorePlacerTests
{
    [Fact]
    public void The_store_stands_on_the_safe_areas_lower_edge_and_its_line_keeps_its_distance()
    {
        using var host = new HeadlessHost(screenWidth: 1080, screenHeight: 1920);
        host.World.Screen.safeArea = new Rect(0, 192, 1080, 1600);
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().orthographicSize = 9.6f;
        cam.transform.position = new Vector3(0, 0, -10);

        var canvas = GameObject.Create<RectTransform>("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = GameObject.Create<RectTransform>("Banner");
        panel.transform.SetParent(canvas.transform, false);
        panel.AddComponent<BannerPlacer>();

        var line = new GameObject("Line");
        line.transform.position = new Vector3(1, -9, 0.5f);
        // Kept inactive until the line is assigned, since the placement happens once, at the
        // start.
        var store = GameObject.CreateInactive("BallStore");
        store.transform.position = new Vector3(2, -8, 0);
        var placer = store.AddComponent<BallStorePlacer>();
        placer.line = line;
        store.SetActive(true);
        host.Step();

        // 192 px of 1920 is a tenth of the 19.2-unit high view above its bottom edge at -9.6.
        Assert.Equal(-7.68f, store.transform.position.Y, 3);
        Assert.Equal(2f, store.transform.position.X, 4);
        // Store minus line before the move: (2, -8, 0) - (1, -9, 0.5). The line therefore ends at
        // Y = -7.68 - 1 = -8.68 and keeps its own X and Z.
        Assert.Equal(new Vector3(1, 1, -0.5f), placer.offset);
        Assert.Equal(store.transform.position - new Vector3(1, 1, -0.5f), line.transform.position);

        host.World.Screen.safeArea = new Rect(0, 0, 1080, 1920);
        host.Step(3);
        Assert.Equal(-7.68f, store.transform.position.Y, 3); // placed once only
    }
}
