using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>Scrolls a material's texture: the offset starts at 0 and grows by <see cref="speed"/> texture units a second, without bound (the texture wraps).</summary>
public sealed class Offsetter : Component
{
    public Material? material;
    public Vector2 offset;
    public Vector2 speed;

    protected override void Start() => offset = Vector2.Zero;

    protected override void Update()
    {
        offset += speed * Time.deltaTime;
        if (material is not null) material.mainTextureOffset = offset;
    }
}
