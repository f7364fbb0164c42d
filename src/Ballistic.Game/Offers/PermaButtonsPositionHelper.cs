using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Spaces the column of permanent buttons: wider with three or more buttons showing. Runs after all other
/// per-frame work, so buttons shown or hidden this frame count.
/// </summary>
public sealed class PermaButtonsPositionHelper : Component
{
    public static readonly Vector2 WIDE_SPACING = new(0, 22);
    public static readonly Vector2 NARROW_SPACING = new(0, 15);

    public GridLayoutGroup? gridLayoutGroup;
    public GameObject?[] permaButtons = [];

    protected override void LateUpdate()
    {
        if (gridLayoutGroup is null) return;
        int active = 0;
        foreach (var b in permaButtons)
            if (b is not null && b.activeInHierarchy) active++;
        gridLayoutGroup.spacing = active > 2 ? WIDE_SPACING : NARROW_SPACING;
    }
}
