/*
 * Pins down what Physics3D overlap queries report for spheres and boxes built through Scene3D in a
 * headless world. Tests place colliders, probe them with a sphere or box, and check the returned
 * count together with the caller's buffer, or the collider handed back by the overload without
 * one. The pickup layer must be defined before a test asks LayerMask for it by name, which the
 * constructor takes care of.
 */
using System.Numerics;

namespace Ballistic.Engine.Tests.Physics;

/// <summary>Sphere and box overlaps into caller buffers: shapes, turned boxes, masks and no allocation.</summary>
public sealed class OverlapTests3D : IDisposable
{
    private const int PickupLayer = 9;
    private readonly HeadlessHost _host = new(frameDelta: 0.02f);

    public OverlapTests3D() => PhysicsLayers.Define(PickupLayer, "Pickup");

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1.4f, 0f, 0f, true)]     // touches the face
    [InlineData(1.6f, 0f, 0f, false)]
    [InlineData(1.2f, 1.2f, 0f, true)]   // corner: distance to (0.5, 0.5) is 0.99
    [InlineData(1.3f, 1.3f, 0f, false)]  // corner: 1.13 away, though inside the bounds
    [InlineData(0f, 0f, 0f, true)]       // centre inside
    public void Overlap_sphere_against_a_box_uses_the_true_distance(float x, float y, float z, bool expected)
    {
        // The box spans -0.5 to 0.5 on each axis, so a probe at x 1.4 is 0.9 from the face and
        // within its radius of 1, while at 1.6 the gap is 1.1.
        Scene3D.Box("box", Vector3.Zero, Vector3.One, PickupLayer);
        var buffer = new Collider?[2];
        Assert.Equal(expected ? 1 : 0, Physics3D.OverlapSphere(new Vector3(x, y, z), 1f, buffer));
    }

    [Fact]
    public void Overlaps_take_only_the_masked_layers_and_never_more_than_the_buffer()
    {
        var a = Scene3D.Sphere("a", new Vector3(0f, 0f, 0f), 0.5f, PickupLayer);
        var b = Scene3D.Box("b", new Vector3(1f, 0f, 0f), Vector3.One, PickupLayer);
        // Lies within reach of the probe but on layer 0, so the pickup mask gives 2 and the call
        // without a mask gives 3.
        Scene3D.Sphere("other layer", new Vector3(0f, 0.5f, 0f), 0.5f);
        int pickups = LayerMask.GetMask("Pickup");

        var buffer = new Collider?[4];
        Assert.Equal(2, Physics3D.OverlapSphere(Vector3.Zero, 1f, buffer, pickups));
        Assert.Equal([a, b], buffer.Take(2));
        Assert.Null(buffer[2]);
        Assert.Equal(3, Physics3D.OverlapSphere(Vector3.Zero, 1f, buffer));
        var one = new Collider?[1];
        Assert.Equal(1, Physics3D.OverlapSphereNonAlloc(Vector3.Zero, 1f, one, pickups));
        Assert.Same(a, Physics3D.OverlapSphere(Vector3.Zero, 1f, pickups));
        Assert.Null(Physics3D.OverlapSphere(new Vector3(0f, 5f, 0f), 1f));
        // A negative or unreadable probe touches nothing (a squared negative radius must not reach out).
        Assert.Equal(0, Physics3D.OverlapSphere(new Vector3(0.9f, 0f, 0f), -0.6f, buffer));
        Assert.Equal(0, Physics3D.OverlapSphere(new Vector3(float.NaN, 0f, 0f), 1f, buffer));
        Assert.False(Physics3D.Raycast(new Vector3(float.NaN, 0f, -5f), Vector3.UnitZ, out _));

        // The second vector holds half extents. Box b runs from x 0.5 to 1.5; the probe at 2
        // reaches back to 1.4 with 0.6 and overlaps, but with 0.4 it stops at 1.6.
        Assert.Equal(1, Physics3D.OverlapBox(new Vector3(2f, 0f, 0f), new Vector3(0.6f, 0.1f, 0.1f), buffer, pickups));
        Assert.Same(b, buffer[0]);
        Assert.Equal(0, Physics3D.OverlapBox(new Vector3(2f, 0f, 0f), new Vector3(0.4f, 0.1f, 0.1f), buffer, pickups));
    }

    [Fact]
    public void Turned_boxes_overlap_by_their_true_shape()
    {
        var diamond = Scene3D.Box("diamond", Vector3.Zero, Vector3.One, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f));
        var buffer = new Collider?[1];
        // The turned box reaches 0.707 along x; an unturned probe there just touches, one beside the corner misses.
        Assert.Equal(1, Physics3D.OverlapBox(new Vector3(0.9f, 0f, 0f), new Vector3(0.25f), buffer));
        // The probe's nearest corner is (0.55, 0.55). That is inside the diamond's axis-aligned
        // bounds of 0.707, but the slanted face runs along x + y = 0.707 and the corner sums to
        // 1.1.
        Assert.Equal(0, Physics3D.OverlapBox(new Vector3(0.75f, 0.75f, 0f), new Vector3(0.2f), buffer));
        // A probe turned the same way lies flat against the box's face.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        var face = new Vector3(1f, 1f, 0f) * (0.55f / MathF.Sqrt(2f)); // 0.55 out along the face normal
        // The shift adds about 0.21 along the normal, putting the probe's near side at 0.66, clear
        // of the face at 0.5. Unshifted, the near side is at 0.45.
        Assert.Equal(0, Physics3D.OverlapBox(face + new Vector3(0.15f, 0.15f, 0f), new Vector3(0.1f), buffer, turned));
        Assert.Equal(1, Physics3D.OverlapBox(face, new Vector3(0.1f), buffer, turned));
        Assert.Same(diamond, buffer[0]);
        // A sphere in the notch beside the corner misses too.
        Assert.Equal(0, Physics3D.OverlapSphere(new Vector3(0.6f, 0.6f, 0f), 0.2f, buffer));
    }

    [Fact]
    public void Queries_allocate_nothing_in_steady_use()
    {
        for (int i = 0; i < 20; i++) Scene3D.Box("box" + i, new Vector3(i, 0f, 0f), Vector3.One, PickupLayer);
        for (int i = 0; i < 10; i++) Scene3D.Sphere("ball" + i, new Vector3(i, 2f, 0f), 0.4f);
        // Buffers are made outside the measured delegate, so the count covers the queries and not
        // the test's own arrays.
        var colliders = new Collider?[4];
        var hits = new RaycastHit[4];
        void Run()
        {
            Physics3D.OverlapSphere(new Vector3(3f, 1f, 0f), 1.5f, colliders);
            Physics3D.OverlapBox(new Vector3(3f, 1f, 0f), Vector3.One, colliders, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f));
            Physics3D.OverlapSphere(new Vector3(3f, 1f, 0f), 0.2f);
            Physics3D.Raycast(new Ray(new Vector3(-5f, 0f, 0f), Vector3.UnitX), out _);
            Physics3D.RaycastAll(new Ray(new Vector3(-5f, 0f, 0f), Vector3.UnitX), hits);
        }
        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 100; i++) Run();
        }));
    }
}
