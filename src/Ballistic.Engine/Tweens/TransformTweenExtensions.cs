using System.Numerics;

namespace Ballistic.Engine;

/// <summary>Tweens of transforms and UI rectangles; each tween's target is the transform.</summary>
public static class TransformTweenExtensions
{
    private static Vector4 V(Vector3 v) => new(v, 0);
    private static Vector4 V(Vector2 v) => new(v, 0, 0);
    private static Vector4 V(float f) => new(f, 0, 0, 0);

    /// <summary>Moves to a world position.</summary>
    public static Tweener DoMove(this Transform t, Vector3 end, float duration) =>
        Tweens.Create(TweenProperty.Position, t, V(end), duration);

    /// <summary>Moves by a world offset from where the tween begins.</summary>
    public static Tweener DoMoveBy(this Transform t, Vector3 delta, float duration) =>
        Tweens.Create(TweenProperty.Position, t, V(delta), duration).SetRelative();

    public static Tweener DoLocalMove(this Transform t, Vector3 end, float duration) =>
        Tweens.Create(TweenProperty.LocalPosition, t, V(end), duration);

    public static Tweener DoLocalMoveBy(this Transform t, Vector3 delta, float duration) =>
        Tweens.Create(TweenProperty.LocalPosition, t, V(delta), duration).SetRelative();

    public static Tweener DoScale(this Transform t, Vector3 end, float duration) =>
        Tweens.Create(TweenProperty.LocalScale, t, V(end), duration);

    public static Tweener DoScale(this Transform t, float end, float duration) =>
        Tweens.Create(TweenProperty.LocalScale, t, V(new Vector3(end)), duration);

    /// <summary>Turns to a world z angle in degrees (counter-clockwise), going through every angle between the current one and the end.</summary>
    public static Tweener DoRotateZ(this Transform t, float degrees, float duration) =>
        Tweens.Create(TweenProperty.ZAngle, t, V(degrees), duration);

    public static Tweener DoLocalRotateZ(this Transform t, float degrees, float duration) =>
        Tweens.Create(TweenProperty.LocalZAngle, t, V(degrees), duration);

    /// <summary>Turns by an angle from where the tween begins (full spins allowed).</summary>
    public static Tweener DoRotateZBy(this Transform t, float degrees, float duration) =>
        Tweens.Create(TweenProperty.LocalZAngle, t, V(degrees), duration).SetRelative();

    public static Tweener DoAnchorPos(this RectTransform t, Vector2 end, float duration) =>
        Tweens.Create(TweenProperty.AnchoredPosition, t, V(end), duration);

    public static Tweener DoAnchorPosBy(this RectTransform t, Vector2 delta, float duration) =>
        Tweens.Create(TweenProperty.AnchoredPosition, t, V(delta), duration).SetRelative();

    public static Tweener DoSizeDelta(this RectTransform t, Vector2 end, float duration) =>
        Tweens.Create(TweenProperty.SizeDelta, t, V(end), duration);

    /// <summary>Kills the tweens whose target is this transform.</summary>
    public static int DoKill(this Transform t, bool complete = false) => Tweens.Kill(t, complete);
}
