namespace Ballistic.Engine;

/// <summary>
/// A picture drawn in code into a rectangle (the game ships no image files): icons, badges, pictures on buttons.
/// </summary>
public sealed class Sprite(string name, Action<IRenderer, Rect, Color> draw)
{
    public string name { get; } = name;

    /// <summary>Draws the picture into <paramref name="rect"/> (pixels, top-left origin), tinted by <paramref name="tint"/>.</summary>
    public void Draw(IRenderer renderer, Rect rect, Color tint) => draw(renderer, rect, tint);

    public override string ToString() => name;
}
