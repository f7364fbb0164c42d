using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ballistic.Engine.Raylib;

/// <summary>
/// Sound through Raylib's audio device. Each clip becomes a sound built from its samples; overlapping plays
/// of one clip use sound aliases (up to <see cref="MaxVoicesPerClip"/>, then the oldest is taken over).
/// Without a working device (no sound card) the game runs silent.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    public const int MaxVoicesPerClip = 12;

    private readonly Dictionary<AudioClip, ClipSounds> _clips = new();
    private readonly Dictionary<int, Slot> _voices = new();
    private readonly HashSet<AudioClip> _failed = new();
    private readonly bool _ready;
    private int _nextVoice;
    private bool _paused;
    private bool _disposed;

    private RaylibAudioDevice(bool ready) => _ready = ready;

    public bool IsAudible => _ready && !_disposed;

    /// <summary>
    /// Opens the default output; a device that did not open is silent. So is ALSA's null device: nothing is heard
    /// there, and the mixer's thread would spin a core on it (it never has to wait for room).
    /// </summary>
    public static RaylibAudioDevice Open() => Open(OutputIsNull());

    /// <summary>Whether the default output is ALSA's null device (ALSA's own error lines silenced first).</summary>
    internal static bool OutputIsNull()
    {
        AlsaErrors.Silence();
        return AlsaOutput.DefaultIsNull();
    }

    /// <summary>Opens the default output, told already whether it is ALSA's null device.</summary>
    internal static RaylibAudioDevice Open(bool outputIsNull)
    {
        if (outputIsNull)
        {
            Debug.Log("Sound goes to ALSA's null device (nothing is heard): the game runs silent.");
            return new RaylibAudioDevice(false);
        }
        RaylibLog.Install();
        RaylibLog.BeginCapture();
        bool ready;
        try
        {
            RL.InitAudioDevice();
            ready = RL.IsAudioDeviceReady();
        }
        finally
        {
            // What the audio library says while failing is summed up by the one warning below.
            RaylibLog.EndCapture();
        }
        if (!ready) Debug.LogWarning("No sound device: the game runs silent.");
        return new RaylibAudioDevice(ready);
    }

    public int Play(AudioClip clip, float volume, float pitch)
    {
        if (!IsAudible || clip.samples == 0) return -1;
        var sounds = SoundsFor(clip);
        if (sounds is null) return -1;
        var slot = sounds.FreeSlot();
        if (slot.Voice >= 0) _voices.Remove(slot.Voice);
        slot.Voice = _nextVoice++;
        _voices[slot.Voice] = slot;
        RL.SetSoundVolume(slot.Sound, volume);
        RL.SetSoundPitch(slot.Sound, MathF.Max(pitch, 0.01f));
        RL.PlaySound(slot.Sound);
        if (_paused) RL.PauseSound(slot.Sound);
        return slot.Voice;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var slot)) return;
        RL.StopSound(slot.Sound);
        slot.Voice = -1;
    }

    public void SetVoice(int voice, float volume, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var slot)) return;
        RL.SetSoundVolume(slot.Sound, volume);
        RL.SetSoundPitch(slot.Sound, MathF.Max(pitch, 0.01f));
    }

    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        if (!IsAudible) return;
        foreach (var slot in _voices.Values)
        {
            if (paused) RL.PauseSound(slot.Sound);
            else RL.ResumeSound(slot.Sound);
        }
    }

    public void Update(float realSeconds) { }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_ready) return;
        foreach (var c in _clips.Values) c.Unload();
        _clips.Clear();
        _voices.Clear();
        RL.CloseAudioDevice();
    }

    private ClipSounds? SoundsFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var s)) return s;
        if (_failed.Contains(clip)) return null;
        var data = clip.Data;
        var pcm = new short[data.Length];
        for (int i = 0; i < data.Length; i++) pcm[i] = (short)(data[i] * short.MaxValue);
        Sound sound;
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = 1, Data = p };
            sound = RL.LoadSoundFromWave(wave);
        }
        if (!RL.IsSoundValid(sound))
        {
            Debug.LogWarning($"Sound '{clip.name}' could not be loaded; it stays silent.");
            _failed.Add(clip);
            return null;
        }
        s = new ClipSounds(sound);
        _clips[clip] = s;
        return s;
    }

    private sealed class Slot(Sound sound)
    {
        public readonly Sound Sound = sound;
        public int Voice = -1;
    }

    private sealed class ClipSounds(Sound baseSound)
    {
        private readonly List<Slot> _slots = [new Slot(baseSound)];

        public Slot FreeSlot()
        {
            Slot? oldest = null;
            foreach (var s in _slots)
            {
                if (s.Voice < 0) return s;
                if (oldest is null || s.Voice < oldest.Voice) oldest = s;
            }
            if (_slots.Count < MaxVoicesPerClip)
            {
                var alias = new Slot(RL.LoadSoundAlias(baseSound));
                _slots.Add(alias);
                return alias;
            }
            RL.StopSound(oldest!.Sound);
            return oldest;
        }

        public void Unload()
        {
            for (int i = 1; i < _slots.Count; i++) RL.UnloadSoundAlias(_slots[i].Sound);
            RL.UnloadSound(baseSound);
        }
    }
}
