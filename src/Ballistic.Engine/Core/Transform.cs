using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// Position, rotation and scale of a game object relative to its parent, with the parent/child links.
/// World values are derived through the parent chain on demand.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;

    public Vector3 localPosition;
    public Quaternion localRotation = Quaternion.Identity;
    public Vector3 localScale = Vector3.One;

    internal Transform(GameObject owner) => Attach(owner);

    /// <summary>For subclasses that replace the plain transform (UI rectangles).</summary>
    protected Transform() { }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    internal List<Transform> ChildList => _children;

    public IReadOnlyList<Transform> Children => _children;

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? 0;

    public void SetAsLastSibling()
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        for (var p = newParent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("A transform cannot be its own ancestor.");

        Vector3 worldPos = position;
        Quaternion worldRot = rotation;
        Vector3 worldScale = lossyScale;
        bool wasActive = gameObject.activeInHierarchy;
        // A child taken out of its hierarchy stays in the scene of its old root (kept objects stay kept).
        var scene = root.gameObject.SceneInternal;

        if (_parent is null) gameObject.World.Scenes.RemoveRoot(gameObject);
        else _parent._children.Remove(this);

        _parent = newParent;
        if (newParent is null) gameObject.World.Scenes.AddRoot(gameObject, scene);
        else
        {
            newParent._children.Add(this);
            gameObject.SceneInternal = null;
        }

        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }

        gameObject.RefreshActiveInHierarchy();
        bool isActive = gameObject.activeInHierarchy;
        if (wasActive != isActive) gameObject.World.OnHierarchyActiveChanged(gameObject, isActive);
        OnParentChanged();
    }

    /// <summary>Called after the parent changed (UI rectangles re-resolve their layout).</summary>
    protected virtual void OnParentChanged() { }

    private static float SafeDiv(float a, float b) => b == 0 ? a : a / b;

    // The world matrix is kept with the local values and the parent's version it was made from: reading it again
    // compares those (a few floats per level) instead of building and multiplying three matrices per level. The
    // local values are plain fields that anyone may write, so the cache is checked on every read, never trusted.
    private Matrix4x4 _world, _worldInverse;
    private Vector3 _madeFromPosition, _madeFromScale;
    private Quaternion _madeFromRotation;
    private Transform? _madeUnder;
    private int _madeUnderVersion;
    private int _version;
    private int _inverseVersion = -1;
    private bool _made;
    private Quaternion _worldRotation = Quaternion.Identity;

    /// <summary>Local-to-world matrix (row vectors, System.Numerics convention).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Refresh();
            if (_inverseVersion != _version)
            {
                _worldInverse = Matrix4x4.Invert(_world, out var inv) ? inv : Matrix4x4.Identity;
                _inverseVersion = _version;
            }
            return _worldInverse;
        }
    }

    /// <summary>Brings the cached world matrix up to date; its version changes whenever the matrix is rebuilt.</summary>
    private void Refresh()
    {
        var parent = _parent;
        parent?.Refresh();
        int parentVersion = parent?._version ?? 0;
        if (_made && localPosition == _madeFromPosition && localRotation == _madeFromRotation && localScale == _madeFromScale &&
            ReferenceEquals(parent, _madeUnder) && parentVersion == _madeUnderVersion)
            return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                    Matrix4x4.CreateTranslation(localPosition);
        _world = parent is null ? local : local * parent._world;
        _worldRotation = parent is null ? localRotation : Quaternion.Normalize(localRotation * parent._worldRotation);
        _madeFromPosition = localPosition;
        _madeFromRotation = localRotation;
        _madeFromScale = localScale;
        _madeUnder = parent;
        _madeUnderVersion = parentVersion;
        // NaN never equals itself: such a transform is rebuilt on every read, which is right.
        _made = true;
        unchecked { _version++; }
    }

    public Vector3 position
    {
        get => _parent is null ? localPosition : _parent.TransformPoint(localPosition);
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => _parent is null ? localRotation : Quaternion.Normalize(localRotation * _parent.WorldRotation);
        set => localRotation = _parent is null ? value : Quaternion.Normalize(value * Quaternion.Inverse(_parent.WorldRotation));
    }

    /// <summary>The world rotation, from the cache for a child (the same value the chain of products gives).</summary>
    private Quaternion WorldRotation
    {
        get
        {
            if (_parent is null) return localRotation;
            Refresh();
            return _worldRotation;
        }
    }

    /// <summary>
    /// What the world pose is made of now: the local values, the parent and the version of the parent's world
    /// matrix. Comparing a later stamp with it tells whether anything moved the object, its parent or an ancestor
    /// since (see <see cref="PoseUnchangedSince"/>), without deriving world values.
    /// </summary>
    internal PoseStamp Stamp()
    {
        var parent = _parent;
        int version = 0;
        if (parent is not null)
        {
            parent.Refresh();
            version = parent._version;
        }
        return new PoseStamp(localPosition, localRotation, localScale, parent, version);
    }

    /// <summary>
    /// Sets the world position and rotation, as the two setters do one after the other (the same arithmetic), and
    /// returns the stamp of the new pose; the parent chain is brought up to date once instead of three times.
    /// </summary>
    internal PoseStamp SetWorldPose(Vector3 worldPosition, Quaternion worldRotation)
    {
        var parent = _parent;
        if (parent is null)
        {
            localPosition = worldPosition;
            localRotation = worldRotation;
            return new PoseStamp(localPosition, localRotation, localScale, null, 0);
        }
        parent.Refresh();
        if (parent._inverseVersion != parent._version)
        {
            parent._worldInverse = Matrix4x4.Invert(parent._world, out var inv) ? inv : Matrix4x4.Identity;
            parent._inverseVersion = parent._version;
        }
        localPosition = Vector3.Transform(worldPosition, parent._worldInverse);
        // A root's world rotation is its local one (what the cache holds once refreshed, too).
        var parentRotation = parent._parent is null ? parent.localRotation : parent._worldRotation;
        localRotation = Quaternion.Normalize(worldRotation * Quaternion.Inverse(parentRotation));
        return new PoseStamp(localPosition, localRotation, localScale, parent, parent._version);
    }

    /// <summary>True when position, rotation and scale, its own and its ancestors', are those of the stamp.</summary>
    internal bool PoseUnchangedSince(in PoseStamp stamp) =>
        localPosition == stamp.Position && localRotation == stamp.Rotation && ScaleUnchangedSince(stamp);

    /// <summary>True when its scale and its ancestors' transforms are those of the stamp.</summary>
    internal bool ScaleUnchangedSince(in PoseStamp stamp)
    {
        var parent = _parent;
        if (localScale != stamp.Scale || !ReferenceEquals(parent, stamp.Parent)) return false;
        if (parent is null) return true;
        parent.Refresh();
        return parent._version == stamp.ParentVersion;
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p.localScale;
            return s;
        }
    }

    /// <summary>Rotation about the z axis in degrees (the 2D angle), counter-clockwise.</summary>
    public float zAngle
    {
        get => ZDegrees(rotation);
        set => rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
    }

    public float localZAngle
    {
        get => ZDegrees(localRotation);
        set => localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
    }

    public static float ZDegrees(Quaternion q)
    {
        float siny = 2f * (q.W * q.Z + q.X * q.Y);
        float cosy = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
        return MathF.Atan2(siny, cosy) * 180f / MathF.PI;
    }

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    public void Translate(Vector3 delta) => position += delta;

    public Transform? Find(string childName)
    {
        foreach (var c in _children)
            if (c.gameObject.name == childName) return c;
        return null;
    }
}

/// <summary>A transform's local values and its parent's matrix version at one moment (see <see cref="Transform.Stamp"/>).</summary>
internal readonly record struct PoseStamp(Vector3 Position, Quaternion Rotation, Vector3 Scale, Transform? Parent, int ParentVersion);
