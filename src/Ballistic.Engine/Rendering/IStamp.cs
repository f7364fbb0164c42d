using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// A small drawing that looks the same every time it is drawn at the same scale: a ball, a bill. A backend may
/// keep a picture of it per scale and put that picture down in one quad instead of drawing its calls again
/// (<see cref="IRenderer.DrawStamp"/>). A stamp whose look changes must be a new stamp: the picture is kept per
/// object. Everything it draws lies within <see cref="Extent"/> times the scale of its centre (before turning), it
/// does not clip, and drawing it turned is drawing it unturned and turning the picture.
/// </summary>
public interface IStamp
{
    /// <summary>Half the width and height of what <see cref="Draw"/> covers at scale 1.</summary>
    Vector2 Extent { get; }

    /// <summary>Draws the stamp centred on <paramref name="center"/>, <paramref name="scale"/> pixels a unit, turned clockwise.</summary>
    void Draw(IRenderer renderer, Vector2 center, float scale, float degrees);
}
