using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Desktop.Tests;

/// <summary>Counts the pointer's presses and releases and notes where the first press was; quits a few frames after the first release.</summary>
public sealed class PointerProbe : Component
{
    public const int FramesAfterRelease = 10;

    public Vector2? pressedAt;
    public int presses;
    public int releases;
    public int quitCalls;
    public int frames;
    private int _sinceRelease = -1;

    public bool released => releases > 0;

    protected override void Update()
    {
        frames++;
        if (Input.GetMouseButtonDown(0))
        {
            presses++;
            pressedAt ??= new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        }
        if (Input.GetMouseButtonUp(0) && pressedAt is not null)
        {
            releases++;
            if (_sinceRelease < 0) _sinceRelease = 0;
        }
        if (_sinceRelease >= 0 && _sinceRelease++ == FramesAfterRelease) Application.Quit();
    }

    protected override void OnApplicationQuit() => quitCalls++;
}
