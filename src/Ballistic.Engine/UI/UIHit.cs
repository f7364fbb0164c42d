namespace Ballistic.Engine;

/// <summary>A UI element under the pointer: its object (and so its tag), the graphic hit and its canvas.</summary>
public readonly record struct UIHit(GameObject gameObject, Graphic graphic, Canvas canvas);
