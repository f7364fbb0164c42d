using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>The table of interface sounds: one sound player (a source with its clip) per trigger.</summary>
public sealed class Sounds : Dictionary<SoundTrigger, AudioSource>
{
    /// <summary>
    /// Gives every trigger without a player one with the game's own synthesised clip, on a child object of
    /// <paramref name="owner"/>.
    /// </summary>
    public void AddMissingDefaults(Transform owner)
    {
        foreach (var trigger in Enum.GetValues<SoundTrigger>())
        {
            if (TryGetValue(trigger, out var existing) && EngineObject.Exists(existing)) continue;
            var go = new GameObject(trigger.ToString());
            go.transform.SetParent(owner, false);
            var source = go.AddComponent<AudioSource>();
            source.clip = DefaultClip(trigger);
            this[trigger] = source;
        }
    }

    private static AudioClip DefaultClip(SoundTrigger trigger) => trigger switch
    {
        _ => ClipSynth.Click(),
    };
}
