namespace Ballistic.Engine;

/// <summary>How the dots of a <see cref="ParticleBurstSet"/> entry move.</summary>
public enum ParticleBurstKind
{
    /// <summary>Dots fly out at scattered angles and distances, shrink and fade.</summary>
    Burst,

    /// <summary>Dots spread evenly on a widening ring and fade.</summary>
    Ring,

    /// <summary>Dots leave one after another and fly along an arc to a target point, where they vanish.</summary>
    Fly,

    /// <summary>One disc that fades out in place (a flash).</summary>
    Flash,
}
