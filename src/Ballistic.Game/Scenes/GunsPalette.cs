using Ballistic.Engine;

namespace Ballistic.Game.Scenes;

/// <summary>Colours and shapes of the guns, their bullets and effects, one entry per gun level.</summary>
public static class GunsPalette
{
    /// <summary>The main colour of each gun level (and of its bullets).</summary>
    public static readonly Color[] Level =
    [
        Color.FromBytes(120, 156, 206),
        Color.FromBytes(84, 204, 120),
        Color.FromBytes(40, 196, 206),
        Color.FromBytes(76, 116, 244),
        Color.FromBytes(156, 96, 238),
        Color.FromBytes(230, 84, 204),
        Color.FromBytes(238, 72, 84),
        Color.FromBytes(252, 142, 52),
        Color.FromBytes(252, 208, 62),
        Color.FromBytes(214, 240, 255),
        Color.FromBytes(64, 48, 82),
    ];

    /// <summary>Sides of the base plate per level (12 reads as round).</summary>
    public static readonly int[] Sides = [12, 4, 5, 6, 3, 8, 5, 6, 7, 8, 12];

    /// <summary>Barrels per level.</summary>
    public static readonly int[] Barrels = [1, 1, 1, 2, 1, 2, 2, 3, 2, 3, 3];

    public static readonly Color Barrel = Color.FromBytes(206, 214, 228);
    public static readonly Color BarrelTip = Color.FromBytes(70, 78, 96);
    public static readonly Color Shadow = new(0, 0, 0, 0.32f);
    public static readonly Color RangeDisc = new(1f, 1f, 1f, 0.13f);
    public static readonly Color Gold = Color.FromBytes(255, 214, 90);
    public static readonly Color LabelText = Color.FromBytes(20, 24, 36);
    public static readonly Color Cloner = Color.FromBytes(40, 240, 196);
    public static readonly Color ClonerDark = Color.FromBytes(18, 120, 104);

    public static Color ForLevel(int level) => Level[Math.Clamp(level, 0, Level.Length - 1)];

    public static Color Darker(Color c, float f = 0.6f) => new(c.r * f, c.g * f, c.b * f, c.a);

    public static Color Lighter(Color c, float f = 0.45f) => new(c.r + (1 - c.r) * f, c.g + (1 - c.g) * f, c.b + (1 - c.b) * f, c.a);
}
