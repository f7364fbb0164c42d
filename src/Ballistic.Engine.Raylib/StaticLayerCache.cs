using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ballistic.Engine.Raylib;

/// <summary>
/// Keeps the leading run of a frame's draw calls that did not change (the backdrop, the walls, the cells: what is
/// drawn before anything that moves) in a render texture of the window's size, and copies it 1:1 (point filtering,
/// no blending) instead of drawing those calls again. The picture is the same as drawing every call: the texture is
/// a copy of the window's own pixels taken when those calls had been drawn, and it is copied back pixel for pixel
/// over the whole window. It is redrawn when any of its calls changes (a map change, an unlock, a label's text, the view
/// moved or resized: every call is in window pixels), when the window's size changes, and when the run of
/// unchanged calls has been longer than it holds for a while.
/// </summary>
public sealed class StaticLayerCache
{
    /// <summary>Shorter runs are drawn directly: copying the window costs about what a few fills do.</summary>
    private const int MinCachedCalls = 8;

    /// <summary>Frames the unchanged run must stay longer than what is cached before the cache takes it in.</summary>
    private const int GrowAfterFrames = 30;

    private const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    private readonly DrawRecording _cached = new();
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

    internal void Draw(DrawRecording frame, DrawRecording previous, RaylibRenderer renderer)
    {
        Frames++;
        int width = RL.GetRenderWidth(), height = RL.GetRenderHeight();
        int n = frame.Count;
        if (_cached.Count > 0 && width == _width && height == _height && frame.CommonPrefix(_cached, _cached.Count) == _cached.Count)
        {
            int unchanged = frame.CommonPrefix(previous, n);
            _longerFor = unchanged > _cached.Count ? _longerFor + 1 : 0;
            if (_longerFor < GrowAfterFrames)
            {
                Hits++;
                Copy();
                renderer.Replay(frame, _cached.Count, n);
                return;
            }
            Fill(frame, unchanged, renderer, width, height);
        }
        else
        {
            _cached.Clear();
            _longerFor = 0;
            int unchanged = frame.CommonPrefix(previous, n);
            if (unchanged >= MinCachedCalls) Fill(frame, unchanged, renderer, width, height);
            else renderer.Replay(frame, 0, n);
        }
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

    /// <summary>Draws the frame into the window, taking a copy of the window once its first <paramref name="count"/> calls are drawn.</summary>
    private void Fill(DrawRecording frame, int count, RaylibRenderer renderer, int width, int height)
    {
        if (!_hasTexture || width != _width || height != _height)
        {
            if (_hasTexture) RL.UnloadRenderTexture(_texture);
            _texture = RL.LoadRenderTexture(width, height);
            RL.SetTextureFilter(_texture.Texture, TextureFilter.Point);
            _hasTexture = true;
            _width = width;
            _height = height;
        }
        // The cached calls are drawn into the window itself and the window's pixels copied: the rasteriser puts an
        // edge pixel, now and then, elsewhere in a texture of its own than in the window.
        renderer.Replay(frame, 0, count); // ends with the scissor off, which the copy needs
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, _texture.Id);
        rlBlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        renderer.Replay(frame, count, frame.Count);
        _cached.CopyPrefix(frame, count);
        _longerFor = 0;
        Redraws++;
    }

    private void Copy()
    {
        // A plain copy of the texture's pixels over the window's (a software rasteriser copies memory instead of shading a quad).
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _texture.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        rlBlitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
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

    // Raylib-cs binds this one without its arguments.
    [DllImport(RL.NativeLibName, CallingConvention = CallingConvention.Cdecl)]
    private static extern void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
