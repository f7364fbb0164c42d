using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Keeps a line of collected objects in front of its owner: the first at <see cref="m_InitialStackedObjectLocalPosition"/>,
/// each further one at <see cref="m_StackObjectOffset"/> from the one before as it already moved this frame, all
/// hugging the ground below and smoothed, so the line ripples from front to back. <see cref="cameraLerp"/>
/// maps the stack's size onto a camera blend.
/// </summary>
public sealed class FrontalStackManager : Component
{
    public LayerMask m_GroundLayer;
    public Vector3 m_InitialStackedObjectLocalPosition = new(0f, 0f, 1f);
    public Vector3 m_StackObjectOffset = new(0f, 0f, 0.6f);
    public int m_MinVerticalStackForCamera = 5;
    public int m_MaxVerticalStackForCamera = 15;

    private List<DampObject>? dampObjects;
    public readonly float m_SmoothDampTime = 0.035f;
    public bool active = true;
    public float cameraLerp;

    /// <summary>The stack, front to back (empty before the first frame).</summary>
    public IReadOnlyList<DampObject> DampObjects => (IReadOnlyList<DampObject>?)dampObjects ?? Array.Empty<DampObject>();

    protected override void Start() => dampObjects = new List<DampObject>();

    public void AddStackedObject(Transform objectToAdd)
    {
        if (dampObjects is null)
        {
            Debug.LogWarning("FrontalStackManager on " + name + ": nothing can be stacked before its first frame.");
            return;
        }
        dampObjects.Add(new DampObject(objectToAdd));
    }

    /// <summary>Takes the object's first entry out and throws the object off to a random side; the caller owns it then.</summary>
    public void RemoveStackedObject(Transform objectToRemove)
    {
        if (!SimpleRemove(objectToRemove)) return;
        var go = objectToRemove.gameObject;
        var body = go.GetComponent<Rigidbody>() ?? go.AddComponent<Rigidbody>();
        body.enabled = true;
        body.isKinematic = false;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        float side = RandomSource.value < 0.5f ? -1f : 1f;
        body.AddForce(new Vector3(3f * side, 9f, 0f), ForceMode.VelocityChange);
        body.AddTorque(new Vector3(side, 3f, 0f), ForceMode.VelocityChange);
        if (go.GetComponent<Collider>() is { } collider) collider.enabled = false;
    }

    /// <summary>Takes the object's first entry out, leaving the object as it is; false when it was not stacked.</summary>
    public bool SimpleRemove(Transform objectToRemove)
    {
        if (dampObjects is null) return false;
        for (int i = 0; i < dampObjects.Count; i++)
        {
            if (!ReferenceEquals(dampObjects[i].transform, objectToRemove)) continue;
            dampObjects.RemoveAt(i);
            return true;
        }
        return false;
    }

    public DampObject? GetDampObject(Transform toGet)
    {
        if (dampObjects is null) return null;
        for (int i = 0; i < dampObjects.Count; i++)
            if (ReferenceEquals(dampObjects[i].transform, toGet)) return dampObjects[i];
        return null;
    }

    protected override void Update()
    {
        if (!active || dampObjects is null) return;
        float dt = Time.deltaTime;
        float turn = Mathf.Clamp01(dt * 16f);
        Transform? previous = null;
        for (int i = 0; i < dampObjects.Count; i++)
        {
            var entry = dampObjects[i];
            var t = entry.transform;
            if (t is null || t.IsDestroyed)
            {
                // a stacked object destroyed by someone else leaves the line; the next one closes the gap
                dampObjects.RemoveAt(i--);
                continue;
            }
            var anchor = previous is null ? transform.position + m_InitialStackedObjectLocalPosition : previous.position + m_StackObjectOffset;
            bool grounded = Physics3D.Raycast(anchor + Vector3.UnitY * 10f, -Vector3.UnitY, out var hit, 11f, m_GroundLayer);
            var up = Rotations.Slerp(t.up, grounded ? hit.normal : Vector3.UnitY, turn);
            t.rotation = Rotations.FromToRotation(Vector3.UnitY, up);
            t.position = Mathf.SmoothDamp(t.position, grounded ? hit.point : anchor, ref entry.referenceVelocity, m_SmoothDampTime, dt);
            previous = t;
        }
        cameraLerp = CameraLerpFor(dampObjects.Count);
    }

    /// <summary>The camera blend for a stack size; with equal bounds, 0 below them and 1 from them on.</summary>
    public float CameraLerpFor(int count)
    {
        int min = m_MinVerticalStackForCamera, max = m_MaxVerticalStackForCamera;
        if (max == min) return count >= max ? 1f : 0f;
        return Math.Clamp((count - min) / (float)(max - min), 0f, 1f);
    }
}
