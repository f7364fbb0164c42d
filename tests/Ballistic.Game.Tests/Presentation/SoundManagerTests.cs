/*
 * Checks when SoundManager starts, restarts or leaves a sound alone, by counting the plays that
 * reach a recording audio device. The device is installed through a new AudioSystem before any
 * manager exists. Some tests play right after NewManager without stepping the host, so they also
 * rely on the sounds table being filled as the component is added.
 */
using Ballistic.Engine;

namespace Ballistic.Game.Tests.Presentation;

public sealed class SoundManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RecordingAudioDevice _device = new();

    public SoundManagerTests() => _host.World.SetService(new AudioSystem(_device));

    public void Dispose() => _host.Dispose();

    private static SoundManager NewManager() => new GameObject("SoundManager").AddComponent<SoundManager>();

    private AudioSource Switch(SoundManager m) => m.sounds[SoundTrigger.Switch];

    private int Plays => _device.Played.Count;

    [Fact]
    public void BuildsTheSwitchClickAndKeepsTheFirstManager()
    {
        var first = NewManager();
        var second = NewManager();
        _host.Step();
        Assert.Same(first, SoundManager.Instance);
        Assert.True(second.IsDestroyed);
        Assert.NotNull(Switch(first).clip);
        Assert.True(Switch(first).clip!.length > 0);
    }

    [Fact]
    public void FlagsDecideWhetherAPlayingSoundIsRestarted()
    {
        var m = NewManager();
        var player = Switch(m);
        m.PlaySound(SoundTrigger.Switch, false, false);
        _host.Step();
        Assert.True(player.isPlaying);
        float into = player.time;
        Assert.True(into > 0);

        // Either flag alone is enough to leave a playing sound untouched: no new play is counted
        // and the position does not move.
        m.PlaySound(SoundTrigger.Switch, true, false);
        m.PlaySound(SoundTrigger.Switch, true, true);
        m.PlaySound(SoundTrigger.Switch, false, true);
        Assert.Equal(1, Plays);
        Assert.Equal(into, player.time);

        // With both flags false the sound starts again from zero.
        m.PlaySound(SoundTrigger.Switch, false, false);
        Assert.Equal(2, Plays);
        Assert.Equal(0, player.time);

        Assert.True(_host.RunUntil(() => !player.isPlaying, 1));
        // On a silent player the flag does not block the start, so of these two calls the first
        // plays and the second is held back, giving 3.
        m.PlaySound(SoundTrigger.Switch, true, false);
        m.PlaySound(SoundTrigger.Switch, true, false);
        Assert.Equal(3, Plays);
        Assert.True(_host.RunUntil(() => !player.isPlaying, 1));
        m.PlaySound(SoundTrigger.Switch, false, true);
        Assert.Equal(4, Plays);
    }

    /// <summary>
    /// Enum.TryParse on its own accepts "0" and " Switch", so these cases hold the method to the
    /// exact member name.
    /// </summary>
    [Theory]
    [InlineData("Switch", 1)]
    [InlineData("switch", 0)]
    [InlineData("SWITCH", 0)]
    [InlineData("0", 0)]
    [InlineData(" Switch", 0)]
    [InlineData("", 0)]
    public void TryPlaySoundTakesOnlyExactMemberNames(string name, int plays)
    {
        var m = NewManager();
        m.TryPlaySound(name);
        Assert.Equal(plays, Plays);
    }

    [Fact]
    public void AMissingPlayerWarnsOnceAndPlaysNothing()
    {
        using var log = new LogRecorder();
        var m = NewManager();
        m.sounds.Clear();
        m.PlaySound(SoundTrigger.Switch, false, false);
        m.TryPlaySound("Switch");
        Assert.Equal(0, Plays);
        // Both routes hit the missing entry, yet they share a single warning.
        Assert.Single(log.Warnings);
    }
}
