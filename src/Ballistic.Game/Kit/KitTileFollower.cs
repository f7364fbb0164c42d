using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>Keeps the scenery under the runner, moving it along z by whole tiles so its textures stay put in the world.</summary>
public sealed class KitTileFollower : Component
{
    public Transform? target;
    public float tileLength = 4f;

    protected override void LateUpdate()
    {
        if (target is null || tileLength <= 0) return;
        float z = MathF.Floor(target.position.Z / tileLength) * tileLength;
        var p = transform.position;
        if (p.Z != z) transform.position = p with { Z = z };
    }
}
