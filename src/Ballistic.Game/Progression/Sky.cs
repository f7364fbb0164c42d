using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>The scene's sky: horizontal bands that blend a <see cref="SkyMaterial"/> from top to bottom, and the field's tint.</summary>
public sealed class Sky : Component
{
    public RectRenderer[] bands = [];
    public RoundedRectRenderer? field;
    public SkyMaterial? material;

    public void SetMaterial(SkyMaterial sky)
    {
        material = sky;
        int n = bands.Length;
        for (int i = 0; i < n; i++)
        {
            float t = n <= 1 ? 0f : i / (float)(n - 1);
            bands[i].color = Lerp(sky.top, sky.bottom, t);
        }
        if (field is not null) field.color = sky.field;
        var cam = Camera.main;
        if (cam is not null) cam.backgroundColor = sky.bottom;
    }

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
}
