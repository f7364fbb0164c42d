namespace Ballistic.Engine;

/// <summary>
/// A silent device: remembers what was played, tracks each voice's real playing time (held while paused)
/// and lets it end after the clip's length at its pitch. Used headless and by tests.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<Voice> _voices = new();
    private const int HistorySize = 256;
    private readonly string[] _history = new string[HistorySize];
    private readonly Dictionary<string, int> _playCounts = new(StringComparer.Ordinal);
    private int _totalPlays;
    private int _nextId;

    public bool IsAudible => false;

    public bool IsPaused { get; private set; }

    /// <summary>Names of the clips played, in order (the last 256).</summary>
    public IReadOnlyList<string> Played
    {
        get
        {
            int n = Math.Min(_totalPlays, HistorySize);
            var list = new List<string>(n);
            for (int i = _totalPlays - n; i < _totalPlays; i++) list.Add(_history[i % HistorySize]);
            return list;
        }
    }

    public int TotalPlays => _totalPlays;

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

    public int PlayCount(string clipName) => _playCounts.TryGetValue(clipName, out var n) ? n : 0;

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
        _history[_totalPlays % HistorySize] = clip.name;
        _totalPlays++;
        _playCounts[clip.name] = PlayCount(clip.name) + 1;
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
