using Ballistic.Engine;

namespace Ballistic.Game.Scenes;

/// <summary>The looks of balls: one material per value tier, the hit flash, the special ball.</summary>
public static class BallPalette
{
    private static readonly Color DarkText = Color.FromBytes(24, 28, 44);

    /// <summary>Tier 0 (up to 30) to tier 7 (above 100000): cool to hot, then gold.</summary>
    public static readonly BallMaterial[] Tiers =
    [
        Tier("Tier0", 120, 200, 255, DarkText),
        Tier("Tier1", 96, 222, 128, DarkText),
        Tier("Tier2", 255, 222, 72, DarkText),
        Tier("Tier3", 255, 150, 56, DarkText),
        Tier("Tier4", 244, 80, 84, Color.white),
        Tier("Tier5", 236, 84, 190, Color.white),
        Tier("Tier6", 150, 96, 255, Color.white),
        Tier("Tier7", 255, 200, 40, DarkText, rim: Color.FromBytes(150, 90, 10)),
    ];

    public static readonly BallMaterial Hit = new("Hit", Color.white, Color.FromBytes(220, 226, 240), DarkText);

    public static readonly BallMaterial Special = new("Special", Color.FromBytes(58, 34, 92), Color.FromBytes(255, 196, 64), Color.white);

    public static readonly BallMaterial SpecialHit = new("SpecialHit", Color.FromBytes(255, 240, 250), Color.FromBytes(255, 220, 120), DarkText);

    /// <summary>Tier outlines when the mesh change is on: round, then cut gems with fewer corners for higher tiers.</summary>
    public static readonly BallMesh[] TierMeshes =
    [
        BallMesh.Sphere, BallMesh.Sphere, new("Dodecagon", 12), new("Decagon", 10),
        new("Octagon", 8), new("Heptagon", 7), new("Hexagon", 6), new("Pentagon", 5),
    ];

    public static readonly Color HealthRing = Color.FromBytes(255, 76, 96);
    public static readonly Color HealthTrack = Color.FromBytes(255, 255, 255, 60);
    public static readonly Color Crack = Color.FromBytes(20, 10, 32, 230);
    public static readonly Color Gain = Color.FromBytes(92, 242, 115);
    public static readonly Color Pop = Color.FromBytes(170, 255, 190);
    public static readonly Color BestText = Color.FromBytes(255, 230, 140);

    private static BallMaterial Tier(string name, byte r, byte g, byte b, Color text, Color? rim = null)
    {
        var body = Color.FromBytes(r, g, b);
        return new BallMaterial(name, body, rim ?? Color.Lerp(body, Color.black, 0.35f), text);
    }
}
