using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ballistic.Engine;

/// <summary>
/// What a UI hit test last worked out for one rectangle: its matrix under the parent matrix it was given, and
/// that matrix's inverse. A test under the same parent matrix with the same local values (compared bit for bit,
/// so a signed zero or a NaN is never taken for another value) reuses them instead of multiplying three matrices
/// and inverting one; anything else works them out again, with the same arithmetic.
/// </summary>
internal sealed class HitMatrixCache
{
    private Matrix4x4 _parent, _matrix, _inverse;
    private Vector3 _position, _scale;
    private Quaternion _rotation;
    private bool _made, _inverted, _invertible;

    public ref readonly Matrix4x4 MatrixFor(Transform t, in Matrix4x4 parentMatrix)
    {
        if (!_made || !Same(t.localPosition, _position) || !Same(t.localRotation, _rotation) || !Same(t.localScale, _scale) ||
            !Same(parentMatrix, _parent))
        {
            _position = t.localPosition;
            _rotation = t.localRotation;
            _scale = t.localScale;
            _parent = parentMatrix;
            _matrix = Matrix4x4.CreateScale(_scale) * Matrix4x4.CreateFromQuaternion(_rotation) * Matrix4x4.CreateTranslation(_position) * _parent;
            _made = true;
            _inverted = false;
        }
        return ref _matrix;
    }

    /// <summary>The inverse of the matrix <see cref="MatrixFor"/> gave last; false when it has none.</summary>
    public bool TryInverse(out Matrix4x4 inverse)
    {
        if (!_inverted)
        {
            _invertible = Matrix4x4.Invert(_matrix, out _inverse);
            _inverted = true;
        }
        inverse = _inverse;
        return _invertible;
    }

    private static bool Same<T>(in T a, in T b) where T : unmanaged =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in b)));
}
