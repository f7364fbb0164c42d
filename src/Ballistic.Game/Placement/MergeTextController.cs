using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The floating "MERGE" / "MAX" indicator shown while a gun is carried over a merge target. It grows where it is
/// first shown and stays there until hidden; its tweens run on unscaled time, so they play while the game is paused.
/// </summary>
public sealed class MergeTextController : Component
{
    public const string MERGE_TEXT = "MERGE";
    public const string MAX_TEXT = "MAX";
    public const float TWEEN_SECONDS = 0.5f;

    public static readonly Color MergeColor = new(0f, 1f, 0f);
    public static readonly Color MaxColor = new(1f, 0f, 0f);

    public TextRenderer? indicatorText;
    /// <summary>The dark plate under the text, so it reads over the field and the collector alike.</summary>
    public RoundedRectRenderer? indicatorPlate;
    public bool mergeIndicatorActive;
    public Transform? tr;
    public Tween? tween;

    protected override void Awake()
    {
        tr = transform;
        tr.localScale = Vector3.Zero;
    }

    public void ActivateIndicator(Vector3 point, bool isMaxLevel)
    {
        if (indicatorText is not null)
        {
            indicatorText.text = isMaxLevel ? MAX_TEXT : MERGE_TEXT;
            indicatorText.color = isMaxLevel ? MaxColor : MergeColor;
        }
        if (mergeIndicatorActive) return;
        if (CheckTweenActive()) tween!.Kill();
        mergeIndicatorActive = true;
        var t = tr ??= transform;
        t.position = point;
        tween = t.DoScale(1f, TWEEN_SECONDS).SetEase(Ease.OutBack).SetUpdate(true);
    }

    public void DeactivateIndicator()
    {
        if (!mergeIndicatorActive) return;
        if (CheckTweenActive()) tween!.Kill();
        mergeIndicatorActive = false;
        var t = tr ??= transform;
        tween = t.DoScale(0f, TWEEN_SECONDS).SetEase(Ease.InBack).SetUpdate(true);
    }

    public bool CheckTweenActive() => tween is not null && tween.IsActive() && !tween.IsComplete();
}
