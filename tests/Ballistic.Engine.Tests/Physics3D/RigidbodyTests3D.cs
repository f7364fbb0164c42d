using System.Numerics;

namespace Ballistic.Engine.Tests.Physics;

/// <summary>The 3D rigid body in the fixed step and the 3D layer collision switch.</summary>
public sealed class RigidbodyTests3D : IDisposable
{
    private const float Dt = 0.02f;
    private readonly HeadlessHost _host = new(frameDelta: Dt);

    public void Dispose() => _host.Dispose();

    private static Rigidbody Body(Vector3 at, int layer = 0)
    {
        var go = new GameObject("body") { layer = layer };
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = 0.5f;
        return go.AddComponent<Rigidbody>();
    }

    [Fact]
    public void Velocity_and_angular_velocity_changes_move_and_spin_a_body_under_gravity()
    {
        var body = Body(Vector3.Zero);
        body.AddForce(new Vector3(3f, 9f, 0f), ForceMode.VelocityChange);
        body.AddTorque(new Vector3(0f, MathF.PI, 0f), ForceMode.VelocityChange);
        body.angularDrag = 0f;
        _host.Step(50); // one second

        // Semi-implicit Euler: x = vx t, y = vy t - g dt^2 n(n+1)/2.
        var p = body.transform.position;
        Assert.Equal(3f, p.X, 3);
        Assert.Equal(9f - 9.81f * Dt * Dt * 50 * 51 / 2f, p.Y, 3);
        Assert.Equal(9f - 9.81f, body.velocity.Y, 3);
        // Half a turn about y in one second: forward now points back.
        Assert.Equal(-1f, body.transform.forward.Z, 3);
    }

    [Fact]
    public void A_kinematic_body_stays_where_its_transform_puts_it_and_a_teleport_is_kept()
    {
        var body = Body(new Vector3(0f, 5f, 0f));
        body.isKinematic = true;
        body.velocity = new Vector3(1f, 0f, 0f);
        _host.Step(10);
        Assert.Equal(new Vector3(0f, 5f, 0f), body.transform.position);

        body.isKinematic = false;
        body.useGravity = false;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        _host.Step(5);
        body.transform.position = new Vector3(10f, 0f, 0f);
        _host.Step(2);
        // Steps at 10.02 and 10.04; drawn between the last two, frames and steps in phase: the earlier one.
        Assert.Equal(10f + 1f * Dt, body.transform.position.X, 3);
    }

    [Fact]
    public void A_falling_body_rests_on_a_box_unless_their_layers_ignore_each_other()
    {
        var floor = new GameObject("floor") { layer = 4 };
        floor.transform.position = new Vector3(0f, -1f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(10f, 1f, 10f);
        var resting = Body(new Vector3(0f, 1f, 0f), layer: 2);
        var ghost = Body(new Vector3(3f, 1f, 0f), layer: 3);

        Assert.False(Physics3D.GetIgnoreLayerCollision(3, 4));
        Physics3D.IgnoreLayerCollision(4, 3);
        Assert.True(Physics3D.GetIgnoreLayerCollision(3, 4));
        Assert.False(Physics2D.GetIgnoreLayerCollision(3, 4)); // the 2D matrix is its own
        _host.Step(100);

        Assert.Equal(0f, resting.transform.position.Y, 2); // radius 0.5 on the floor's top at -0.5
        Assert.Equal(0f, resting.velocity.Y, 2);
        Assert.True(ghost.transform.position.Y < -10f);

        Physics3D.IgnoreLayerCollision(2, 4);
        _host.Step(5);
        Assert.True(resting.transform.position.Y < -0.01f);
        Physics3D.IgnoreLayerCollision(99, 4); // out of range: a warning, nothing else
        Assert.False(Physics3D.GetIgnoreLayerCollision(99, 4));
    }

    [Fact]
    public void A_new_world_puts_the_3D_matrix_back()
    {
        Physics3D.IgnoreLayerCollision(2, 2);
        Assert.True(Physics3D.GetIgnoreLayerCollision(2, 2));
        using var next = new HeadlessHost();
        Assert.False(Physics3D.GetIgnoreLayerCollision(2, 2));
    }
}
