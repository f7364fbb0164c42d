/*
 * Names the curve EaseCurves.Evaluate applies; Linear takes its default branch.
 */
namespace Ballistic.Engine;

public enum Ease
{
    Linear = 0,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    InOutBack,
    InSine,
    OutSine,
    InOutSine,
}
