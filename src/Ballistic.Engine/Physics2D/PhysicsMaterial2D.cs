namespace Ballistic.Engine;

/// <summary>Surface properties shared by colliders: friction and bounciness (restitution, 0..1).</summary>
public sealed class PhysicsMaterial2D
{
    public PhysicsMaterial2D() { }

    public PhysicsMaterial2D(float friction, float bounciness)
    {
        this.friction = friction;
        this.bounciness = bounciness;
    }

    public string name = "PhysicsMaterial2D";
    public float friction = 0.4f;
    public float bounciness;
}
