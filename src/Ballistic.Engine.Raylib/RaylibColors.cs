/*
 * Converts engine colours to Raylib's byte colours, one channel at a time.
 */
using RColor = Raylib_cs.Color;

namespace Ballistic.Engine.Raylib;

internal static class RaylibColors
{
    public static RColor ToRaylib(this Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// Adding 0.5 rounds to nearest: 0.5 gives 128, while 1.2 clamps to 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
