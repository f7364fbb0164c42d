namespace Ballistic.Engine;

/// <summary>
/// What the engine asks of a sound output. Voices are handles the device hands out; the engine keeps the
/// play clock itself (a voice may end on its own, the engine stops it when the clip is over).
/// Calls come from the main thread.
/// </summary>
public interface IAudioDevice
{
    /// <summary>False when the device is silent (no sound card, headless).</summary>
    bool IsAudible { get; }

    /// <summary>Starts the clip from its beginning; returns a voice handle, or -1 when it cannot play.</summary>
    int Play(AudioClip clip, float volume, float pitch);

    void Stop(int voice);

    void SetVoice(int voice, float volume, float pitch);

    /// <summary>Holds every voice (and voices started while held) or lets them go on.</summary>
    void SetPaused(bool paused);

    /// <summary>Advances the device by real seconds, once per frame.</summary>
    void Update(float realSeconds);
}
