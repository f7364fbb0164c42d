using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// A coloured rectangle (rounded when <see cref="roundedRadius"/> is set) or a sprite drawn in the rectangle,
/// tinted by the colour. A filled image shows only <see cref="fillAmount"/> of itself: a horizontal or vertical
/// bar, or a radial ring from 12 o'clock for countdowns.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;

    /// <summary>Corner radius in canvas units (0 = square corners).</summary>
    public float roundedRadius;

    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;

    /// <summary>0 fills from the left (bottom); 1 from the right (top).</summary>
    public int fillOrigin;

    /// <summary>Radial fills run clockwise unless cleared.</summary>
    public bool fillClockwise = true;

    /// <summary>Inner radius of a radial fill as a fraction of the outer (0 = a pie).</summary>
    public float radialInnerRatio = 0.75f;

    private float _fillAmount = 1f;

    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    protected internal override void OnDraw(IRenderer renderer, UIDrawContext context)
    {
        var col = UIColor.Fade(EffectiveColor, context.Alpha);
        if (col.a <= 0) return;
        var r = rectTransform.rect;
        if (type == ImageType.Filled)
        {
            if (_fillAmount <= 0) return;
            if (fillMethod == FillMethod.Radial360)
            {
                DrawRadial(renderer, context, r, col);
                return;
            }
            var full = r;
            r = BarPart(r);
            if (sprite is not null)
            {
                renderer.PushClip(context.ToPixelRect(r));
                DrawBody(renderer, context, full, col);
                renderer.PopClip();
                return;
            }
        }
        DrawBody(renderer, context, r, col);
    }

    private void DrawBody(IRenderer renderer, UIDrawContext context, Rect r, Color col)
    {
        if (sprite is not null)
        {
            var px = context.IsAxisAligned
                ? context.ToPixelRect(r)
                : CenteredRect(context.ToPixel(r.center), context.ToPixelSize(r.size));
            sprite.Draw(renderer, px, col);
            return;
        }
        context.FillRect(renderer, r, roundedRadius, col);
    }

    private Rect BarPart(Rect r)
    {
        bool fromEnd = fillOrigin != 0;
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = r.width * _fillAmount;
            return fromEnd ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
        }
        float h = r.height * _fillAmount;
        return fromEnd ? new Rect(r.x, r.yMax - h, r.width, h) : new Rect(r.x, r.y, r.width, h);
    }

    private void DrawRadial(IRenderer renderer, UIDrawContext context, Rect r, Color col)
    {
        var center = context.ToPixel(r.center);
        var size = context.ToPixelSize(r.size);
        float outer = MathF.Min(size.X, size.Y) / 2f;
        float inner = outer * Math.Clamp(radialInnerRatio, 0f, 0.999f);
        float sweep = 360f * _fillAmount;
        float start = -90f + context.RotationDegrees;
        if (fillClockwise) renderer.DrawRing(center, inner, outer, start, start + sweep, col);
        else renderer.DrawRing(center, inner, outer, start - sweep, start, col);
    }

    private static Rect CenteredRect(Vector2 center, Vector2 size) => new(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
}
