using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>When created, makes 3D bodies of layer 2 pass through each other.</summary>
public sealed class SetPhysicsLayersMatrix : Component
{
    public const int LAYER = 2;

    protected override void Awake() => Physics3D.IgnoreLayerCollision(LAYER, LAYER, true);
}
