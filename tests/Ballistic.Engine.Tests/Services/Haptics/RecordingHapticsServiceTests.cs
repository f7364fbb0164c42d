/*
 * Checks the haptics service that records plays instead of vibrating, and the optional screen
 * shake it drives. Calls go to the service directly, while the on/off switch and the current shake
 * offset are read and set through the static Haptics class.
 */
namespace Ballistic.Engine.Tests.Services.Haptics;

public sealed class RecordingHapticsServiceTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameDelta: 0.02f);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void RecordsWhatPlaysAndDropsEverythingWhileSwitchedOff()
    {
        var service = Assert.IsType<RecordingHapticsService>(Engine.Haptics.Service);
        service.PlayPreset(HapticPreset.Selection);
        service.PlayEmphasis(0.3f, 1.7f);
        Engine.Haptics.Enabled = false;
        service.PlayPreset(HapticPreset.MediumImpact);
        service.PlayEmphasis(0.3f, 0.5f);
        Engine.Haptics.Enabled = true;
        service.PlayPreset(HapticPreset.None);
        service.PlayPreset(HapticPreset.SoftImpact);

        // Six calls leave three entries: the two made while switched off and the None preset are
        // dropped, and the 1.7 is stored as 1.
        Assert.Equal(
            [new HapticPlay(HapticPreset.Selection, 0, 0), new HapticPlay(HapticPreset.None, 0.3f, 1f), new HapticPlay(HapticPreset.SoftImpact, 0, 0)],
            service.Played);
        Assert.True(service.Played[1].IsEmphasis);
    }

    [Fact]
    public void ShakeIsOptionalAndDiesOutOnUnscaledTime()
    {
        var service = new RecordingHapticsService();
        _host.World.SetService<IHapticsService>(service);
        service.PlayPreset(HapticPreset.HeavyImpact);
        Assert.Equal(default, Engine.Haptics.CurrentShakeOffset);

        service.ShakeScreen = true;
        // With scaled time stopped, the shake can only fade if it runs on unscaled time.
        Time.timeScale = 0;
        service.PlayPreset(HapticPreset.HeavyImpact);
        float max = 0;
        // Samples the offset over 0.08 s and keeps the largest, since a single sample may fall
        // near zero; 0.04 s later the shake must be gone.
        for (int i = 0; i < 4; i++)
        {
            max = MathF.Max(max, Engine.Haptics.CurrentShakeOffset.Length());
            Assert.True(Engine.Haptics.CurrentShakeOffset.Length() <= service.MaxShakePixels + 1e-3f);
            _host.Step();
        }
        Assert.True(max > 1f);
        _host.Step(2);
        Assert.Equal(default, Engine.Haptics.CurrentShakeOffset);
    }
}
