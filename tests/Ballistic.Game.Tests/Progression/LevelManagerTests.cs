/*
 * Checks how LevelManager picks a layout for a level number, builds it as child objects and
 * shortens the saved repeat queue, and how a GameObjectData record keeps a placed object's
 * transform. The constructor gives each test its own temporary data folder and a HeadlessHost, and
 * Dispose takes both away again, so prefs set in one test don't reach the next. Layout and Manager
 * make the input: named records in a known order, and a manager that is configured before it
 * wakes.
 */
using System.Numerics;
using Ballistic.Engine;
using TevrinGames;

namespace Ballistic.Game.Tests.Progression;

/// <summary>The layout loader, which the field leaves out: numbering, building and the repeat queue.</summary>
public sealed class LevelManagerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ballistic-layouts-").FullName;
    private readonly HeadlessHost _host;

    public LevelManagerTests()
    {
        // Prefs is reloaded after each change of the data path, here and in Dispose, so that
        // values held from the previous folder are dropped.
        Application.SetPersistentDataPath(_dir);
        Prefs.Reload();
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        Application.SetPersistentDataPath(null);
        Prefs.Reload();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static LevelData Layout(params string[] names) =>
        new() { gameObjects = names.Select((n, i) => new GameObjectData { objectName = n, posX = i, scaleX = 2, scaleY = 2, scaleZ = 2, rotZ = 90 }).ToList() };

    private static LevelManager Manager(int layouts, int originalMax, int repeatFrom)
    {
        // The object stays inactive until its layouts, limits and template are set, so the
        // component doesn't start on empty fields.
        var go = GameObject.CreateInactive("LevelManager");
        var m = go.AddComponent<LevelManager>();
        m.Layouts = Enumerable.Range(0, layouts).Select(i => Layout("L" + i)).ToList();
        m.originalMaxLevel = originalMax;
        m.repeatingLevelStartPoint = repeatFrom;
        m.GODict["L0"] = new GameObjectTemplate("L0", () => new GameObject("L0"));
        go.SetActive(true);
        return m;
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(5, 4)]
    [InlineData(6, 2)]  // past the authored five: layouts 2, 3, 4 repeat
    [InlineData(8, 4)]
    [InlineData(9, 2)]
    [InlineData(0, 4)]  // map 0 has no layout of its own: the count wraps instead of failing
    public void LevelsAreNumberedFromOneAndRepeatFromTheStartPoint(int level, int layout)
    {
        // Five layouts repeating from 2 leave a cycle of 5 - 2 = 3. Level 8 is index 7, two past
        // the end, so it gets 2 + 2 % 3 = 4; level 9 gets 2 + 3 % 3 = 2.
        var m = Manager(5, 5, 2);
        Assert.Equal("L" + layout, m.LayoutFor(level)!.gameObjects[0].objectName);
    }

    [Fact]
    public void LoadingBuildsTheLayoutUnderItselfAndStopsAtAnUnknownKey()
    {
        var m = Manager(1, 1, 0);
        m.GODict["Cube"] = new GameObjectTemplate("Cube", () => new GameObject("Cube"));
        // "Cube (1)" has to lose its suffix to match the key "Cube". "Missing" has no template and
        // ends the build with one warning, so the valid fourth record isn't built and the count is
        // 2, not 3.
        m.Layouts = [Layout("Cube (1)", "Cube", "Missing", "Cube")];
        using var log = new LogRecorder();
        m.LoadLevel(1);
        _host.Step();
        Assert.Equal(2, m.transform.childCount);
        var first = m.transform.GetChild(0);
        Assert.Equal(new Vector3(2, 2, 2), first.localScale);
        Assert.Equal(new Vector3(1, 0, 0), m.transform.GetChild(1).position);
        Assert.Single(log.Warnings);

        m.LoadLevel(1); // a reload replaces what the last one built
        _host.Step();
        Assert.Equal(2, m.transform.childCount);
    }

    [Fact]
    public void ARecordKeepsAPlacedObjectsTransform()
    {
        var go = new GameObject("Crate (3)");
        go.transform.position = new Vector3(1, 2, 3);
        go.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.3f, -0.4f, 1.1f);
        go.transform.localScale = new Vector3(1, 2, 3);
        var record = new GameObjectData(go, 7, 0.2f, 0.4f, 0.6f);
        Assert.Equal("Crate", record.objectName);
        Assert.Equal(go.transform.position, record.GetPosition());
        Assert.Equal(go.transform.localScale, record.GetScale());
        // q and -q are the same rotation, so the sign of the dot product is ignored; the tolerance
        // allows for rounding in the stored angles.
        Assert.True(MathF.Abs(Quaternion.Dot(go.transform.rotation, record.GetRotation())) > 0.9999f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), record.GetColor());
    }

    [Theory]
    [InlineData("4,7,9", "7,9")]
    [InlineData("9", "9")]
    [InlineData("", "")]
    public void ALevelAdvanceTakesTheFirstEntryOffTheRepeatQueue(string before, string after)
    {
        // The event manager exists before the level manager wakes, because the queue is only
        // reached through a handler on its OnLevelAdvance.
        new GameObject("EventManager").AddComponent<EventManager>();
        Manager(1, 1, 0);
        Prefs.SetString(LevelManager.REPEATING_LEVELS_KEY, before);
        EventManager.Instance!.OnLevelAdvance!.Invoke();
        Assert.Equal(after, Prefs.GetString(LevelManager.REPEATING_LEVELS_KEY));
    }
}
