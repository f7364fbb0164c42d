using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Desktop.Tests;

/// <summary>Notes the first press and release of the pointer, then quits the game.</summary>
public sealed class PointerProbe : Component
{
    public Vector2? pressedAt;
    public bool released;
    public int quitCalls;
    public int frames;

    protected override void Update()
    {
        frames++;
        if (Input.GetMouseButtonDown(0)) pressedAt ??= new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        if (Input.GetMouseButtonUp(0) && pressedAt is not null)
        {
            released = true;
            Application.Quit();
        }
    }

    protected override void OnApplicationQuit() => quitCalls++;
}
