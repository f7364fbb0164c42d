/*
 * Loads the game in a headless host once for each simulated device and checks that screen
 * rectangles on the left side do not collide. The constructor points the data path at a temporary
 * folder before the host is created, and Dispose undoes both. The test sets the safe area, goes
 * from the boot scene to the field, opens the options menu and compares everything in screen
 * pixels, so the cloner's spot and the wall's edge are projected through the camera first.
 */
using System.Numerics;
using Ballistic.Engine;
using Ballistic.Game.Scenes;

namespace Ballistic.Game.Tests.Scenes;

/// <summary>
/// The left side of the field as built: the column of offer buttons, the open options menu above it, the cloner
/// gun's spot and the wall keep clear of one another, with and without a phone's notch.
/// </summary>
public sealed class SideColumnScenarioTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ballistic-side-").FullName;
    private readonly HeadlessHost _host;

    public SideColumnScenarioTests()
    {
        Application.SetPersistentDataPath(_dir);
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        Application.SetPersistentDataPath(null);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at x = 10 and another starting at x = 10 pass.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    [Theory]
    [InlineData(SimDevice.None)]
    [InlineData(SimDevice.iPhoneX)]
    [InlineData(SimDevice.Pixel3XL_LSL)]
    public void TheOfferColumnTheOpenOptionsTheClonerAndTheWallKeepClearOfEachOther(SimDevice device)
    {
        // Set before any scene loads, so that whatever reads the safe area while the field is
        // being built already sees this device's values.
        _host.World.Screen.normalizedSafeArea = BannerPlacer.SimulatedSafeArea(device, portrait: true);
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Boot);
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().name == GameScenes.Dev, 3));
        _host.Step(2);

        var ui = UIManager.Instance!;
        ui.OnOptionsClicked();
        // Waits slightly longer than OPTIONS_SECONDS, so that the menu is measured at rest and not
        // partway through opening.
        _host.RunSeconds(UIManager.OPTIONS_SECONDS + 0.2f);
        Assert.True(ui.isOptionsOpen);
        var options = ui.optionsContainer!.GetWorldRect();
        var column = OffersBuilder.Column!.GetWorldRect();
        Assert.False(Overlap(options, column), $"the open options menu {options} covers the offer column {column}");

        var cam = Camera.main!;
        var cloner = cam.WorldToScreenPoint(GunsBuilder.ClonerPosition);
        // Screen height divided by the visible world height: 1000 pixels over a half height of 10
        // would give 50 pixels per unit.
        float pixelsPerUnit = Screen.height / (2 * FieldLayout.CameraHalfHeight);
        float r = (GunsBuilder.PLATE_RADIUS + 0.2f) * Turret.MODEL_SCALE * pixelsPerUnit;
        var clonerRect = new Rect(cloner.X - r, cloner.Y - r, 2 * r, 2 * r);
        Assert.False(Overlap(clonerRect, column), $"the cloner {clonerRect} stands on the offer column {column}");
        Assert.False(Overlap(clonerRect, options), $"the cloner {clonerRect} is under the open options {options}");

        float wallInside = cam.WorldToScreenPoint(new Vector3(FieldLayout.FieldLeft, 0, 0)).X;
        // One pixel of slack absorbs rounding in the projection and the layout.
        Assert.True(column.x >= wallInside - 1, $"the offer column (left edge {column.x}) stands over the wall (inner edge {wallInside})");
    }
}
