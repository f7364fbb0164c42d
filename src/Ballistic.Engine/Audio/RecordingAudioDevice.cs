namespace Ballistic.Engine;

/// <summary>
/// A silent device: remembers what was played, tracks each voice's real playing time (held while paused)
/// and lets it end after the clip's length at its pitch. Used headless and by tests.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<Voice> _voices = new();
    private readonly List<string> _played = new();
    private int _nextId;

    public bool IsAudible => false;

    public bool IsPaused { get; private set; }

    /// <summary>Names of the clips played, in order.</summary>
    public IReadOnlyList<string> Played => _played;

    /// <summary>Voices that are producing sound now (started, not ended, not stopped, not paused).</summary>
    public int SoundingCount
    {
        get
        {
            if (IsPaused) return 0;
            return _voices.Count;
        }
    }

    /// <summary>Voices started and not yet over (paused ones included).</summary>
    public int ActiveCount => _voices.Count;

    public int PlayCount(string clipName)
    {
        int n = 0;
        foreach (var p in _played) if (p == clipName) n++;
        return n;
    }

    /// <summary>Real seconds the voice has sounded, or -1 for an unknown voice.</summary>
    public float ElapsedOf(int voice)
    {
        int i = IndexOf(voice);
        return i < 0 ? -1f : _voices[i].Elapsed;
    }

    public int Play(AudioClip clip, float volume, float pitch)
    {
        int id = _nextId++;
        _voices.Add(new Voice { Id = id, Clip = clip, Volume = volume, Pitch = pitch });
        if (_played.Count < 10_000) _played.Add(clip.name);
        return id;
    }

    public void Stop(int voice)
    {
        int i = IndexOf(voice);
        if (i >= 0) _voices.RemoveAt(i);
    }

    public void SetVoice(int voice, float volume, float pitch)
    {
        int i = IndexOf(voice);
        if (i < 0) return;
        var v = _voices[i];
        v.Volume = volume;
        v.Pitch = pitch;
        _voices[i] = v;
    }

    /// <summary>The volume and pitch a voice was last given, or null for an unknown voice.</summary>
    public (float volume, float pitch)? SettingsOf(int voice)
    {
        int i = IndexOf(voice);
        return i < 0 ? null : (_voices[i].Volume, _voices[i].Pitch);
    }

    private int IndexOf(int voice)
    {
        for (int i = 0; i < _voices.Count; i++) if (_voices[i].Id == voice) return i;
        return -1;
    }

    public void SetPaused(bool paused) => IsPaused = paused;

    public void Update(float realSeconds)
    {
        if (IsPaused || realSeconds <= 0) return;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            v.Elapsed += realSeconds;
            if (v.Elapsed * MathF.Abs(v.Pitch) >= v.Clip.length) _voices.RemoveAt(i);
            else _voices[i] = v;
        }
    }

    private struct Voice
    {
        public int Id;
        public AudioClip Clip;
        public float Volume;
        public float Pitch;
        public float Elapsed;
    }
}
