using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ballistic.Engine.Raylib;

/// <summary>
/// Pictures of stamps (<see cref="IStamp"/>) in one render texture: a cell per stamp and scale step, drawn once with
/// the stamp's own calls and put down after that as one textured quad. Scales are taken in steps of 1/24 of a
/// doubling, each drawn at the step's top and shrunk by under 3% when put down, so a stamp stays crisp at any window
/// size. The picture is kept with premultiplied alpha, so its edges blend as the calls would. The texture starts at
/// <see cref="FirstSize"/> pixels square and doubles, its pictures copied over where they were, when a picture finds
/// no room, up to <see cref="MaxSize"/>: a field takes the memory its looks need. When the largest texture is
/// full, stamps that find no cell are drawn by their calls, and the texture starts afresh at a later frame (not more
/// than once every <see cref="ResetFrames"/> frames, so a field with more looks than cells does not redraw every frame).
/// </summary>
internal sealed class StampAtlas
{
    public const int FirstSize = 256;
    public const int MaxSize = 1024;
    private const int StepsPerDoubling = 24;
    private const int MaxCell = 192;
    private const int ResetFrames = 120;
    private const int SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, One = 1, FuncAdd = 0x8006;

    private readonly Dictionary<(IStamp stamp, int step), Cell> _cells = new();
    private RenderTexture2D _texture;
    private bool _hasTexture;
    private int _size = FirstSize;
    private int _shelfX, _shelfY, _shelfHeight;
    private long _frame;
    private long _lastReset = -ResetFrames;
    private bool _full;

    /// <summary>Where a stamp's picture lies in the texture (top-left origin, without the clear gutter), and the scale it was drawn at.</summary>
    internal readonly record struct Cell(int X, int Y, int Width, int Height, float Scale);

    /// <summary>Counts up when the texture starts afresh (a call of an older generation shows another picture).</summary>
    public int Generation { get; private set; }

    /// <summary>Pictures drawn so far.</summary>
    public int Bakes { get; private set; }

    public int Cells => _cells.Count;

    /// <summary>The side of the texture in pixels: the largest it grew to (also after <see cref="Release"/>).</summary>
    public int Size => _size;

    /// <summary>Whether the texture is made, and whether a depth buffer came with it (none should).</summary>
    internal bool HasTexture => _hasTexture;

    internal bool HasDepthBuffer => _hasTexture && _texture.Depth.Id != 0;

    public void BeginFrame()
    {
        _frame++;
        if (!_full || _frame - _lastReset < ResetFrames) return;
        _cells.Clear();
        _shelfX = _shelfY = _shelfHeight = 0;
        _full = false;
        _lastReset = _frame;
        Generation++;
    }

    /// <summary>The stamp's cell for this scale; <paramref name="fresh"/> when it was just made and must be drawn. False: draw the calls.</summary>
    public bool TryGet(IStamp stamp, float scale, out Cell cell, out bool fresh)
    {
        fresh = false;
        cell = default;
        if (!(scale > 0f) || !float.IsFinite(scale)) return false;
        int step = (int)MathF.Ceiling(MathF.Log2(scale) * StepsPerDoubling);
        if (_cells.TryGetValue((stamp, step), out cell)) return true;
        float baked = MathF.Pow(2f, step / (float)StepsPerDoubling);
        var extent = stamp.Extent * baked;
        if (!(extent.X > 0f) || !(extent.Y > 0f) || extent.X > MaxCell || extent.Y > MaxCell) return false;
        // A pixel of clear border inside the cell and one of gutter around it: the quad's filtered edge samples nothing of a neighbour.
        int width = 2 * (int)MathF.Ceiling(extent.X) + 2, height = 2 * (int)MathF.Ceiling(extent.Y) + 2;
        int x, y;
        while (!Place(width + 2, height + 2, out x, out y))
        {
            if (_size >= MaxSize)
            {
                _full = true;
                return false;
            }
            Grow();
        }
        cell = new Cell(x + 1, y + 1, width, height, baked);
        _cells.Add((stamp, step), cell);
        fresh = true;
        return true;
    }

    /// <summary>Forgets a cell whose drawing failed.</summary>
    public void Forget(IStamp stamp, float scale) => _cells.Remove((stamp, (int)MathF.Ceiling(MathF.Log2(scale) * StepsPerDoubling)));

    /// <summary>Draws recorded calls (centred on the cell, clipped to it) into the cell, with premultiplied alpha.</summary>
    public void Render(DrawRecording calls, in Cell cell, RaylibRenderer renderer)
    {
        if (!_hasTexture)
        {
            _texture = NewTexture(_size);
            _hasTexture = true;
        }
        RL.BeginTextureMode(_texture);
        RL.BeginScissorMode(cell.X - 1, cell.Y - 1, cell.Width + 2, cell.Height + 2);
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        RL.EndScissorMode();
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        renderer.Replay(calls, 0, calls.Count);
        RL.EndBlendMode();
        RL.EndTextureMode();
        Bakes++;
    }

    /// <summary>Puts down a stamp call's picture (the blend mode must be premultiplied alpha).</summary>
    public void Put(in DrawCommand c)
    {
        if (!_hasTexture) return;
        float w = c.SlotWidth * c.C, h = c.SlotHeight * c.C;
        // The texture's rows run bottom-up: a negative height reads the cell the right way up.
        var source = new Rectangle(c.E, _size - c.F - c.SlotHeight, c.SlotWidth, -c.SlotHeight);
        RL.DrawTexturePro(_texture.Texture, source, new Rectangle(c.A, c.B, w, h), new Vector2(w / 2f, h / 2f), c.D, Raylib_cs.Color.White);
    }

    public void Release()
    {
        if (_hasTexture) RL.UnloadRenderTexture(_texture);
        _hasTexture = false;
        _cells.Clear();
        _shelfX = _shelfY = _shelfHeight = 0;
        _full = false;
        Generation++;
    }

    /// <summary>
    /// Doubles the texture. The pictures keep their cells: they are copied to the same place from the top-left (GL's
    /// rows run bottom-up, so they move up by the growth), and the shelves go on to the new width and height.
    /// </summary>
    private void Grow()
    {
        int size = _size * 2;
        if (_hasTexture)
        {
            var grown = NewTexture(size);
            FramebufferCopy.Blit(_texture.Id, grown.Id, _size, _size, 0, size - _size);
            RL.UnloadRenderTexture(_texture);
            _texture = grown;
        }
        _size = size;
        Debug.Log($"Stamp pictures: the atlas grew to {size}x{size} pixels ({_cells.Count} pictures).");
    }

    private static RenderTexture2D NewTexture(int size)
    {
        var texture = ColorRenderTexture.Load(size, size);
        RL.SetTextureFilter(texture.Texture, TextureFilter.Bilinear);
        return texture;
    }

    private bool Place(int width, int height, out int x, out int y)
    {
        if (_shelfX + width > _size)
        {
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        x = _shelfX;
        y = _shelfY;
        if (_shelfY + height > _size) return false;
        _shelfX += width;
        _shelfHeight = Math.Max(_shelfHeight, height);
        return true;
    }
}
