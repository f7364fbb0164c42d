using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ballistic.Engine.Raylib;

/// <summary>
/// Copies pixels between framebuffers (0 is the window's) with a framebuffer blit: a software rasteriser copies
/// memory instead of shading a quad. Rectangles are in GL's pixels (rows bottom-up). What is batched is drawn first.
/// </summary>
internal static class FramebufferCopy
{
    private const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    /// <summary>Copies a <paramref name="width"/> by <paramref name="height"/> block from (0, 0) of one to (toX, toY) of the other, pixel for pixel.</summary>
    public static void Blit(uint from, uint to, int width, int height, int toX = 0, int toY = 0)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        rlBlitFramebuffer(0, 0, width, height, toX, toY, toX + width, toY + height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    // Raylib-cs binds this one without its arguments.
    [DllImport(RL.NativeLibName, CallingConvention = CallingConvention.Cdecl)]
    private static extern void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
