using System.Numerics;
using ImGuiNET;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ballistic.Engine.Raylib;

/// <summary>
/// A Dear ImGui layer over the window: its own context, the font atlas as a raylib texture, input from raylib
/// (<see cref="ImGuiInput"/>), drawing through rlgl (<see cref="ImGuiDrawing"/>). <paramref name="draw"/> makes
/// the widgets each frame. Made only when the tuning panel opens; nothing else loads ImGui.
/// </summary>
public sealed class ImGuiOverlay : IWindowOverlay
{
    public const float FontSize = 15f;

    private readonly Action _draw;
    private readonly IntPtr _context;
    private readonly ImGuiInput _input = new();
    private Texture2D _fontTexture;
    private bool _disposed;

    public unsafe ImGuiOverlay(Action draw)
    {
        _draw = draw;
        if (CimguiLibrary.EnsureLoaded(typeof(ImGui).Assembly) is { } problem) throw new DllNotFoundException(problem);
        _context = ImGui.CreateContext();
        ImGui.SetCurrentContext(_context);
        var io = ImGui.GetIO();
        io.NativePtr->IniFilename = null; // no imgui.ini in the working folder
        io.BackendFlags |= ImGuiBackendFlags.RendererHasVtxOffset;
        ImGui.StyleColorsDark();
        if (FontLocator.Find() is { } path) io.Fonts.AddFontFromFileTTF(path, FontSize);
        else io.Fonts.AddFontDefault();
        io.Fonts.GetTexDataAsRGBA32(out IntPtr pixels, out int width, out int height, out _);
        var image = new Raylib_cs.Image
        {
            Data = (void*)pixels,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        _fontTexture = RL.LoadTextureFromImage(image);
        RL.SetTextureFilter(_fontTexture, TextureFilter.Bilinear);
        io.Fonts.SetTexID((IntPtr)_fontTexture.Id);
        io.Fonts.ClearTexData();
    }

    public bool WantsPointer { get; private set; }

    public bool WantsKeyboard { get; private set; }

    public void Frame(float delta, Vector2 pointer, bool down, float wheel, ReadOnlySpan<int> typed, int windowWidth, int windowHeight)
    {
        ImGui.SetCurrentContext(_context);
        var io = ImGui.GetIO();
        io.DisplaySize = new Vector2(Math.Max(windowWidth, 1), Math.Max(windowHeight, 1));
        io.DeltaTime = delta > 0 ? Math.Min(delta, 1f) : 1f / 60f;
        _input.Feed(io, pointer, down, wheel, typed);
        ImGui.NewFrame();
        try
        {
            _draw();
        }
        finally
        {
            ImGui.Render();
        }
        ImGuiDrawing.Draw(ImGui.GetDrawData(), windowHeight);
        WantsPointer = io.WantCaptureMouse;
        WantsKeyboard = io.WantTextInput;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        RL.UnloadTexture(_fontTexture);
        ImGui.DestroyContext(_context);
    }
}
