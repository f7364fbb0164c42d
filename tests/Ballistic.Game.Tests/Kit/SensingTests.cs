/*
 * Tests the forward ray and the sensing sphere through two small subclasses that record what their
 * hooks are told, and the bone setter through the mesh it changes. The first two work frame by
 * frame, so their tests move objects and step the host between checks. The bone setter works as
 * its object is activated, so its fields are set while the object is inactive and no step is
 * needed. The log capture supplies the setter's warning and error.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game.Tests.Kit;

/// <summary>The forward ray and the sphere that senses once, and the bone setter's lookup.</summary>
public sealed class SensingTests : IDisposable
{
    private const int EnemyLayer = 12;
    private readonly HeadlessHost _host = new(frameDelta: 0.02f);
    private readonly LogCapture _log = new();

    public SensingTests() => PhysicsLayers.Define(EnemyLayer, "Enemy");

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Records the name of the collider behind each success; the base class has to fill raycastHit
    /// before it calls the hook.
    /// </summary>
    private sealed class Ahead : ForwardRaycastBehaviour
    {
        public readonly List<string> Hits = new();
        protected override void OnRaycastSuccess() => Hits.Add(raycastHit.collider!.name);
    }

    /// <summary>
    /// Lists objects in the order they are reported, so a repeated report would show up as a
    /// repeated name.
    /// </summary>
    private sealed class Near : SphereCasingBehaviour
    {
        public readonly List<string> Seen = new();
        protected override void OnOverlapSphereSuccess(GameObject overlappedObject) => Seen.Add(overlappedObject.name);
    }

    /// <summary>
    /// The radius of 0.25 matters to the distances below: an enemy at z 1.5 has its near face at
    /// 1.25.
    /// </summary>
    private static GameObject Enemy(string name, Vector3 at, int layer = EnemyLayer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = 0.25f;
        return go;
    }

    [Fact]
    public void The_forward_ray_looks_half_a_unit_ahead_along_the_last_step()
    {
        var go = GameObject.CreateInactive("Bullet");
        go.transform.position = new Vector3(0f, 5f, 0f);
        var ahead = go.AddComponent<Ahead>();
        ahead.raycastLayer = LayerMask.GetMask("Enemy");
        // Starting at the object's own position gives the first frame a movement of zero, and so
        // no ray.
        ahead.lastFramePosition = go.transform.position;
        go.SetActive(true);
        Enemy("wall", new Vector3(0f, 5f, 1.5f));
        Enemy("other layer", new Vector3(0f, 5f, 0.8f), layer: 0);

        _host.Step(3); // standing still: no direction, no ray
        Assert.Empty(ahead.Hits);
        Assert.Equal(Vector3.Zero, ahead.GetMovementDirection());

        // 0.3 units a step toward +z: the ray starts at the previous position and reaches 0.5 units.
        for (int i = 1; i <= 4; i++)
        {
            go.transform.position = new Vector3(0f, 5f, 0.3f * i);
            _host.Step();
        }
        // the rays from z 0, 0.3 and 0.6 end short of the wall's face at 1.25 (the nearer object is on another layer);
        // from 0.9 the ray reaches 1.4 and hits
        Assert.Equal(["wall"], ahead.Hits);
        // The step was 0.3 long but the direction has length 1, so the ray's reach does not depend
        // on the speed.
        Assert.Equal(Vector3.UnitZ, ahead.ray.direction);
        // The ray starts where the object was one frame earlier, at 0.9, although it now stands at
        // 1.2. This way the space just crossed is covered too.
        Assert.Equal(0.9f, ahead.ray.origin.Z, 5);
    }

    [Fact]
    public void The_sphere_reports_an_object_once_while_its_entry_is_kept()
    {
        var go = GameObject.CreateInactive("Tower");
        var near = go.AddComponent<Near>();
        near.enemyLayermask = LayerMask.GetMask("Enemy");
        near.radius = 1f;
        go.SetActive(true);

        var a = Enemy("a", new Vector3(0.5f, 0f, 0f));
        // The enemy is inside the sphere on all ten frames but is reported only on the first.
        _host.Step(10);
        Assert.Equal(["a"], near.Seen);
        a.transform.position = new Vector3(5f, 0f, 0f);
        _host.Step(5);
        a.transform.position = Vector3.Zero; // back again: still on timer, not reported
        _host.Step(5);
        Assert.Equal(["a"], near.Seen);
        // Entries are kept by instance id, so leaving the sphere and coming back does not clear
        // them.
        Assert.True(near.IsOnTimer(a.GetInstanceID()));
        // The first slot of the result buffer is empty after the step even though the enemy lies
        // inside the sphere, so the buffer cannot be used to ask who is near.
        Assert.Null(near.colliders[0]);

        a.SetActive(false);
        Enemy("b", new Vector3(0f, 0.5f, 0f));
        _host.Step(3);
        Assert.Equal(["a", "b"], near.Seen);

        // An entry raised past the re-check time is dropped, and the object is reported again.
        near.timerDictionary![a.GetInstanceID()] = 1.5f;
        // Asking has a side effect: an entry found past its time is removed by the question
        // itself, as the next check shows.
        Assert.False(near.IsOnTimer(a.GetInstanceID()));
        Assert.False(near.timerDictionary.ContainsKey(a.GetInstanceID()));
        // An id without an entry simply counts as not on the timer.
        Assert.False(near.IsOnTimer(12345));
    }

    private static Transform Skeleton()
    {
        var root = new GameObject("Armature").transform;
        Transform Bone(Transform parent, string n)
        {
            var t = new GameObject(n).transform;
            t.SetParent(parent);
            return t;
        }
        var hips = Bone(root, "Hips");
        Bone(Bone(hips, "Spine"), "Head");
        Bone(hips, "Leg.L");
        return root;
    }

    /// <summary>
    /// Gives the mesh one bone called old, so a test can tell whether the setter replaced the bones
    /// or left them. Root and names are set before activation because the binding happens then.
    /// </summary>
    private BoneSetter Setter(Transform? root, params string[] names)
    {
        var go = GameObject.CreateInactive("Body");
        var mesh = go.AddComponent<SkinnedMeshRenderer>();
        mesh.bones = [new GameObject("old").transform];
        var setter = go.AddComponent<BoneSetter>();
        setter.skeletonRoot = root;
        setter.boneNames = names;
        go.SetActive(true);
        return setter;
    }

    [Fact]
    public void The_bone_setter_binds_the_mesh_to_the_bones_found_by_name()
    {
        var root = Skeleton();
        var setter = Setter(root, "Hips", "Head", "Tail", "Leg.L");
        var mesh = setter.GetComponent<SkinnedMeshRenderer>()!;
        // A name that is not found leaves null in its place and the later bones keep their
        // positions. This matters because a skinned mesh refers to its bones by index.
        Assert.Equal(["Hips", "Head", null, "Leg.L"], mesh.bones.Select(b => b?.name));
        Assert.Same(root, mesh.rootBone);
        Assert.Contains("\"Tail\"", Assert.Single(_log.Texts(LogLevel.Warning)));

        // The opposite direction, from mesh to names: a missing bone becomes an empty name, so
        // both lists keep the same length and order.
        mesh.bones = [root.FindInChildren("Spine"), null];
        setter.GetBoneNames();
        Assert.Equal(["Spine", ""], setter.boneNames);
    }

    [Fact]
    public void Without_a_skeleton_root_the_setter_logs_and_leaves_the_mesh_alone()
    {
        var setter = Setter(null, "Hips");
        // The missing root is reported on activation, before any frame has run.
        Assert.Equal(["Root object is not set!"], _log.Texts(LogLevel.Error));
        Assert.Equal(["old"], setter.GetComponent<SkinnedMeshRenderer>()!.bones.Select(b => b!.name));
    }
}
