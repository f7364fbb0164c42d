using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ballistic.Engine.Raylib;

/// <summary>
/// Keeps the draw calls of a frame that did not change (the backdrop, the walls, the cells, the panels: what stays
/// still) in a render texture of the window's size, and copies it back with a framebuffer blit instead of drawing
/// those calls again. A still call is held even when changed calls come before it, as long as none of those
/// overlaps it (by their bounds on a grid of 8-pixel tiles): drawing it before them makes the same picture. The
/// texture is a copy of the window's own pixels taken when the held calls had been drawn, so the picture is the same
/// as drawing every call (llvmpipe may shade a few pixels a level off when the calls around them differ). It is drawn again when a held call changes or is gone (a map change, an unlock, a label's
/// text, a bill that moved, the view moved or resized: every call is in window pixels), when a changed call comes to
/// overlap a held one, when the window's size changes, and when more calls have stayed still than it holds for a while.
/// </summary>
public sealed class StaticLayerCache
{
    /// <summary>Fewer still calls are drawn directly: copying the window costs about what a few fills do.</summary>
    private const int MinCachedCalls = 8;

    /// <summary>Frames more calls must stay still than the cache holds before it takes them in.</summary>
    private const int GrowAfterFrames = 30;

    /// <summary>Tiles of the grid that says where changed calls drew (for what may be held after them), in pixels.</summary>
    private const int Tile = 8;

    /// <summary>Pixels added around a call's bounds (filtered edges, rounding).</summary>
    private const float Margin = 1f;

    /// <summary>How far (in calls) from where it is expected a call of the last frame is looked for.</summary>
    private const int Lookahead = 16;

    private readonly DrawRecording _cached = new();
    private bool[] _held = new bool[512];
    private bool[] _candidate = new bool[512];
    private bool[] _tiles = [];
    private int _across, _down;
    private RenderTexture2D _texture;
    private bool _hasTexture;
    private int _width, _height;
    private int _longerFor;
    private byte[] _withCache = [];
    private byte[] _without = [];

    /// <summary>Frames drawn through the cache.</summary>
    public int Frames { get; private set; }

    /// <summary>Frames that copied the cached calls instead of drawing them.</summary>
    public int Hits { get; private set; }

    /// <summary>Times the cached calls were drawn into the texture.</summary>
    public int Redraws { get; private set; }

    /// <summary>Calls the cache holds now.</summary>
    public int CachedCalls => _cached.Count;

    /// <summary>Frames compared with and without the cache, and how many of those came out different.</summary>
    public int Checked { get; private set; }

    public int Differed { get; private set; }

    /// <summary>Of the checked frames that differed: the most pixels that differed in one, and the largest difference of a channel.</summary>
    public int MostPixelsDiffering { get; private set; }

    public int LargestDifference { get; private set; }

    /// <summary>Whether the texture is made, and whether a depth buffer came with it (none should).</summary>
    internal bool HasTexture => _hasTexture;

    internal bool HasDepthBuffer => _hasTexture && _texture.Depth.Id != 0;

    internal void Draw(DrawRecording frame, DrawRecording previous, RaylibRenderer renderer)
    {
        Frames++;
        int width = RL.GetRenderWidth(), height = RL.GetRenderHeight();
        int n = frame.Count;
        Grow(n, width, height);
        if (_cached.Count > 0 && width == _width && height == _height && Match(frame))
        {
            int unchanged = Unchanged(frame, previous, _candidate);
            _longerFor = unchanged > _cached.Count ? _longerFor + 1 : 0;
            if (_longerFor < GrowAfterFrames)
            {
                Hits++;
                Copy();
                renderer.Replay(frame, 0, n, _held, false);
                return;
            }
            Fill(frame, renderer, width, height);
        }
        else
        {
            _cached.Clear();
            _longerFor = 0;
            int unchanged = Unchanged(frame, previous, _candidate);
            if (unchanged >= MinCachedCalls) Fill(frame, renderer, width, height);
            else renderer.Replay(frame, 0, n);
        }
    }

    /// <summary>
    /// Marks in <paramref name="hold"/> the calls of <paramref name="frame"/> that also were in the last frame, in the
    /// same order, and that no changed call before them overlaps; returns how many (none unless the frame's start is one).
    /// </summary>
    private int Unchanged(DrawRecording frame, DrawRecording previous, bool[] hold)
    {
        Array.Clear(_tiles);
        // A call of the last frame is looked for near where the last one found was, shifted as that one was: the
        // calls that moved in between (as many as then, give or take a few) do not lose the track.
        int n = frame.Count, next = 0, offset = 0, count = 0, tail = previous.Count - n;
        for (int i = 0; i < n; i++)
        {
            int found = Find(frame, i, previous, next, i + offset);
            // Calls drawn last (the panels over the field) are as far from the end as they were.
            if (found < 0 && tail != offset) found = Find(frame, i, previous, next, i + tail);
            if (found >= 0)
            {
                next = found + 1;
                offset = found - i;
            }
            Tiles(frame, i, out int x0, out int y0, out int x1, out int y1);
            hold[i] = found >= 0 && !Touches(x0, y0, x1, y1);
            if (hold[i]) count++;
            else Mark(x0, y0, x1, y1);
        }
        return count;
    }

    /// <summary>Where frame call <paramref name="i"/> is among the last frame's calls near <paramref name="expected"/> (not before <paramref name="from"/>), or -1.</summary>
    private static int Find(DrawRecording frame, int i, DrawRecording previous, int from, int expected)
    {
        for (int k = Math.Max(from, expected - Lookahead), end = Math.Min(previous.Count, expected + Lookahead); k < end; k++)
            if (frame.SameAt(i, previous, k)) return k;
        return -1;
    }

    /// <summary>Whether every held call is in <paramref name="frame"/>, in order, with no other call before it overlapping it.</summary>
    private bool Match(DrawRecording frame)
    {
        Array.Clear(_tiles);
        int n = frame.Count, j = 0;
        for (int i = 0; i < n; i++)
        {
            Tiles(frame, i, out int x0, out int y0, out int x1, out int y1);
            if (j < _cached.Count && frame.SameAt(i, _cached, j))
            {
                if (Touches(x0, y0, x1, y1)) return false;
                _held[i] = true;
                j++;
                continue;
            }
            if (j == 0) return false; // the frame's start (clear and background) is always the first held call
            _held[i] = false;
            Mark(x0, y0, x1, y1);
        }
        return j == _cached.Count;
    }

    private void Grow(int calls, int width, int height)
    {
        if (_held.Length < calls)
        {
            _held = new bool[Math.Max(calls, _held.Length * 2)];
            _candidate = new bool[_held.Length];
        }
        int across = (width + Tile - 1) / Tile + 1, down = (height + Tile - 1) / Tile + 1;
        if (across != _across || down != _down)
        {
            _across = across;
            _down = down;
            _tiles = new bool[across * down];
        }
    }

    /// <summary>The tiles a call may touch: its bounds with a margin, inside its scissor and the window.</summary>
    private void Tiles(DrawRecording recording, int index, out int x0, out int y0, out int x1, out int y1)
    {
        ref readonly var c = ref recording[index];
        float l, t, r, b;
        switch (c.Kind)
        {
            case DrawKind.Rect:
            case DrawKind.RoundedRect:
                (l, t, r, b) = (c.A, c.B, c.A + c.C, c.B + c.D);
                break;
            case DrawKind.RoundedRectOutline:
                (l, t, r, b) = (c.A - c.F, c.B - c.F, c.A + c.C + c.F, c.B + c.D + c.F);
                break;
            case DrawKind.RectRotated:
                Turned(c.C, c.D, c.E, out float hx, out float hy);
                (l, t, r, b) = (c.A - hx, c.B - hy, c.A + hx, c.B + hy);
                break;
            case DrawKind.Disc:
                (l, t, r, b) = (c.A - c.C, c.B - c.C, c.A + c.C, c.B + c.C);
                break;
            case DrawKind.Ring:
                float outer = MathF.Max(c.C, c.D);
                (l, t, r, b) = (c.A - outer, c.B - outer, c.A + outer, c.B + outer);
                break;
            case DrawKind.Line:
                (l, t, r, b) = (MathF.Min(c.A, c.C) - c.E, MathF.Min(c.B, c.D) - c.E, MathF.Max(c.A, c.C) + c.E, MathF.Max(c.B, c.D) + c.E);
                break;
            case DrawKind.Triangle:
                (l, t) = (MathF.Min(c.A, MathF.Min(c.C, c.E)), MathF.Min(c.B, MathF.Min(c.D, c.F)));
                (r, b) = (MathF.Max(c.A, MathF.Max(c.C, c.E)), MathF.Max(c.B, MathF.Max(c.D, c.F)));
                break;
            case DrawKind.Text:
                // No glyph is wider than its size and the spacing (a byte per glyph at least), starts more than a
                // quarter size before its place (a glyph's own offset and the atlas padding), nor reaches below 1.5
                // sizes (ascent and descent together are about 1.2, the padding adds one sixteenth above and below).
                // A line break starts another line below (raylib adds the size and 2 pixels a line).
                int lines = 1 + recording.Text(c).Count((byte)'\n');
                (l, t, r, b) = (c.A - 0.25f * c.C, c.B - 0.25f * c.C, c.A + (c.C + c.D) * (c.TextLength + 1), c.B + 1.5f * c.C + (lines - 1) * (c.C + 2f));
                break;
            case DrawKind.Stamp:
                Turned(c.SlotWidth * c.C, c.SlotHeight * c.C, c.D, out float sx, out float sy);
                (l, t, r, b) = (c.A - sx, c.B - sy, c.A + sx, c.B + sy);
                break;
            default:
                (l, t, r, b) = (float.MinValue, float.MinValue, float.MaxValue, float.MaxValue);
                break;
        }
        if (c.Kind != DrawKind.Frame && c.ClipWidth >= 0)
        {
            l = MathF.Max(l, c.ClipX);
            t = MathF.Max(t, c.ClipY);
            r = MathF.Min(r, c.ClipX + c.ClipWidth);
            b = MathF.Min(b, c.ClipY + c.ClipHeight);
        }
        if (float.IsNaN(l) || float.IsNaN(t) || float.IsNaN(r) || float.IsNaN(b)) (l, t, r, b) = (float.MinValue, float.MinValue, float.MaxValue, float.MaxValue);
        if (r < l || b < t)
        {
            // Nothing of it shows (outside its scissor): it touches no tile.
            x0 = y0 = 0;
            x1 = y1 = -1;
            return;
        }
        x0 = TileOf(l - Margin, _across);
        y0 = TileOf(t - Margin, _down);
        x1 = TileOf(r + Margin, _across);
        y1 = TileOf(b + Margin, _down);
    }

    /// <summary>Half the width and height of the box around a rectangle of this size turned by <paramref name="degrees"/>.</summary>
    private static void Turned(float width, float height, float degrees, out float halfWidth, out float halfHeight)
    {
        float rad = degrees * MathF.PI / 180f, cos = MathF.Abs(MathF.Cos(rad)), sin = MathF.Abs(MathF.Sin(rad));
        halfWidth = 0.5f * (cos * width + sin * height);
        halfHeight = 0.5f * (sin * width + cos * height);
    }

    private static int TileOf(float pixel, int count) => pixel <= 0 ? 0 : pixel >= (count - 1) * Tile ? count - 1 : (int)(pixel / Tile);

    private bool Touches(int x0, int y0, int x1, int y1)
    {
        for (int y = y0; y <= y1; y++)
            for (int x = x0, row = y * _across; x <= x1; x++)
                if (_tiles[row + x]) return true;
        return false;
    }

    private void Mark(int x0, int y0, int x1, int y1)
    {
        for (int y = y0; y <= y1; y++)
            Array.Fill(_tiles, true, y * _across + x0, x1 - x0 + 1);
    }

    /// <summary>Draws the frame with the cache, reads it back, draws it without, reads it again and compares.</summary>
    internal unsafe void DrawChecked(DrawRecording frame, DrawRecording previous, RaylibRenderer renderer)
    {
        int hitsBefore = Hits;
        Draw(frame, previous, renderer);
        bool hit = Hits > hitsBefore;
        Read(ref _withCache);
        renderer.Replay(frame, 0, frame.Count);
        Read(ref _without);
        if (!hit) return;
        Checked++;
        if (_withCache.AsSpan().SequenceEqual(_without)) return;
        Differed++;
        int pixels = 0;
        for (int i = 0; i < _without.Length; i += 4)
        {
            int most = 0;
            for (int k = 0; k < 4; k++) most = Math.Max(most, Math.Abs(_withCache[i + k] - _without[i + k]));
            if (most == 0) continue;
            pixels++;
            LargestDifference = Math.Max(LargestDifference, most);
        }
        MostPixelsDiffering = Math.Max(MostPixelsDiffering, pixels);
    }

    internal void Release()
    {
        if (_hasTexture) RL.UnloadRenderTexture(_texture);
        _hasTexture = false;
    }

    /// <summary>Draws the frame into the window, taking a copy of the window once the calls marked in <see cref="_candidate"/> are drawn.</summary>
    private void Fill(DrawRecording frame, RaylibRenderer renderer, int width, int height)
    {
        if (!_hasTexture || width != _width || height != _height)
        {
            if (_hasTexture) RL.UnloadRenderTexture(_texture);
            _texture = ColorRenderTexture.Load(width, height);
            RL.SetTextureFilter(_texture.Texture, TextureFilter.Point);
            _hasTexture = true;
            _width = width;
            _height = height;
        }
        // The held calls are drawn into the window itself and the window's pixels copied: the rasteriser puts an
        // edge pixel, now and then, elsewhere in a texture of its own than in the window.
        renderer.Replay(frame, 0, frame.Count, _candidate, true); // ends with the scissor off, which the copy needs
        FramebufferCopy.Blit(0, _texture.Id, width, height);
        renderer.Replay(frame, 0, frame.Count, _candidate, false);
        _cached.CopyWhere(frame, _candidate);
        _longerFor = 0;
        Redraws++;
    }

    private void Copy()
    {
        // A plain copy of the texture's pixels over the window's.
        FramebufferCopy.Blit(_texture.Id, 0, _width, _height);
    }

    private static unsafe void Read(ref byte[] into)
    {
        var image = RL.LoadImageFromScreen();
        try
        {
            int bytes = image.Width * image.Height * 4;
            if (into.Length != bytes) into = new byte[bytes];
            new ReadOnlySpan<byte>(image.Data, bytes).CopyTo(into);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
