namespace Ballistic.Engine;

/// <summary>How a force added to a <see cref="Rigidbody2D"/> acts.</summary>
public enum ForceMode2D
{
    /// <summary>A continuous force over the next physics step (newtons).</summary>
    Force,

    /// <summary>An instant change of momentum (newton-seconds): dv = J / m.</summary>
    Impulse,
}
