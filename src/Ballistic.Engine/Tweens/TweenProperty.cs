namespace Ballistic.Engine;

/// <summary>The value a <see cref="Tweener"/> drives.</summary>
public enum TweenProperty
{
    Position = 0,
    LocalPosition,
    AnchoredPosition,
    LocalScale,
    ZAngle,
    LocalZAngle,
    SizeDelta,
    GraphicColor,
    GraphicAlpha,
    FillAmount,
    Float,
    Vector3,
}
