/*
 * Checks which haptic requests reach the platform service, by swapping in a recorder and comparing
 * the list of plays. The constructor points the data folder at a temporary directory, then creates
 * the host, the recorder and the event hub that a HapticManager listens to. A test that needs the
 * remote switch writes the config file first and only then creates the manager, so the setting is
 * on disk when the manager starts.
 */
using Ballistic.Engine;

namespace Ballistic.Game.Tests.Presentation;

public sealed class HapticManagerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ballistic-haptic-").FullName;
    private readonly HeadlessHost _host;
    private readonly RecordingHapticsService _haptics = new();

    public HapticManagerTests()
    {
        Application.SetPersistentDataPath(_dir);
        _host = new HeadlessHost();
        _host.World.SetService<IHapticsService>(_haptics);
        new GameObject("EventManager").AddComponent<EventManager>();
    }

    public void Dispose()
    {
        _host.Dispose();
        // The path override is static, so it is cleared before the folder goes and a later test
        // does not inherit a deleted directory.
        Application.SetPersistentDataPath(null);
        Directory.Delete(_dir, true);
    }

    private static void WriteRemote(string json) =>
        File.WriteAllText(Path.Combine(Application.PersistentDataPath, LocalRemoteConfigService.DefaultFileName), json);

    private HapticManager NewManager()
    {
        var m = new GameObject("HapticManager").AddComponent<HapticManager>();
        // One frame lets the component start and lets a rejected duplicate finish being destroyed.
        _host.Step();
        return m;
    }

    [Theory]
    [InlineData(null, 4)]
    [InlineData("""{"UseHaptic": true}""", 4)]
    [InlineData("""{"UseHaptic": false}""", 0)]
    public void RemoteSwitchGatesEveryRequest(string? remote, int expected)
    {
        if (remote is not null) WriteRemote(remote);
        var m = NewManager();
        // With no config file the switch counts as on.
        Assert.Equal(remote is null || remote.Contains("true", StringComparison.Ordinal), m.remoteUseHaptic);
        m.ActivateHaptic(HapticPreset.MediumImpact);
        m.ActivateHapticFrequency(0.45f);
        EventManager.Instance!.OnLevelRestart?.Invoke();
        EventManager.Instance!.OnLevelAdvance?.Invoke();
        // Four plays are one preset, one frequency request, and one Selection each for restart and
        // advance.
        Assert.Equal(expected, _haptics.Played.Count);
        if (expected == 0) return;
        Assert.Equal(
            [new HapticPlay(HapticPreset.MediumImpact, 0, 0), new HapticPlay(HapticPreset.None, 0.3f, 0.45f),
             new HapticPlay(HapticPreset.Selection, 0, 0), new HapticPlay(HapticPreset.Selection, 0, 0)],
            _haptics.Played);
    }

    [Fact]
    public void ARestartGivesOneSelectionAndNoneWithVibrationOffOrAfterDestroy()
    {
        var m = NewManager();
        var duplicate = NewManager();
        Assert.True(duplicate.IsDestroyed);
        Assert.Same(m, HapticManager.Instance);

        // A handler left behind by the destroyed duplicate would make this two plays.
        EventManager.Instance!.OnLevelRestart?.Invoke();
        Assert.Equal([new HapticPlay(HapticPreset.Selection, 0, 0)], _haptics.Played);

        Haptics.Enabled = false;
        EventManager.Instance!.OnLevelRestart?.Invoke();
        Haptics.Enabled = true;
        EngineObject.Destroy(m.gameObject);
        _host.Step();
        EventManager.Instance!.OnLevelRestart?.Invoke();
        // The count stays at the first restart's one: the second restart ran with Haptics
        // disabled, the third after the manager was destroyed.
        Assert.Single(_haptics.Played);
        Assert.Null(HapticManager.Instance);
    }
}
