/*
 * Checks how audio sources start, advance, pause, loop and end by stepping a headless world and
 * asking a recording device what it was told to play. xUnit builds a new instance for each test,
 * so host, device and clip are fresh; the constructor registers the device and Source makes the
 * components. At 0.125 s a frame the 0.5 s clip lasts four frames at normal pitch, and the step
 * counts follow from that.
 */
using Ballistic.Engine;

namespace Ballistic.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    // Frames of 1/8 s and a clip of exactly 0.5 s keep the arithmetic exact.
    private readonly HeadlessHost _host = new(frameDelta: 0.125f);
    private readonly RecordingAudioDevice _device = new();
    private readonly AudioClip _halfSecond = AudioClip.Create("Beep", new float[11025], 22050);

    /// <summary>
    /// Field initialisers run before this body, so the host already has its world. The device is
    /// registered before a test makes its first source, so that plays are recorded here.
    /// </summary>
    public AudioSourceTests() => _host.World.SetService<IAudioDevice>(_device);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A null argument means the half-second clip, so a test that wants no clip has to clear it
    /// afterwards.
    /// </summary>
    private AudioSource Source(AudioClip? clip = null)
    {
        var s = new GameObject("sound").AddComponent<AudioSource>();
        s.clip = clip ?? _halfSecond;
        return s;
    }

    [Fact]
    public void PlaysForTheClipsLengthOfRealTime()
    {
        var s = Source();
        Time.timeScale = 0f; // game time stopped: sound still runs on real time
        s.Play();
        Assert.True(s.isPlaying);
        Assert.Equal(1, _device.SoundingCount);

        // Three frames reach 0.375 s, one short of the end; the fourth reaches 0.5 s and frees the
        // voice.
        _host.Step(3);
        Assert.True(s.isPlaying);
        Assert.Equal(0.375f, s.time);

        _host.Step(1);
        Assert.False(s.isPlaying);
        Assert.Equal(0, _device.ActiveCount);
        Assert.Equal(["Beep"], _device.Played);
    }

    [Fact]
    public void PlayRestartsAndStopEnds()
    {
        var s = Source();
        s.Play();
        _host.Step(3);
        s.Play();
        Assert.Equal(0f, s.time);
        Assert.Equal(1, _device.ActiveCount);
        // Three frames before the restart and three after make 0.75 s, longer than the clip: it
        // still plays only because Play went back to zero.
        _host.Step(3);
        Assert.True(s.isPlaying);

        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(0, _device.ActiveCount);
        Assert.Equal(2, _device.PlayCount("Beep"));
    }

    /// <summary>
    /// The frame count is 4 / (pitch * mixerPitch): 0.5 and 1 give 8, 2 and 2 give 1. Playing is
    /// checked one frame before the end and again at it, so a length wrong by a frame either way
    /// fails.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 2)]
    [InlineData(1f, 2f, 2)]
    [InlineData(0.5f, 1f, 8)]
    [InlineData(2f, 2f, 1)]
    public void SourceAndMixerPitchSetTheLength(float pitch, float mixerPitch, int frames)
    {
        var mixer = new AudioMixer();
        Assert.True(mixer.SetFloat("pitch", mixerPitch));
        var s = Source();
        s.outputAudioMixer = mixer;
        s.pitch = pitch;
        s.Play();
        _host.Step(frames - 1);
        Assert.True(s.isPlaying);
        _host.Step(1);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void MixerChangesReachAPlayingVoice()
    {
        var mixer = new AudioMixer();
        var s = Source();
        s.outputAudioMixer = mixer;
        s.volume = 0.5f;
        s.Play();
        mixer.SetFloat("pitch", 1.5f);
        mixer.SetFloat("volume", 0.5f);
        _host.Step();
        // The source's own settings are multiplied by the mixer's: volume 0.5 * 0.5 = 0.25, pitch
        // 1 * 1.5 = 1.5.
        var voiceSettings = Assert.Single(Enumerable.Range(0, 4).Select(_device.SettingsOf), v => v is not null);
        Assert.Equal((0.25f, 1.5f), voiceSettings);
        Assert.True(mixer.GetFloat("pitch", out var p) && p == 1.5f);
        // NaN is refused and leaves the earlier 1.5 in place.
        Assert.False(mixer.SetFloat("pitch", float.NaN));
        Assert.Equal(1.5f, mixer.Pitch);
    }

    [Fact]
    public void GlobalPauseHoldsEverySourceAndResumesWhereItWas()
    {
        var a = Source();
        var b = Source();
        a.Play();
        _host.Step(2);
        AudioListener.pause = true;
        b.Play(); // started while paused: held from the start
        Assert.True(_device.IsPaused);
        Assert.Equal(0, _device.SoundingCount);

        // Twenty frames are 2.5 s, five times the clip, yet neither source ends or moves on.
        _host.Step(20);
        Assert.True(a.isPlaying);
        Assert.True(b.isPlaying);
        Assert.Equal(0.25f, a.time);
        Assert.Equal(0f, b.time);

        AudioListener.pause = false;
        Assert.Equal(2, _device.SoundingCount);
        // The first source has two frames left and the second all four, so they end two frames
        // apart.
        _host.Step(2);
        Assert.False(a.isPlaying);
        Assert.True(b.isPlaying);
        _host.Step(2);
        Assert.False(b.isPlaying);
    }

    [Fact]
    public void LoopingSourceKeepsPlayingUntilStopped()
    {
        var s = Source();
        s.loop = true;
        s.Play();
        // Nine frames are 1.125 s: two whole passes and 0.125 s of a third. Each pass is a new
        // play on the device, with one voice active at the end.
        _host.Step(9);
        Assert.True(s.isPlaying);
        Assert.Equal(0.125f, s.time);
        Assert.Equal(3, _device.PlayCount("Beep")); // wrapped at 0.5 s and 1 s
        Assert.Equal(1, _device.ActiveCount);
        s.Stop();
        Assert.Equal(0, _device.ActiveCount);
    }

    [Fact]
    public void DisabledOrDestroyedSourcesFallSilent()
    {
        var a = Source();
        var b = Source();
        a.Play();
        b.Play();
        a.enabled = false;
        Assert.False(a.isPlaying);
        a.Play();
        Assert.False(a.isPlaying);

        EngineObject.Destroy(b.gameObject);
        _host.Step();
        Assert.Equal(0, _device.ActiveCount);
    }

    [Fact]
    public void NothingPlaysWithoutAClip()
    {
        var s = Source();
        s.clip = null;
        s.Play();
        Assert.False(s.isPlaying);
        Assert.Empty(_device.Played);
    }

    [Fact]
    public void WithoutAHostDeviceTheWorldRunsSilent()
    {
        // This host is given no device, so its world falls back to a recording one that is not
        // audible; the source still reports that it plays.
        using var host = new HeadlessHost();
        var s = new GameObject("s").AddComponent<AudioSource>();
        s.clip = ClipSynth.Pop();
        s.Play();
        Assert.IsType<RecordingAudioDevice>(AudioSystem.Current.Device);
        Assert.False(AudioSystem.Current.Device.IsAudible);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void SteadyPlaybackAllocatesNothing()
    {
        var sources = Enumerable.Range(0, 8).Select(_ => Source()).ToList();
        foreach (var s in sources) s.loop = true;
        foreach (var s in sources) s.Play();
        // Fifty frames are 6.25 s, so the half-second loops wrap about twelve times inside the
        // measured call: restarting a voice must not allocate either.
        Assert.Equal(0, SteadyAllocation.Bytes(() => _host.Step(50)));
        Assert.All(sources, s => Assert.True(s.isPlaying));
    }
}
