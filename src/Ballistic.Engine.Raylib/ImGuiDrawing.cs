/*
 * Replays a finished ImGui frame through rlgl: Draw walks the command lists in order, sets a
 * scissor box per command, and Triangles queues that command's vertices. Scissor and culling act
 * when the batch is flushed, not when vertices are queued, so Draw flushes before changing them
 * and after each command.
 */
using System.Numerics;
using ImGuiNET;
using Raylib_cs;

namespace Ballistic.Engine.Raylib;

/// <summary>Draws ImGui's triangle lists through rlgl, each command clipped to its rectangle, in window pixels.</summary>
internal static class ImGuiDrawing
{
    public static void Draw(ImDrawDataPtr data, int windowHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int l = 0; l < data.CmdListsCount; l++)
        {
            var list = data.CmdLists[l];
            for (int c = 0; c < list.CmdBuffer.Size; c++)
            {
                var cmd = list.CmdBuffer[c];
                if (cmd.UserCallback != IntPtr.Zero || cmd.ElemCount == 0) continue;
                var clip = cmd.ClipRect - new Vector4(data.DisplayPos, data.DisplayPos.X, data.DisplayPos.Y);
                int x = (int)clip.X, y = (int)clip.Y, w = (int)(clip.Z - clip.X), h = (int)(clip.W - clip.Y);
                if (w <= 0 || h <= 0) continue;
                Rlgl.EnableScissorTest();
                // GL counts scissor rows from the bottom: in a window 600 pixels high, y 100 and h
                // 50 give 450.
                Rlgl.Scissor(x, windowHeight - (y + h), w, h);
                Triangles(list, cmd);
                Rlgl.DrawRenderBatchActive();
            }
        }
        Rlgl.SetTexture(0);
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Triangles(ImDrawListPtr list, ImDrawCmdPtr cmd)
    {
        uint texture = (uint)cmd.TextureId;
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture);
        for (uint i = 0; i + 2 < cmd.ElemCount; i += 3)
        {
            // Room is checked per whole triangle, so a flush cannot split one; mode and texture
            // are then set again.
            if (Rlgl.CheckRenderBatchLimit(3))
            {
                Rlgl.Begin(DrawMode.Triangles);
                Rlgl.SetTexture(texture);
            }
            for (uint k = 0; k < 3; k++)
            {
                // Indexes count from the command's own first vertex: index 5 with VtxOffset 1000
                // reads vertex 1005.
                int index = list.IdxBuffer[(int)(cmd.IdxOffset + i + k)] + (int)cmd.VtxOffset;
                var v = list.VtxBuffer[index];
                uint col = v.col;
                Rlgl.Color4ub((byte)col, (byte)(col >> 8), (byte)(col >> 16), (byte)(col >> 24));
                Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
                Rlgl.Vertex2f(v.pos.X, v.pos.Y);
            }
        }
        Rlgl.End();
    }
}
