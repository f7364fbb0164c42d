/*
 * Holds the fixed colours that FieldBuilder reads while it builds the backdrop, walls, pipes,
 * deflector and collector. They are read at build time, so they carry no state between scenes.
 */
using Ballistic.Engine;

namespace Ballistic.Game.Scenes;

/// <summary>Colours of the field.</summary>
public static class FieldPalette
{
    public static readonly Color Backdrop = Color.FromBytes(18, 24, 38);
    public static readonly Color BackdropPattern = Color.FromBytes(28, 37, 58);
    public static readonly Color Field = Color.FromBytes(30, 40, 62);
    public static readonly Color FieldStripe = Color.FromBytes(34, 46, 70);
    public static readonly Color Wall = Color.FromBytes(70, 86, 120);
    public static readonly Color WallEdge = Color.FromBytes(104, 124, 168);
    public static readonly Color Pipe = Color.FromBytes(128, 142, 170);
    public static readonly Color PipeShade = Color.FromBytes(88, 100, 128);
    public static readonly Color PipeHighlight = Color.FromBytes(196, 208, 230);
    public static readonly Color Deflector = Color.FromBytes(255, 196, 64);
    public static readonly Color Collector = Color.FromBytes(36, 150, 96);
    public static readonly Color CollectorDark = Color.FromBytes(22, 104, 66);
    /// <summary>
    /// The fourth byte is alpha: 200 of 255 is about 0.78, so a little of the trough's green shows
    /// through the marks.
    /// </summary>
    public static readonly Color CollectorMark = Color.FromBytes(170, 255, 200, 200);
}
