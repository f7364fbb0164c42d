namespace Ballistic.Engine;

/// <summary>
/// Plays a <see cref="clip"/>. <see cref="Play"/> starts it from the beginning (restarting it when it is
/// already playing); it then plays for the clip's length of real time divided by its pitch, or forever with
/// <see cref="loop"/>. The global pause (<see cref="AudioListener.pause"/>) holds it without stopping it.
/// Disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    public bool mute;
    public bool playOnAwake;
    public AudioMixer? outputAudioMixer;

    private float _volume = 1f;
    private float _pitch = 1f;

    internal int Voice = -1;
    internal int StartFrame;
    internal float Clock;
    internal bool Playing;
    internal float SentVolume;
    internal float SentPitch;

    public float volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    /// <summary>Playback speed; 0 holds the clip, at most 3.</summary>
    public float pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : _pitch;
    }

    public bool isPlaying => Playing;

    /// <summary>Playing position in seconds.</summary>
    public float time
    {
        get => Clock;
        set
        {
            float len = clip?.length ?? 0f;
            Clock = float.IsFinite(value) ? Math.Clamp(value, 0f, len) : 0f;
        }
    }

    /// <summary>Starts the clip from the beginning. Without a clip, or while disabled, nothing plays.</summary>
    public void Play()
    {
        if (clip is null || clip.samples == 0 || !isActiveAndEnabled) return;
        Clock = 0;
        Playing = true;
        AudioSystem.Current.Start(this);
    }

    public void Stop()
    {
        if (!Playing) return;
        Playing = false;
        Clock = 0;
        gameObject.World.GetService<AudioSystem>()?.Stop(this);
    }

    internal float EffectiveVolume(float master) =>
        mute ? 0f : _volume * master * (outputAudioMixer?.Volume ?? 1f);

    internal float EffectivePitch() => _pitch * (outputAudioMixer?.Pitch ?? 1f);

    protected internal override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}
