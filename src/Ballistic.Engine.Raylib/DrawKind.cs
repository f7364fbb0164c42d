namespace Ballistic.Engine.Raylib;

/// <summary>What one recorded draw call is.</summary>
internal enum DrawKind : byte
{
    /// <summary>The frame's start: the window cleared and the view filled with the background.</summary>
    Frame,
    Rect,
    RectRotated,
    RoundedRect,
    RoundedRectOutline,
    Disc,
    Ring,
    Line,
    Triangle,
    Text,

    /// <summary>A stamp's picture from the <see cref="StampAtlas"/>.</summary>
    Stamp,
}
