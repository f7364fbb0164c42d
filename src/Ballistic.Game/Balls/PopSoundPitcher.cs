using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Raises the pitch of the pop sound with every pop in a quick series, and lets it fall back to the lowest pitch
/// once no pop came for 0.75 s. The mixer's "pitch" parameter carries it.
/// </summary>
public sealed class PopSoundPitcher : Component
{
    public const float timeToZeroPitch = 0.75f;
    public const float minPitch = 0.75f;
    public const float maxPitch = 2.5f;
    public const int minHit = 0;
    public const int maxHit = 20;

    public static PopSoundPitcher? Instance;

    public AudioMixer? audioMixer;

    private float timer;
    private int currentHit;

    [ResetOnNewWorld]
    private static void ResetStatics() => Instance = null;

    public int CurrentHit => currentHit;

    protected override void Start() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Update()
    {
        timer += Time.deltaTime;
        if (timer < timeToZeroPitch) return;
        currentHit = 0;
        SetPitch(-minHit);
    }

    /// <summary>One more pop in the series: the pitch steps up.</summary>
    public void OnBallPopped()
    {
        int old = currentHit;
        currentHit++;
        timer = 0f;
        SetPitch(old - minHit + 1);
    }

    private void SetPitch(float hits) =>
        audioMixer?.SetFloat(AudioMixer.PitchParameter, minPitch + (maxPitch - minPitch) * Math.Clamp(hits / (maxHit - minHit), 0f, 1f));
}
