using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Reports what comes within <see cref="radius"/> of its object, once per object: every physics step the first
/// collider found on <see cref="enemyLayermask"/> is passed to <see cref="OnOverlapSphereSuccess"/> unless its
/// object is already on timer. Entries are never aged here, so an object is reported once in the component's
/// life; a derived class may raise an entry's value past <see cref="colliderCheckAgainTime"/> to have it
/// reported again.
/// </summary>
public abstract class SphereCasingBehaviour : Component
{
    public LayerMask enemyLayermask;
    public float radius = 0.5f;
    public float colliderCheckAgainTime = 1f;

    public Dictionary<int, float>? timerDictionary;
    public readonly Collider?[] colliders = new Collider?[1];
    public int tempInstanceID;

    protected abstract void OnOverlapSphereSuccess(GameObject overlappedObject);

    protected override void Start() => timerDictionary = new Dictionary<int, float>();

    protected override void FixedUpdate()
    {
        if (timerDictionary is null) return;
        if (Physics3D.OverlapSphereNonAlloc(transform.position, radius, colliders, enemyLayermask) > 0 && colliders[0] is { } found)
        {
            var go = found.gameObject;
            tempInstanceID = go.GetInstanceID();
            if (!IsOnTimer(tempInstanceID))
            {
                timerDictionary[tempInstanceID] = 0f;
                OnOverlapSphereSuccess(go);
            }
        }
        colliders[0] = null;
    }

    /// <summary>Whether an object was reported and its entry is still at most <see cref="colliderCheckAgainTime"/>; an older entry is dropped.</summary>
    public bool IsOnTimer(int instanceId)
    {
        if (timerDictionary is null || !timerDictionary.TryGetValue(instanceId, out float value)) return false;
        if (value <= colliderCheckAgainTime) return true;
        timerDictionary.Remove(instanceId);
        return false;
    }
}
