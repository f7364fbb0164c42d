using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>The runner's forward feeler: reports each obstacle the path runs into, once.</summary>
public sealed class KitBumper : ForwardRaycastBehaviour
{
    public Action<GameObject>? onBump;
    private GameObject? _last;

    protected override void OnRaycastSuccess()
    {
        var hit = raycastHit.collider?.gameObject;
        if (hit is null || ReferenceEquals(hit, _last)) return;
        _last = hit;
        onBump?.Invoke(hit);
    }

    /// <summary>A wall laid out again may be run into again.</summary>
    public void Forget(GameObject wall)
    {
        if (ReferenceEquals(_last, wall)) _last = null;
    }
}
