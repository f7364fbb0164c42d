using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Draws a simulated phone's screen cut-outs over everything: the rounded corners, the notch at the top and, on
/// the phones that have one, the home indicator in the bottom strip. Sizes are fractions of the view, the
/// notch as deep as most of the safe area's top inset, so the parts the game keeps clear of are plain to see.
/// The game view is always portrait; in landscape nothing is drawn.
/// </summary>
public sealed class DeviceCutouts : Component, IDrawable
{
    /// <summary>Above the full-screen ads and the banner: the glass of the phone covers them too.</summary>
    public const int SORTING_ORDER = 32000;

    private static readonly Color Glass = new(0f, 0f, 0f, 1f);
    private static readonly Color Indicator = new(1f, 1f, 1f, 0.55f);

    public SimDevice device;

    public RenderLayer Layer => RenderLayer.Overlay;

    public int SortingOrder => SORTING_ORDER;

    /// <summary>The look of a phone: corner radius and notch width as fractions of the width, notch depth as a fraction of the top inset.</summary>
    public readonly record struct Look(float cornerRadius, float notchWidth, float notchDepth, bool homeIndicator);

    public static Look? LookOf(SimDevice device) => device switch
    {
        SimDevice.iPhoneX => new Look(0.104f, 0.557f, 0.7f, true),
        SimDevice.iPhoneXsMax => new Look(0.094f, 0.505f, 0.7f, true),
        SimDevice.Pixel3XL_LSL or SimDevice.Pixel3XL_LSR => new Look(0.07f, 0.34f, 0.9f, false),
        _ => null,
    };

    public void Draw(IRenderer renderer, RenderContext context)
    {
        if (LookOf(device) is not { } look) return;
        float w = context.ScreenWidth, h = context.ScreenHeight;
        if (w < 1 || h < 1 || w >= h) return;
        var safe = BannerPlacer.SimulatedSafeArea(device, portrait: true) ?? new Rect(0, 0, 1, 1);
        float topInset = (1f - safe.y - safe.height) * h;
        float bottomInset = safe.y * h;

        float r = look.cornerRadius * w;
        // Each corner: a quarter ring from the corner's circle out past the corner point.
        float outer = r * 1.5f + 1f;
        renderer.DrawRing(new Vector2(r, r), r, outer, 180f, 270f, Glass);
        renderer.DrawRing(new Vector2(w - r, r), r, outer, 270f, 360f, Glass);
        renderer.DrawRing(new Vector2(w - r, h - r), r, outer, 0f, 90f, Glass);
        renderer.DrawRing(new Vector2(r, h - r), r, outer, 90f, 180f, Glass);

        if (topInset >= 1f)
        {
            float nw = look.notchWidth * w, depth = look.notchDepth * topInset;
            float round = MathF.Min(depth * 0.6f, nw * 0.2f);
            var notch = new Rect((w - nw) / 2f, -round, nw, depth + round);
            renderer.DrawRoundedRect(notch, round, Glass);
        }
        if (look.homeIndicator && bottomInset >= 4f)
        {
            float iw = w * 0.36f, ih = MathF.Max(2f, bottomInset * 0.14f);
            renderer.DrawRoundedRect(new Rect((w - iw) / 2f, h - bottomInset * 0.4f - ih / 2f, iw, ih), ih / 2f, Indicator);
        }
    }
}
