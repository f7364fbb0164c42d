using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Binds its object's skinned mesh to a skeleton found by bone names under <see cref="skeletonRoot"/> (with
/// <see cref="ExtensionMethods.FindInChildren"/>). Binds when created; a name that matches nothing leaves its
/// slot empty, with one warning.
/// </summary>
public sealed class BoneSetter : Component
{
    public Transform? skeletonRoot;
    public string[] boneNames = [];
    public Transform?[] bones = [];

    protected override void Awake() => SetBones();

    /// <summary>Stores the names of the mesh's current bones, in order.</summary>
    public void GetBoneNames()
    {
        var mesh = GetComponent<SkinnedMeshRenderer>();
        if (mesh is null) return;
        var current = mesh.bones;
        boneNames = new string[current.Length];
        for (int i = 0; i < current.Length; i++) boneNames[i] = current[i]?.name ?? "";
    }

    public void SetBones()
    {
        if (skeletonRoot is null || skeletonRoot.IsDestroyed)
        {
            Debug.LogError("Root object is not set!");
            return;
        }
        SetBones(skeletonRoot);
    }

    public void SetBones(Transform root)
    {
        var names = boneNames ?? [];
        bones = new Transform?[names.Length];
        string? missing = null;
        for (int i = 0; i < names.Length; i++)
        {
            bones[i] = root.FindInChildren(names[i]);
            if (bones[i] is null) missing = missing is null ? "\"" + names[i] + "\"" : missing + ", \"" + names[i] + "\"";
        }
        if (missing is not null) Debug.LogWarning("BoneSetter on " + name + ": no bone named " + missing + " under " + root.name + ".");
        var mesh = GetComponent<SkinnedMeshRenderer>();
        if (mesh is null)
        {
            Debug.LogWarning("BoneSetter on " + name + " has no skinned mesh to bind.");
            return;
        }
        mesh.bones = bones;
        mesh.rootBone = root;
    }
}
