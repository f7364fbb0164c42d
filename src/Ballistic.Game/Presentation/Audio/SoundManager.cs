using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Plays the named interface sounds from its <see cref="sounds"/> table. The player's sound setting pauses all
/// audio (the game manager); this component does not check it again.
/// </summary>
public sealed class SoundManager : Component
{
    public static SoundManager? Instance;

    /// <summary>The sound player of each trigger; triggers the scene leaves out get the synthesised defaults.</summary>
    public Sounds sounds = new();

    private readonly HashSet<SoundTrigger> _reportedMissing = new();

    [ResetOnNewWorld]
    private static void ResetStatics() => Instance = null;

    protected override void Awake()
    {
        if (!Singleton.Register(ref Instance, this)) return;
        sounds.AddMissingDefaults(transform);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>
    /// Plays the trigger's sound from its beginning. With <paramref name="onlyIfThisSoundNotPlaying"/> it is left
    /// alone while it still plays (the other flag is then ignored); else with <paramref name="onlyIfNoSoundsPlaying"/>
    /// it plays only while no sound of the table plays.
    /// </summary>
    public void PlaySound(SoundTrigger soundTrigger, bool onlyIfThisSoundNotPlaying, bool onlyIfNoSoundsPlaying)
    {
        if (!sounds.TryGetValue(soundTrigger, out var player) || !Exists(player))
        {
            if (_reportedMissing.Add(soundTrigger)) Debug.LogWarning("No sound player for " + soundTrigger);
            return;
        }
        if (onlyIfThisSoundNotPlaying)
        {
            if (!player.isPlaying) player.Play();
            return;
        }
        if (onlyIfNoSoundsPlaying)
        {
            foreach (var other in sounds.Values)
                if (Exists(other) && other.isPlaying) return;
        }
        player.Play();
    }

    /// <summary>Plays the trigger named exactly <paramref name="sound"/> (for scene buttons); any other text does nothing.</summary>
    public void TryPlaySound(string sound)
    {
        if (string.IsNullOrEmpty(sound)) return;
        foreach (var trigger in Enum.GetValues<SoundTrigger>())
        {
            if (string.Equals(trigger.ToString(), sound, StringComparison.Ordinal))
            {
                PlaySound(trigger, false, false);
                return;
            }
        }
    }
}
