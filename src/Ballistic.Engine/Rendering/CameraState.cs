using System.Numerics;

namespace Ballistic.Engine;

/// <summary>What a <see cref="CameraRig"/> computes each frame: a raw pose and corrections added on top.</summary>
public struct CameraState
{
    public Vector3 RawPosition;
    public Quaternion RawOrientation;
    public Vector3 PositionCorrection;
    public Quaternion OrientationCorrection;

    public readonly Vector3 FinalPosition => RawPosition + PositionCorrection;

    public readonly Quaternion FinalOrientation => Quaternion.Normalize(Quaternion.Concatenate(RawOrientation, OrientationCorrection));
}
