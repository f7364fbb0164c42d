/*
 * Tests timed particle effects by asking a ParticleBurstSet about chosen moments. The caller
 * supplies the time: Emit gets the start, and ActiveCount, NewestDot and Draw get the moment to
 * look at, so a test can jump about without waiting. Drawing is observed through DiscCounter, a
 * renderer that takes note of discs and ignores the other shapes.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Engine.Tests.Particles;

public class ParticleBurstSetTests
{
    private sealed class DiscCounter : IRenderer
    {
        public int Discs;
        public readonly List<Vector2> Centers = new();
        /// <summary>
        /// Centres are stored only on request, because a growing list would allocate and spoil the
        /// allocation measurement.
        /// </summary>
        public bool Record;
        public void BeginFrame(int width, int height, Color background) { }
        public void DrawRect(Rect rect, Color color) { }
        public void DrawRectRotated(Vector2 center, Vector2 size, float degrees, Color color) { }
        public void DrawRoundedRect(Rect rect, float radius, Color color) { }
        public void DrawRoundedRectOutline(Rect rect, float radius, float thickness, Color color) { }
        public void DrawDisc(Vector2 center, float radius, Color color) { Discs++; if (Record) Centers.Add(center); }
        public void DrawRing(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Color color) { }
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
        public void DrawPolygon(ReadOnlySpan<Vector2> points, Color color) { }
        public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, Color color) { }
        public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize) => Vector2.Zero;
        public void PushClip(Rect rect) { }
        public void PopClip() { }
        public void EndFrame() { }
    }

    [Fact]
    public void Effects_live_for_their_duration_and_the_oldest_gives_way_when_full()
    {
        var set = new ParticleBurstSet();
        set.Emit(ParticleBurstKind.Burst, new Vector2(100, 100), default, Color.red, 12, 50, 6, 0.5f, now: 1f);
        Assert.Equal(0, set.ActiveCount(0.99f));
        Assert.Equal(1, set.ActiveCount(1.2f));
        // The end is exclusive: emitted at 1 for 0.5, the effect is already gone at exactly 1.5.
        Assert.Equal(0, set.ActiveCount(1.5f));

        for (int i = 0; i < ParticleBurstSet.Capacity + 5; i++)
            set.Emit(ParticleBurstKind.Ring, Vector2.Zero, default, Color.white, 4, 10, 2, 1f, now: 2f);
        // Five emits beyond the capacity are accepted without raising the count above it. The
        // first burst plays no part, as it ended before these began.
        Assert.Equal(ParticleBurstSet.Capacity, set.ActiveCount(2.5f));
        set.Clear();
        Assert.Equal(0, set.ActiveCount(2.5f));
    }

    [Fact]
    public void A_burst_spreads_out_and_a_fly_ends_at_its_target()
    {
        var set = new ParticleBurstSet();
        var from = new Vector2(200, 300);
        set.Emit(ParticleBurstKind.Burst, from, default, Color.red, 10, 80, 6, 1f, now: 0f);
        Assert.True(set.NewestDot(3, 0.01f, 1f, out var early, out _, out _));
        Assert.True(set.NewestDot(3, 0.9f, 1f, out var late, out float lateRadius, out var lateColour));
        Assert.True(Vector2.Distance(late, from) > Vector2.Distance(early, from) + 20);
        // The burst was emitted with 80, and a late dot must lie between half of that and just
        // over it.
        Assert.InRange(Vector2.Distance(late, from), 40, 81);
        Assert.True(lateRadius < 6 && lateColour.a < 0.3f);

        var to = new Vector2(900, 1800);
        set.Emit(ParticleBurstKind.Fly, from, to, Color.yellow, 8, 60, 10, 1f, now: 0f);
        Assert.False(set.NewestDot(7, 0.3f, 1f, out _, out _, out _)); // the last coin has not left yet
        Assert.True(set.NewestDot(0, 0.59f, 1f, out var nearEnd, out _, out _));
        // The path is about 1655 long, so at 0.59 the first coin must be within about 83 of the
        // target.
        Assert.True(Vector2.Distance(nearEnd, to) < 0.05f * Vector2.Distance(from, to));
        Assert.False(set.NewestDot(0, 0.61f, 1f, out _, out _, out _)); // arrived: gone
    }

    [Fact]
    public void Drawing_flips_to_top_left_pixels_draws_nothing_when_done_and_allocates_nothing()
    {
        var set = new ParticleBurstSet();
        var r = new DiscCounter { Record = true };
        set.Emit(ParticleBurstKind.Flash, new Vector2(50, 100), default, Color.white, 1, 40, 0, 0.25f, now: 0f);
        set.Draw(r, 0.01f, screenHeight: 1000, scale: 1f);
        // Effects measure y upwards and the renderer downwards: 1000 - 100 gives 900.
        Assert.Equal(new Vector2(50, 900), Assert.Single(r.Centers));

        r.Record = false;
        for (int i = 0; i < 8; i++) set.Emit(ParticleBurstKind.Burst, new Vector2(i, i), default, Color.red, 16, 80, 6, 1f, now: 0f);
        // At 0.5 the eight bursts are halfway through their one second and the flash of 0.25 is
        // over, so the measured loop has live effects to draw.
        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 100; i++) set.Draw(r, 0.5f, 1000, 1f);
        }));
        r.Discs = 0;
        // At 2 all nine effects have ended but nothing cleared them, so Draw itself must skip
        // them.
        set.Draw(r, 2f, 1000, 1f);
        Assert.Equal(0, r.Discs);
    }
}
