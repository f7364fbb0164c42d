using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// One frame as the game saw it: its length, the pointer (and a press of the right button), the keys pressed, the screen, the wall clock, and the ranges
/// of the recording's happenings (before the frame) and ad deliveries (during it) that belong to it.
/// </summary>
public struct RecordedFrame
{
    public float delta;
    public Vector2 pointer;
    public bool held;
    public bool secondaryPressed;
    public float wheel;
    public ulong keysPressed;
    public int width;
    public int height;
    public long unixSeconds;
    public int happeningsStart;
    public int happeningsCount;
    public int deliveriesStart;
    public int deliveriesCount;
}
