/*
 * Checks Physics3D ray casts against boxes and spheres, alone and through a camera that turns
 * screen points into rays. The turned-camera test goes in a circle: a box centre is projected to
 * the screen, that point becomes a ray, and the hit is projected back to compare pixels. The other
 * tests use hand-placed shapes whose face distances can be worked out by subtraction. Layer names
 * are registered in the constructor because the masks are looked up by name.
 */
using System.Numerics;

namespace Ballistic.Engine.Tests.Physics;

/// <summary>3D ray casts: the pointer ray from the camera, nearest hits, masks, distances, normals, buffers.</summary>
public sealed class RaycastTests3D : IDisposable
{
    private const int TurretLayer = 10, CellLayer = 11;
    private readonly HeadlessHost _host = new(frameDelta: 0.02f);

    public RaycastTests3D()
    {
        PhysicsLayers.Define(TurretLayer, "Turret");
        PhysicsLayers.Define(CellLayer, "Cell");
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(35f, 0f, 0f)]   // looking down at the ground from behind
    [InlineData(20f, -30f, 0f)]
    [InlineData(0f, 0f, 15f)]   // rolled
    public void A_ray_from_the_camera_through_a_screen_point_hits_the_box_drawn_there(float pitch, float yaw, float roll)
    {
        // CreateFromYawPitchRoll takes yaw first and wants radians, while the rows give pitch
        // first and in degrees.
        var rot = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, roll * MathF.PI / 180f);
        // Steps back 20 units along the camera's own forward from (0.5, 1, 0), so that point stays
        // in the centre of the view whatever the turn.
        var cam = Scene3D.MainCamera(new Vector3(0.5f, 1f, 0f) - Vector3.Transform(Vector3.UnitZ, rot) * 20f, rot);
        var left = Scene3D.Box("left gun", new Vector3(-3f, 2f, 0f), new Vector3(1f, 1f, 1f), TurretLayer);
        var right = Scene3D.Box("right gun", new Vector3(3f, -2f, 1f), new Vector3(1f, 1f, 1f), TurretLayer);
        int mask = LayerMask.GetMask("Turret");

        foreach (var box in new[] { left, right })
        {
            var screen = cam.WorldToScreenPoint(box.transform.position);
            Assert.True(Physics3D.Raycast(cam.ScreenPointToRay(screen), out var hit, float.PositiveInfinity, mask));
            Assert.Same(box, hit.collider);
            Assert.Same(box.transform, hit.transform);
            // The hit lies on the box's surface, on the line through the screen point.
            Assert.True(Vector3.Distance(box.ClosestPoint(hit.point), hit.point) < 1e-3f);
            var back = cam.WorldToScreenPoint(hit.point);
            Assert.Equal(screen.X, back.X, 2);
            Assert.Equal(screen.Y, back.Y, 2);
            Assert.True(Vector3.Dot(hit.normal, cam.transform.forward) < 0, "the normal faces the camera");
        }

        // Half-way between the two guns there is nothing.
        var gap = cam.WorldToScreenPoint(new Vector3(0f, 0f, 0.5f));
        // The point (0, 0, 0.5) is the midpoint of the two box centres. A miss must also leave the
        // hit's collider null.
        Assert.False(Physics3D.Raycast(cam.ScreenPointToRay(gap), out var none, float.PositiveInfinity, mask));
        Assert.Null(none.collider);
        // Screen to world and back is the identity for any turn.
        var w = cam.ScreenToWorldPoint(new Vector3(100f, 700f, 12f));
        var s = cam.WorldToScreenPoint(w);
        Assert.Equal(100f, s.X, 2);
        Assert.Equal(700f, s.Y, 2);
        Assert.Equal(12f, s.Z, 2);
    }

    [Fact]
    public void The_unturned_camera_keeps_the_plain_2D_view_and_the_pointer_ray_finds_a_gun_in_the_field()
    {
        var cam = Scene3D.MainCamera(new Vector3(0f, 0f, -10f), Quaternion.Identity);
        var gun = Scene3D.Box("gun", new Vector3(2f, -4f, 0f), new Vector3(1.2f, 1.2f, 1f), TurretLayer);
        Scene3D.Box("cell", new Vector3(2f, -4f, 0.5f), new Vector3(1.5f, 1.5f, 0.2f), CellLayer);

        // 540x960 at size 9.6: 50 px per unit, the world origin in the middle.
        Assert.Equal(new Vector3(270f + 100f, 480f - 200f, 10f), cam.WorldToScreenPoint(gun.transform.position));
        var ray = cam.ScreenPointToRay(new Vector3(370f + 25f, 280f - 25f, 0f)); // inside the gun's square
        Assert.Equal(Vector3.UnitZ, ray.direction);
        Assert.True(Physics3D.Raycast(ray, out var hit, float.PositiveInfinity, LayerMask.GetMask("Turret")));
        Assert.Same(gun, hit.collider);
        // The gun is 1 deep around z 0, so its front face is at -0.5, which is 9.5 from the ray's
        // start at -10.
        Assert.Equal(9.5f, hit.distance, 4);
        Assert.Equal(-Vector3.UnitZ, hit.normal);
        // The cell lies behind the gun; through the cell mask the ray finds it, through both the gun comes first.
        Assert.True(Physics3D.Raycast(ray, out hit, float.PositiveInfinity, LayerMask.GetMask("Cell")));
        Assert.Equal("cell", hit.collider!.name);
        Assert.True(Physics3D.Raycast(ray, out hit, float.PositiveInfinity, LayerMask.GetMask("Cell", "Turret")));
        Assert.Same(gun, hit.collider);
        // Just outside the gun's edge (0.6 units = 30 px from its centre).
        Assert.False(Physics3D.Raycast(cam.ScreenPointToRay(new Vector3(370f + 31f, 280f, 0f)), out _, float.PositiveInfinity, LayerMask.GetMask("Turret")));
    }

    [Fact]
    public void Colliders_follow_their_transform_and_their_enabled_state()
    {
        // No step runs between the changes below and the casts, so a query has to see the current
        // transform, size and active state at the moment it is called.
        var box = Scene3D.Box("box", new Vector3(0f, 0f, 5f), Vector3.One);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(Physics3D.Raycast(ray, out var hit));
        Assert.Equal(4.5f, hit.distance, 4);

        box.transform.localScale = new Vector3(1f, 1f, 3f); // the front face comes 1 unit closer
        Assert.True(Physics3D.Raycast(ray, out hit));
        Assert.Equal(3.5f, hit.distance, 4);

        // The quarter turn brings the 1-unit width to face the ray, hence 4.5 again, and the
        // 3-unit length reaches x 1.5, which the ray at 1.4 strikes.
        box.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // long side now along x
        Assert.True(Physics3D.Raycast(ray, out hit));
        Assert.Equal(4.5f, hit.distance, 4);
        Assert.True(Physics3D.Raycast(new Ray(new Vector3(1.4f, 0f, 0f), Vector3.UnitZ), out _));

        box.transform.position = new Vector3(0f, 5f, 5f);
        Assert.False(Physics3D.Raycast(ray, out _));
        box.transform.position = new Vector3(0f, 0f, 5f);
        box.enabled = false;
        Assert.False(Physics3D.Raycast(ray, out _));
        box.enabled = true;
        box.gameObject.SetActive(false);
        Assert.False(Physics3D.Raycast(ray, out _));
        box.gameObject.SetActive(true);
        Assert.True(Physics3D.Raycast(ray, out _));
        box.isTrigger = true;
        Physics3D.queriesHitTriggers = false;
        Assert.False(Physics3D.Raycast(ray, out _));
    }

    [Theory]
    [InlineData(0f, 0f, -10f, 10f, "near", 8.5f)]  // nearest of two in line
    [InlineData(0f, 0f, -10f, 8f, null, 0f)]       // out of reach
    [InlineData(0f, 0f, 0f, 100f, "far", 9.5f)]    // starting inside "near": it is not seen
    [InlineData(0f, 3f, -10f, 100f, null, 0f)]     // passes above both
    public void Raycast_reports_the_nearest_collider_within_its_reach(float x, float y, float z, float reach, string? expected, float distance)
    {
        // The front of "near" is at z -1.5, which is 8.5 from a start at -10 and beyond a reach of
        // 8. The front of "far" is at 9.5.
        Scene3D.Box("near", new Vector3(0f, 0f, -1f), Vector3.One);
        Scene3D.Sphere("far", new Vector3(0f, 0f, 10f), 0.5f);
        // The direction has length 2, yet the expected distances are in world units, so the cast
        // must not measure in multiples of the direction.
        bool found = Physics3D.Raycast(new Vector3(x, y, z), new Vector3(0f, 0f, 2f), out var hit, reach);
        Assert.Equal(expected is not null, found);
        Assert.Equal(expected, hit.collider?.name);
        if (found) Assert.Equal(distance, hit.distance, 4);
    }

    [Fact]
    public void A_sphere_hit_has_its_normal_and_point_on_the_surface()
    {
        Scene3D.Sphere("ball", new Vector3(0f, 0f, 0f), 2f);
        Assert.True(Physics3D.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 11f));
        Assert.Equal(new Vector3(0f, 2f, 0f), hit.point);
        Assert.Equal(Vector3.UnitY, hit.normal);
        Assert.False(Physics3D.Raycast(new Vector3(0f, 10f, 0f), Vector3.UnitY, out _)); // behind the origin
        Assert.False(Physics3D.Raycast(new Vector3(0f, 10f, 0f), Vector3.Zero, out _));  // no direction
    }

    [Fact]
    public void RaycastAll_fills_the_callers_buffer_nearest_first_and_keeps_the_nearest_when_it_is_full()
    {
        // Built from the farthest to the nearest, so creation order cannot pass for sorted order,
        // and a buffer of two filled in creation order would hold the wrong boxes.
        for (int i = 5; i >= 1; i--) Scene3D.Box("box" + i, new Vector3(0f, 0f, i * 2f), Vector3.One);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        var all = new RaycastHit[8];
        Assert.Equal(5, Physics3D.RaycastAll(ray, all));
        for (int i = 0; i < 5; i++) Assert.Equal("box" + (i + 1), all[i].collider!.name);

        var two = new RaycastHit[2];
        Assert.Equal(2, Physics3D.RaycastNonAlloc(ray, two));
        Assert.Equal(["box1", "box2"], two.Select(h => h.collider!.name));
        // Front faces sit at 1.5, 3.5, 5.5, 7.5 and 9.5, so a reach of 6 takes three.
        Assert.Equal(3, Physics3D.RaycastAll(ray, all, maxDistance: 6f));
    }
}
