namespace Ballistic.Engine;

/// <summary>
/// The sound of a world: the device, the sources that are playing, the global pause and volume. A world
/// service ticked once per frame: it moves each playing source's clock by the real frame time times its
/// pitch (held while paused), loops or ends it, and passes volume and pitch changes to the device.
/// The device is the world's <see cref="IAudioDevice"/> service when the host set one, else a silent one.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    private readonly List<AudioSource> _playing = new(32);
    private bool _paused;
    private bool _interrupted;
    private float _volume = 1f;

    public AudioSystem(IAudioDevice device) => Device = device;

    public static AudioSystem Current
    {
        get
        {
            var world = World.Current;
            // Looked up first, and the factory lives in its own method: a lambda here would capture the world
            // in a closure made on every call, even when the service is already there.
            return world.GetService<AudioSystem>() ?? AddTo(world);
        }
    }

    private static AudioSystem AddTo(World world) =>
        world.GetOrAddService(() => new AudioSystem(world.GetService<IAudioDevice>() ?? new RecordingAudioDevice()));

    public IAudioDevice Device { get; }

    public int PlayingCount => _playing.Count;

    /// <summary>The global pause the game sets (the player's sound setting).</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            bool before = Silent;
            _paused = value;
            if (Silent != before) Device.SetPaused(Silent);
        }
    }

    /// <summary>Set while something outside the game takes the screen (a full-screen ad): everything holds.</summary>
    public bool Interrupted
    {
        get => _interrupted;
        set
        {
            if (_interrupted == value) return;
            bool before = Silent;
            _interrupted = value;
            if (Silent != before) Device.SetPaused(Silent);
        }
    }

    /// <summary>Paused by the game or interrupted.</summary>
    public bool Silent => _paused || _interrupted;

    /// <summary>Master volume, 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    internal void Start(AudioSource source)
    {
        var clip = source.clip!;
        if (source.Voice >= 0) Device.Stop(source.Voice);
        source.SentVolume = source.EffectiveVolume(_volume);
        source.SentPitch = source.EffectivePitch();
        source.Voice = Device.Play(clip, source.SentVolume, source.SentPitch);
        source.StartFrame = World.Current.Time.frameCount;
        if (!_playing.Contains(source)) _playing.Add(source);
    }

    internal void Stop(AudioSource source)
    {
        if (source.Voice >= 0) Device.Stop(source.Voice);
        source.Voice = -1;
        _playing.Remove(source);
    }

    public void Tick()
    {
        var time = World.Current.Time;
        float dt = time.unscaledDeltaTime;
        int frame = time.frameCount;
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var s = _playing[i];
            float pitch = s.EffectivePitch();
            if (!Silent && s.StartFrame != frame)
            {
                s.Clock += dt * pitch;
                var clip = s.clip;
                if (clip is null || s.Clock >= clip.length)
                {
                    if (clip is not null && s.loop && clip.length > 0)
                    {
                        s.Clock %= clip.length;
                        if (s.Voice >= 0) Device.Stop(s.Voice);
                        s.Voice = Device.Play(clip, s.SentVolume, s.SentPitch);
                    }
                    else
                    {
                        s.Clock = 0;
                        if (s.Voice >= 0) Device.Stop(s.Voice);
                        s.Voice = -1;
                        s.Playing = false;
                        _playing.RemoveAt(i);
                        continue;
                    }
                }
            }
            float volume = s.EffectiveVolume(_volume);
            if (volume != s.SentVolume || pitch != s.SentPitch)
            {
                s.SentVolume = volume;
                s.SentPitch = pitch;
                if (s.Voice >= 0) Device.SetVoice(s.Voice, volume, pitch);
            }
        }
        Device.Update(Silent ? 0f : dt);
    }
}
