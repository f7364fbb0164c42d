using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ballistic.Engine.Raylib;

/// <summary>
/// Draws through Raylib into the letterboxed game view: every call's coordinates are view pixels, the
/// renderer adds the view's offset in the window and keeps drawing inside the view. Text uses the loaded
/// font, scaled from its base size; strings are encoded into reused buffers, so drawing allocates nothing.
/// A frame's calls are recorded and handed to raylib at <see cref="EndFrame"/>; with <see cref="CachesStatic"/>,
/// the leading run of calls that stayed the same since the last frame is kept in a render texture (see
/// <see cref="StaticLayerCache"/>) and copied instead of drawn again.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer
{
    private readonly Font _font;
    private readonly bool _defaultFont;
    private readonly List<Rect> _clips = new(8);
    private Vector2[] _points = new Vector2[16];
    private byte[] _utf8 = new byte[256];
    private DrawRecording _frame = new();
    private DrawRecording _previous = new();
    private readonly StaticLayerCache _cache = new();
    private readonly StampAtlas _stamps = new();
    private readonly DrawRecording _bake = new();
    private bool _baking;
    private int _clipX, _clipY, _clipWidth, _clipHeight;
    private bool _inFrame;

    public RaylibRenderer(Font font, bool isDefaultFont)
    {
        _font = font;
        _defaultFont = isDefaultFont;
    }

    /// <summary>Where the game view starts in the window, in pixels.</summary>
    public Vector2 Offset { get; set; }

    public Font Font => _font;

    public bool UsesDefaultFont => _defaultFont;

    /// <summary>Draws what did not change from a render texture (off: every call is drawn every frame).</summary>
    public bool CachesStatic { get; set; }

    /// <summary>
    /// Draws every frame both from the cache and without it and compares the two pictures (slow: for tests). The
    /// frame shown is the one drawn without the cache.
    /// </summary>
    public bool ChecksCache { get; set; }

    /// <summary>What the cache did so far: frames drawn, frames that used it, redraws of it, and checked frames that differed.</summary>
    public StaticLayerCache Cache => _cache;

    /// <summary>Pictures of stamps drawn so far, and how many the atlas holds now.</summary>
    public int StampBakes => _stamps.Bakes;

    public int StampPictures => _stamps.Cells;

    /// <summary>The side of the stamps' texture in pixels: it grows with the looks a field shows.</summary>
    public int StampAtlasSize => _stamps.Size;

    internal StampAtlas Stamps => _stamps;

    /// <summary>Puts stamps down from their kept pictures (off: their calls are drawn).</summary>
    public bool UsesStampPictures { get; set; } = true;

    private bool[]? _leftOut;

    /// <summary>
    /// For measuring what each kind of call costs the rasteriser: calls of these kinds ("Rect", "Disc", "Text",
    /// "Stamp", ...; comma-separated, empty for none) are recorded and cached as usual but not drawn.
    /// </summary>
    public void LeaveOut(string kinds)
    {
        bool[]? leftOut = null;
        foreach (var name in kinds.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!Enum.TryParse<DrawKind>(name, out var kind) || kind == DrawKind.Frame || !Enum.IsDefined(kind))
                throw new ArgumentException("not a kind of draw call: " + name, nameof(kinds));
            leftOut ??= new bool[Enum.GetValues<DrawKind>().Length];
            leftOut[(int)kind] = true;
        }
        _leftOut = leftOut;
    }

    public void BeginFrame(int width, int height, Color background)
    {
        _frame.Clear();
        _stamps.BeginFrame();
        _inFrame = true;
        _clipX = _clipY = _clipWidth = _clipHeight = -1;
        var c = new DrawCommand { Kind = DrawKind.Frame, Color = background.ToRaylib(), A = (int)Offset.X, B = (int)Offset.Y, C = width, D = height };
        Add(ref c);
        _clips.Clear();
        PushClip(new Rect(0, 0, width, height));
    }

    public void DrawRect(Rect rect, Color color)
    {
        var c = new DrawCommand { Kind = DrawKind.Rect, Color = color.ToRaylib(), A = rect.x + Offset.X, B = rect.y + Offset.Y, C = rect.width, D = rect.height };
        Add(ref c);
    }

    public void DrawRectRotated(Vector2 center, Vector2 size, float degrees, Color color)
    {
        var p = center + Offset;
        var c = new DrawCommand { Kind = DrawKind.RectRotated, Color = color.ToRaylib(), A = p.X, B = p.Y, C = size.X, D = size.Y, E = degrees };
        Add(ref c);
    }

    public void DrawRoundedRect(Rect rect, float radius, Color color)
    {
        var c = new DrawCommand
        {
            Kind = DrawKind.RoundedRect, Color = color.ToRaylib(), A = rect.x + Offset.X, B = rect.y + Offset.Y, C = rect.width, D = rect.height,
            E = Roundness(rect, radius),
        };
        Add(ref c);
    }

    public void DrawRoundedRectOutline(Rect rect, float radius, float thickness, Color color)
    {
        var c = new DrawCommand
        {
            Kind = DrawKind.RoundedRectOutline, Color = color.ToRaylib(), A = rect.x + Offset.X, B = rect.y + Offset.Y, C = rect.width, D = rect.height,
            E = Roundness(rect, radius), F = thickness,
        };
        Add(ref c);
    }

    public void DrawDisc(Vector2 center, float radius, Color color)
    {
        var p = center + Offset;
        var c = new DrawCommand { Kind = DrawKind.Disc, Color = color.ToRaylib(), A = p.X, B = p.Y, C = radius };
        Add(ref c);
    }

    public void DrawRing(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Color color)
    {
        var p = center + Offset;
        var c = new DrawCommand
        {
            Kind = DrawKind.Ring, Color = color.ToRaylib(), A = p.X, B = p.Y, C = innerRadius, D = outerRadius, E = startDegrees, F = endDegrees,
        };
        Add(ref c);
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        var a = from + Offset;
        var b = to + Offset;
        var c = new DrawCommand { Kind = DrawKind.Line, Color = color.ToRaylib(), A = a.X, B = a.Y, C = b.X, D = b.Y, E = thickness };
        Add(ref c);
    }

    public void DrawPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        int n = points.Length;
        if (n < 3) return;
        if (_points.Length < n) _points = new Vector2[n * 2];
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        // Raylib wants triangles counter-clockwise on screen, which is a negative area with y pointing down.
        bool flip = area > 0;
        for (int i = 0; i < n; i++) _points[i] = points[flip ? n - 1 - i : i] + Offset;
        var rc = color.ToRaylib();
        for (int i = 1; i < n - 1; i++)
        {
            var c = new DrawCommand
            {
                Kind = DrawKind.Triangle, Color = rc, A = _points[0].X, B = _points[0].Y, C = _points[i].X, D = _points[i].Y,
                E = _points[i + 1].X, F = _points[i + 1].Y,
            };
            Add(ref c);
        }
    }

    public void DrawStamp(IStamp stamp, Vector2 center, float scale, float degrees)
    {
        if (_baking || !UsesStampPictures || !_stamps.TryGet(stamp, scale, out var cell, out bool fresh))
        {
            stamp.Draw(this, center, scale, degrees);
            return;
        }
        if (fresh) Bake(stamp, cell);
        var p = center + Offset;
        var c = new DrawCommand
        {
            Kind = DrawKind.Stamp, Color = Raylib_cs.Color.White, A = p.X, B = p.Y, C = scale / cell.Scale, D = degrees, E = cell.X, F = cell.Y,
            SlotWidth = cell.Width, SlotHeight = cell.Height, Atlas = _stamps.Generation,
        };
        Add(ref c);
    }

    /// <summary>Draws a stamp's calls, unturned at the cell's scale, into its cell of the atlas.</summary>
    private void Bake(IStamp stamp, in StampAtlas.Cell cell)
    {
        var frame = _frame;
        var offset = Offset;
        int clipX = _clipX, clipY = _clipY, clipWidth = _clipWidth, clipHeight = _clipHeight, clips = _clips.Count;
        _baking = true;
        _frame = _bake;
        _bake.Clear();
        Offset = new Vector2(cell.X + cell.Width / 2f, cell.Y + cell.Height / 2f);
        _clipX = cell.X;
        _clipY = cell.Y;
        _clipWidth = cell.Width;
        _clipHeight = cell.Height;
        try
        {
            stamp.Draw(this, Vector2.Zero, cell.Scale, 0f);
        }
        catch
        {
            _stamps.Forget(stamp, cell.Scale);
            throw;
        }
        finally
        {
            if (_clips.Count > clips) _clips.RemoveRange(clips, _clips.Count - clips);
            _frame = frame;
            Offset = offset;
            _clipX = clipX;
            _clipY = clipY;
            _clipWidth = clipWidth;
            _clipHeight = clipHeight;
            _baking = false;
        }
        _stamps.Render(_bake, cell, this);
    }

    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, Color color)
    {
        if (text.IsEmpty || fontSize <= 0) return;
        var p = topLeft + Offset;
        var c = new DrawCommand { Kind = DrawKind.Text, Color = color.ToRaylib(), A = p.X, B = p.Y, C = fontSize, D = Spacing(fontSize) };
        _frame.AddText(ref c, text);
        Add(ref c);
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty || fontSize <= 0) return new Vector2(0, MathF.Max(fontSize, 0));
        fixed (byte* p = Encode(text))
            return RL.MeasureTextEx(_font, (sbyte*)p, fontSize, Spacing(fontSize));
    }

    public void PushClip(Rect rect)
    {
        if (_clips.Count > 0)
        {
            var top = _clips[^1];
            rect = Rect.MinMax(MathF.Max(rect.xMin, top.xMin), MathF.Max(rect.yMin, top.yMin),
                MathF.Min(rect.xMax, top.xMax), MathF.Min(rect.yMax, top.yMax));
            if (rect.width < 0 || rect.height < 0) rect = new Rect(rect.x, rect.y, 0, 0);
        }
        _clips.Add(rect);
        ApplyClip(rect);
    }

    public void PopClip()
    {
        if (_clips.Count <= 1) return;
        _clips.RemoveAt(_clips.Count - 1);
        ApplyClip(_clips[^1]);
    }

    /// <summary>Draws the recorded frame (a second call without a new frame draws nothing).</summary>
    public void EndFrame()
    {
        _clips.Clear();
        if (!_inFrame)
        {
            RL.EndScissorMode();
            return;
        }
        _inFrame = false;
        if (ChecksCache) _cache.DrawChecked(_frame, _previous, this);
        else if (CachesStatic) _cache.Draw(_frame, _previous, this);
        else Replay(_frame, 0, _frame.Count);
        (_frame, _previous) = (_previous, _frame);
    }

    /// <summary>Frees the render texture (before the window closes).</summary>
    public void Release()
    {
        _cache.Release();
        _stamps.Release();
    }

    /// <summary>
    /// Hands commands [start, end) of <paramref name="recording"/> to raylib, with <paramref name="mask"/> only those
    /// whose mark is <paramref name="marked"/>; the scissor is off after it.
    /// </summary>
    internal void Replay(DrawRecording recording, int start, int end, bool[]? mask = null, bool marked = true)
    {
        int clipX = -1, clipY = -1, clipWidth = -1, clipHeight = -1;
        bool clipped = false, premultiplied = false;
        for (int i = start; i < end; i++)
        {
            if (mask is not null && mask[i] != marked) continue;
            ref readonly var c = ref recording[i];
            if (_leftOut is not null && _leftOut[(int)c.Kind]) continue;
            if (c.Kind == DrawKind.Frame)
            {
                if (clipped) RL.EndScissorMode();
                clipped = false;
                RL.ClearBackground(Raylib_cs.Color.Black);
                RL.DrawRectangle((int)c.A, (int)c.B, (int)c.C, (int)c.D, c.Color);
                continue;
            }
            if (!clipped || c.ClipX != clipX || c.ClipY != clipY || c.ClipWidth != clipWidth || c.ClipHeight != clipHeight)
            {
                clipX = c.ClipX;
                clipY = c.ClipY;
                clipWidth = c.ClipWidth;
                clipHeight = c.ClipHeight;
                clipped = true;
                RL.BeginScissorMode(clipX, clipY, clipWidth, clipHeight);
            }
            if (premultiplied != (c.Kind == DrawKind.Stamp))
            {
                premultiplied = !premultiplied;
                if (premultiplied) RL.BeginBlendMode(BlendMode.AlphaPremultiply);
                else RL.EndBlendMode();
            }
            switch (c.Kind)
            {
                case DrawKind.Rect:
                    RL.DrawRectangleRec(new Rectangle(c.A, c.B, c.C, c.D), c.Color);
                    break;
                case DrawKind.RectRotated:
                    RL.DrawRectanglePro(new Rectangle(c.A, c.B, c.C, c.D), new Vector2(c.C, c.D) / 2f, c.E, c.Color);
                    break;
                case DrawKind.RoundedRect:
                    RL.DrawRectangleRounded(new Rectangle(c.A, c.B, c.C, c.D), c.E, 0, c.Color);
                    break;
                case DrawKind.RoundedRectOutline:
                    RL.DrawRectangleRoundedLinesEx(new Rectangle(c.A, c.B, c.C, c.D), c.E, 0, c.F, c.Color);
                    break;
                // Segments 0: raylib picks as many as the radius needs for a smooth edge (DrawCircleV always uses 36,
                // which for a field of small balls is most of what a software rasteriser spends on a frame).
                case DrawKind.Disc:
                    RL.DrawCircleSector(new Vector2(c.A, c.B), c.C, 0f, 360f, 0, c.Color);
                    break;
                case DrawKind.Ring:
                    RL.DrawRing(new Vector2(c.A, c.B), c.C, c.D, c.E, c.F, 0, c.Color);
                    break;
                case DrawKind.Line:
                    RL.DrawLineEx(new Vector2(c.A, c.B), new Vector2(c.C, c.D), c.E, c.Color);
                    break;
                case DrawKind.Triangle:
                    RL.DrawTriangle(new Vector2(c.A, c.B), new Vector2(c.C, c.D), new Vector2(c.E, c.F), c.Color);
                    break;
                case DrawKind.Text:
                    fixed (byte* p = recording.Text(c))
                        RL.DrawTextEx(_font, (sbyte*)p, new Vector2(c.A, c.B), c.C, c.D, c.Color);
                    break;
                case DrawKind.Stamp:
                    _stamps.Put(c);
                    break;
            }
        }
        if (premultiplied) RL.EndBlendMode();
        RL.EndScissorMode();
    }

    private void Add(ref DrawCommand command)
    {
        // Nothing to see: a clear colour or an empty clip.
        if ((command.Color.A == 0 && command.Kind != DrawKind.Frame) || _clipWidth == 0 || _clipHeight == 0) return;
        command.ClipX = _clipX;
        command.ClipY = _clipY;
        command.ClipWidth = _clipWidth;
        command.ClipHeight = _clipHeight;
        _frame.Add(command);
    }

    private void ApplyClip(Rect rect)
    {
        int x = (int)MathF.Floor(rect.x + Offset.X), y = (int)MathF.Floor(rect.y + Offset.Y);
        int w = (int)MathF.Ceiling(rect.xMax + Offset.X) - x, h = (int)MathF.Ceiling(rect.yMax + Offset.Y) - y;
        _clipX = x;
        _clipY = y;
        _clipWidth = Math.Max(w, 0);
        _clipHeight = Math.Max(h, 0);
    }

    private static float Roundness(Rect rect, float radius)
    {
        float half = MathF.Min(rect.width, rect.height) / 2f;
        return half <= 0 ? 0 : Math.Clamp(radius / half, 0f, 1f);
    }

    private float Spacing(float fontSize) => _defaultFont ? fontSize / 10f : 0f;

    private byte[] Encode(ReadOnlySpan<char> text)
    {
        int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < max) _utf8 = new byte[Math.Max(max, _utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        return _utf8;
    }
}
