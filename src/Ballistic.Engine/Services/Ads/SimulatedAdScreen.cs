/*
 * Paints the simulated full-screen ad from the state of SimulatedMediationService, which adds this
 * component to its overlay object and sets Service. Draw only reads that state: the service's Tick
 * advances the countdown, handles presses and ends the ad, after which ShowingKind is null and
 * nothing is drawn. Sizes are scaled by UiScale, which is 1 at 540 by 960.
 */
using System.Globalization;
using System.Numerics;

namespace Ballistic.Engine;

/// <summary>The full-screen ad of <see cref="SimulatedMediationService"/>: dark screen, title, countdown ring and close control.</summary>
public sealed class SimulatedAdScreen : Component, IDrawable
{
    private static readonly Color Backdrop = new(0.04f, 0.05f, 0.08f, 0.97f);
    private static readonly Color Accent = new(1f, 0.78f, 0.18f);
    private static readonly Color Track = new(1f, 1f, 1f, 0.15f);
    private static readonly Color CloseBack = new(1f, 1f, 1f, 0.18f);
    /// <summary>
    /// Holds "0" to "99", built once so that the countdown needs no new string each frame; Draw
    /// clamps longer times to 99.
    /// </summary>
    private static readonly string[] s_numbers = BuildNumbers(100);

    internal SimulatedMediationService? Service { get; set; }

    public RenderLayer Layer => RenderLayer.Overlay;

    public int SortingOrder => SimulatedMediationService.AdScreenSortingOrder;

    private static string[] BuildNumbers(int count)
    {
        var a = new string[count];
        for (int i = 0; i < count; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }

    public void Draw(IRenderer renderer, RenderContext context)
    {
        var service = Service;
        if (service is null || service.ShowingKind is not { } kind) return;
        int w = context.ScreenWidth, h = context.ScreenHeight;
        float s = SimulatedMediationService.UiScale(w, h);
        renderer.DrawRect(new Rect(0, 0, w, h), Backdrop);

        DrawCentred(renderer, "AD", w / 2f, h * 0.25f, 120 * s, Color.white);
        DrawCentred(renderer, kind == AdKind.Rewarded ? "Rewarded video" : "Interstitial", w / 2f, h * 0.25f + 132 * s, 30 * s, Accent);

        var centre = new Vector2(w / 2f, h * 0.55f);
        float outer = 90 * s, inner = 76 * s;
        renderer.DrawRing(centre, inner, outer, 0, 360, Track);
        // With 2 of 5 seconds played, progress is 0.4, so 0.6 is left and the arc sweeps 216
        // degrees, from -90 to 126.
        float left = 1f - service.ShowingProgress;
        if (left > 0) renderer.DrawRing(centre, inner, outer, -90, -90 + 360 * left, Accent);
        // Rounding up keeps 1 on screen while 0.2 seconds remain; 0 appears only when no time is
        // left.
        int seconds = (int)MathF.Ceiling(service.ShowingRemainingSeconds);
        string number = s_numbers[Math.Clamp(seconds, 0, s_numbers.Length - 1)];
        DrawCentred(renderer, number, centre.X, centre.Y - 32 * s, 64 * s, Color.white);

        // HandlePointer tests presses against this same rectangle, so the control must be drawn
        // from it; the square's corners outside the disc also close the ad.
        var close = SimulatedMediationService.CloseButtonRect(w, h);
        var c = close.center;
        float r = close.width / 2f;
        renderer.DrawDisc(c, r, CloseBack);
        float arm = r * 0.42f;
        renderer.DrawLine(c + new Vector2(-arm, -arm), c + new Vector2(arm, arm), 4 * s, Color.white);
        renderer.DrawLine(c + new Vector2(-arm, arm), c + new Vector2(arm, -arm), 4 * s, Color.white);
    }

    private static void DrawCentred(IRenderer renderer, string text, float x, float top, float size, Color color)
    {
        var m = renderer.MeasureText(text, size);
        renderer.DrawText(text, new Vector2(x - m.X / 2f, top), size, color);
    }
}
