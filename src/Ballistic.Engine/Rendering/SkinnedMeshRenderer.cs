namespace Ballistic.Engine;

/// <summary>
/// A body drawn over a skeleton: every bone of <see cref="bones"/> whose parent is also one of its bones gets a
/// limb (a thick line) from the parent, and every bone a joint disc. It moves with its bones, so whatever turns
/// the bones (an animation, a physics pose) bends the body. Empty slots draw nothing. Limbs and joints are
/// sized in world units and scale with the camera.
/// </summary>
public sealed class SkinnedMeshRenderer : WorldRenderer
{
    public Transform?[] bones = [];
    public Transform? rootBone;

    /// <summary>Limb thickness in world units.</summary>
    public float limbWidth = 0.16f;

    /// <summary>Joint radius per bone (world units); bones past its end use <see cref="limbWidth"/> / 2.</summary>
    public float[] jointRadii = [];

    public override void Draw(IRenderer renderer, RenderContext context)
    {
        if (color.a <= 0) return;
        float ppu = context.PixelsPerUnit;
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            if (b is null || b.IsDestroyed || !b.gameObject.activeInHierarchy) continue;
            var parent = b.parent;
            if (parent is not null && IndexOf(parent) >= 0)
                renderer.DrawLine(context.WorldToPixel(parent.position), context.WorldToPixel(b.position), limbWidth * ppu, color);
        }
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            if (b is null || b.IsDestroyed || !b.gameObject.activeInHierarchy) continue;
            float r = i < jointRadii.Length ? jointRadii[i] : limbWidth / 2f;
            if (r > 0) renderer.DrawDisc(context.WorldToPixel(b.position), r * ppu, color);
        }
    }

    private int IndexOf(Transform t)
    {
        for (int i = 0; i < bones.Length; i++)
            if (ReferenceEquals(bones[i], t)) return i;
        return -1;
    }
}
