/*
 * Draws the simulated banner while the mediation service has it both loaded and wanted. The
 * service adds this component to its overlay object and sets Service; presses on the strip are
 * handled in the service's HandlePointer.
 */
using System.Numerics;

namespace Ballistic.Engine;

/// <summary>The banner of <see cref="SimulatedMediationService"/>: a strip across the bottom of the screen.</summary>
public sealed class SimulatedBannerStrip : Component, IDrawable
{
    private static readonly Color Back = new(0.12f, 0.13f, 0.18f, 1f);
    private static readonly Color Edge = new(1f, 0.78f, 0.18f, 1f);
    private static readonly Color Label = new(1f, 1f, 1f, 0.85f);

    internal SimulatedMediationService? Service { get; set; }

    public RenderLayer Layer => RenderLayer.Overlay;

    public int SortingOrder => SimulatedMediationService.BannerSortingOrder;

    public void Draw(IRenderer renderer, RenderContext context)
    {
        var service = Service;
        if (service is null || !service.IsBannerVisible) return;
        var screen = World.Current.Screen;
        // Uses the same formula as the service's press test, so both must change together; at 160
        // dpi the strip is 62 pixels high, raised by the safe area's bottom inset.
        var rect = SimulatedMediationService.BannerRect(context.ScreenWidth, context.ScreenHeight, screen.dpi, screen.SafeArea.y);
        renderer.DrawRect(rect, Back);
        // The minimum of one pixel keeps the top edge visible on a strip under 20 pixels high.
        renderer.DrawRect(new Rect(rect.x, rect.y, rect.width, MathF.Max(1, rect.height * 0.05f)), Edge);
        float size = rect.height * 0.45f;
        var m = renderer.MeasureText("AD  Banner", size);
        renderer.DrawText("AD  Banner", new Vector2(rect.center.X - m.X / 2f, rect.center.Y - m.Y / 2f), size, Label);
    }
}
