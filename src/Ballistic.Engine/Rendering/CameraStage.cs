namespace Ballistic.Engine;

/// <summary>The stages a <see cref="CameraRig"/> computes its camera state in, in this order.</summary>
public enum CameraStage
{
    /// <summary>Where the camera is (following its target).</summary>
    Body,
    /// <summary>Where it looks.</summary>
    Aim,
    /// <summary>Shake and wobble.</summary>
    Noise,
    /// <summary>Last corrections before the state reaches the camera.</summary>
    Finalize,
}
