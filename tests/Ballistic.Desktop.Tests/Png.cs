/*
 * Holds a picture as a flat array of colours so that tests can look at single pixels, count
 * colours and compare them with a tolerance. Load copies the pixels out of Raylib's native image
 * and frees it, so a Png needs no disposal.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ballistic.Desktop.Tests;

/// <summary>Reads a PNG through Raylib (no window needed) into RGBA pixels.</summary>
public sealed class Png
{
    private readonly Color[] _pixels;

    private Png(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Only the array's own bounds are checked: an x equal to Width reads the first pixel of the
    /// next row instead of failing.
    /// </summary>
    public Color this[int x, int y] => _pixels[y * Width + x];

    /// <summary>Pixels row by row from the top.</summary>
    public static Png FromPixels(int width, int height, Color[] pixels) => new(width, height, pixels);

    public static Png Load(string path)
    {
        var image = RL.LoadImage(path);
        try
        {
            // Raylib reports a failed load as an empty image, not an exception.
            Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a readable image");
            var pixels = new Color[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                pixels[y * image.Width + x] = RL.GetImageColor(image, x, y);
            return new Png(image.Width, image.Height, pixels);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public int DistinctColors()
    {
        var set = new HashSet<(byte, byte, byte)>();
        // Alpha is left out, so colours differing only in transparency count once.
        foreach (var p in _pixels) set.Add((p.R, p.G, p.B));
        return set.Count;
    }

    /// <summary>
    /// Each channel may differ by up to the tolerance, inclusive: with 12, 100 matches 112 but not
    /// 113.
    /// </summary>
    public static bool Near(Color a, Color b, int tolerance = 12) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
}
