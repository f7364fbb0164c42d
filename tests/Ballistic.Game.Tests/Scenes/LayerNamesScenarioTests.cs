/*
 * Checks that physics layer numbers and names map to each other one to one after a scene has set
 * them up. The constructor starts a host over an empty data path and registers the scenes; the
 * theory then loads one scene, runs a few frames and looks each pair up in both directions. It
 * ends with a sweep over the whole layer table and the captured warnings, which also catches
 * clashes on layers missing from the lists.
 */
using Ballistic.Engine;
using Ballistic.Game.Scenes;
using Ballistic.Game.Tests.Kit;

namespace Ballistic.Game.Tests.Scenes;

/// <summary>Every layer a scene names keeps its one name once the scene runs, and every name finds its layer.</summary>
public sealed class LayerNamesScenarioTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ballistic-layers-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;
    /// <summary>
    /// A field initializer runs before the constructor body, so the capture already listens while
    /// the host is made and the scenes are registered.
    /// </summary>
    private readonly LogCapture _log = new();

    public LayerNamesScenarioTests()
    {
        Application.SetPersistentDataPath(_dir);
        _host = new HeadlessHost();
        GameScenes.RegisterAll();
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        Application.SetPersistentDataPath(null);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The numbers and names of a row are paired by position, so a layer added to one list needs
    /// its name at the same index in the other.
    /// </summary>
    public static TheoryData<string, int[], string[]> Scenes => new()
    {
        {
            GameScenes.Boot,
            [FieldPhysics.FIELD, FieldPhysics.DEFLECTOR, FieldPhysics.BALL, FieldPhysics.BALL_BOUNCE_POINT, FieldPhysics.TURRET,
             FieldPhysics.COLLECTOR, FieldPhysics.DOLLAR_BILL, FieldPhysics.FLOOR, FieldPhysics.BILL_PILE, PlacementScene.CELL_LAYER],
            [FieldPhysics.FieldName, FieldPhysics.DeflectorName, Layer.BALL, Layer.BALL_BOUNCE_POINT, Layer.TURRET,
             FieldPhysics.CollectorName, FieldPhysics.DollarBillName, FieldPhysics.FloorName, FieldPhysics.BillPileName, Cell.LAYER]
        },
        {
            GameScenes.Kit,
            [KitScene.STACKED, KitScene.GROUND, KitScene.PICKUP, KitScene.COIN, KitScene.OBSTACLE, KitScene.GATE],
            ["Stacked", "Ground", "Pickup", "Coin", "Obstacle", "Gate"]
        },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_layer_a_scene_uses_has_one_name_that_finds_it(string scene, int[] layers, string[] names)
    {
        SceneManager.LoadScene(scene);
        // Boot only leads on to the field scene, whose layers its row lists, so the test waits for
        // that scene; Kit is checked directly.
        if (scene == GameScenes.Boot)
            Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().name == GameScenes.Dev, 2));
        _host.Step(5);

        // Two constants sharing a number would leave one layer with two expected names, so this is
        // ruled out before the pairs are compared.
        Assert.Equal(layers.Length, layers.Distinct().Count());
        for (int i = 0; i < layers.Length; i++)
        {
            Assert.Equal(names[i], LayerMask.LayerToName(layers[i]));
            Assert.Equal(layers[i], LayerMask.NameToLayer(names[i]));
        }
        // An empty name marks a layer without one and is skipped; the remaining names must all
        // differ, as a repeated name could find only one of its layers.
        var named = Enumerable.Range(0, PhysicsLayers.Count).Select(LayerMask.LayerToName).Where(n => n.Length > 0).ToList();
        Assert.Equal(named.Count, named.Distinct(StringComparer.Ordinal).Count());
        Assert.DoesNotContain(_log.Texts(LogLevel.Warning), w => w.Contains("layer", StringComparison.OrdinalIgnoreCase));
    }
}
