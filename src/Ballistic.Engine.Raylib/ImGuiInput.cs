/*
 * Turns polled key state into ImGui input events: ImGuiOverlay calls Feed once per frame before
 * ImGui.NewFrame, which takes in what was queued. Pointer, left button and modifiers are sent on
 * each call, table keys only when they differ from the state kept in _down.
 */
using System.Numerics;
using ImGuiNET;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ballistic.Engine.Raylib;

/// <summary>Hands raylib's keyboard and the host's pointer to ImGui as events: keys as they go down and up, typed characters.</summary>
internal sealed class ImGuiInput
{
    /// <summary>
    /// Text arrives through Feed's typed characters, so the letters here serve only shortcuts such
    /// as Ctrl+C.
    /// </summary>
    private static readonly (KeyboardKey raylib, ImGuiKey imgui)[] s_keys =
    [
        (KeyboardKey.Tab, ImGuiKey.Tab), (KeyboardKey.Left, ImGuiKey.LeftArrow), (KeyboardKey.Right, ImGuiKey.RightArrow),
        (KeyboardKey.Up, ImGuiKey.UpArrow), (KeyboardKey.Down, ImGuiKey.DownArrow), (KeyboardKey.PageUp, ImGuiKey.PageUp),
        (KeyboardKey.PageDown, ImGuiKey.PageDown), (KeyboardKey.Home, ImGuiKey.Home), (KeyboardKey.End, ImGuiKey.End),
        (KeyboardKey.Insert, ImGuiKey.Insert), (KeyboardKey.Delete, ImGuiKey.Delete), (KeyboardKey.Backspace, ImGuiKey.Backspace),
        (KeyboardKey.Space, ImGuiKey.Space), (KeyboardKey.Enter, ImGuiKey.Enter), (KeyboardKey.Escape, ImGuiKey.Escape),
        (KeyboardKey.KpEnter, ImGuiKey.KeypadEnter), (KeyboardKey.A, ImGuiKey.A), (KeyboardKey.C, ImGuiKey.C),
        (KeyboardKey.V, ImGuiKey.V), (KeyboardKey.X, ImGuiKey.X), (KeyboardKey.Y, ImGuiKey.Y), (KeyboardKey.Z, ImGuiKey.Z),
        (KeyboardKey.LeftControl, ImGuiKey.LeftCtrl), (KeyboardKey.RightControl, ImGuiKey.RightCtrl),
        (KeyboardKey.LeftShift, ImGuiKey.LeftShift), (KeyboardKey.RightShift, ImGuiKey.RightShift),
        (KeyboardKey.LeftAlt, ImGuiKey.LeftAlt), (KeyboardKey.RightAlt, ImGuiKey.RightAlt),
    ];

    /// <summary>
    /// Last state sent for the s_keys entry at the same index; all false at first, so a key already
    /// held at the first Feed is sent as a press.
    /// </summary>
    private readonly bool[] _down = new bool[s_keys.Length];

    public void Feed(ImGuiIOPtr io, Vector2 pointer, bool down, float wheel, ReadOnlySpan<int> typed)
    {
        io.AddMousePosEvent(pointer.X, pointer.Y);
        io.AddMouseButtonEvent(0, down);
        if (wheel != 0) io.AddMouseWheelEvent(0, wheel);

        // Either side's key holds the modifier: letting go of left Ctrl while right Ctrl is down
        // keeps it on.
        io.AddKeyEvent(ImGuiKey.ModCtrl, RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl));
        io.AddKeyEvent(ImGuiKey.ModShift, RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift));
        io.AddKeyEvent(ImGuiKey.ModAlt, RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt));
        for (int i = 0; i < s_keys.Length; i++)
        {
            bool now = RL.IsKeyDown(s_keys[i].raylib);
            // A key held for three frames gives one press event, then one release.
            if (now == _down[i]) continue;
            _down[i] = now;
            io.AddKeyEvent(s_keys[i].imgui, now);
        }
        foreach (int c in typed) io.AddInputCharacter((uint)c);
    }
}
