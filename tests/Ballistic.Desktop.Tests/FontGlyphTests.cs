/*
 * Checks the window font's glyph atlas through a real RaylibHost. Each test opens its own
 * hidden-free host and needs both a display and a TrueType font; without either it writes a note
 * and returns, which counts as a pass. One test asks the loaded font for particular characters,
 * the other measures the atlas, then draws shapes and reads the frame back to compare colours. The
 * host must stay open throughout, since the font and the frame belong to its window.
 */
using Ballistic.Engine.Raylib;
using Xunit.Abstractions;
using RL = Raylib_cs.Raylib;

namespace Ballistic.Desktop.Tests;

/// <summary>The window's font holds the accented letters and signs a label may carry, not only ASCII.</summary>
[Trait("Category", "Window")]
public sealed class FontGlyphTests(ITestOutputHelper output)
{
    [Fact]
    public void LoadedFontHoldsLatinLettersAndTheEuroSign()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("No DISPLAY is set: the font test did not run (use xvfb-run).");
            return;
        }
        using var host = new RaylibHost(540, 960, audio: false);
        if (host.Renderer.UsesDefaultFont)
        {
            output.WriteLine("No TrueType font on this machine: the built-in font is in use.");
            return;
        }
        // The glyph found must carry the code point asked for; a different value means that the
        // lookup fell back to another glyph.
        foreach (int codepoint in new[] { 'A', 'ü', 'é', '£', '€', '…' })
            Assert.Equal(codepoint, RL.GetGlyphInfo(host.Renderer.Font, codepoint).Value);
        // drawing and measuring text outside the atlas does not fail
        Assert.True(host.Renderer.MeasureText("€ü漢", 32).X > 0);
    }

    [Fact]
    public unsafe void TheAtlasEndsUnderItsLastGlyphsAndShapesDrawnFromItKeepTheirColour()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("No DISPLAY is set: the font test did not run (use xvfb-run).");
            return;
        }
        using var host = new RaylibHost(540, 960, audio: false, msaa: false);
        if (host.Renderer.UsesDefaultFont)
        {
            output.WriteLine("No TrueType font on this machine: the built-in font is in use.");
            return;
        }
        var font = host.Renderer.Font;
        float bottom = 0;
        // Finds the lowest edge of any glyph rectangle. With a bottom of 300, the range checked
        // below accepts atlas heights from 304 to 316. Recs is a native pointer without bounds
        // checks, so GlyphCount has to limit the loop.
        for (int i = 0; i < font.GlyphCount; i++) bottom = MathF.Max(bottom, font.Recs[i].Y + font.Recs[i].Height);
        output.WriteLine($"atlas {font.Texture.Width}x{font.Texture.Height}, glyphs down to row {bottom}");
        // The glyphs, their padding and the white block, and no empty rows under them.
        Assert.InRange(font.Texture.Height, bottom + 4, bottom + 16);

        // Shapes are drawn with the atlas's white pixel: a rectangle comes out in its own colour.
        var colour = new Raylib_cs.Color(200, 60, 30, 255);
        RL.BeginDrawing();
        try
        {
            RL.ClearBackground(Raylib_cs.Color.Black);
            RL.DrawRectangle(100, 100, 200, 200, colour);
            RL.DrawCircle(270, 600, 80, colour);
            // Raylib queues shapes in a batch. Without this flush the screen would be read before
            // the rectangle and circle had reached it.
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            try
            {
                var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
                // Both points lie well inside a shape, the middle of the rectangle and the centre
                // of the circle, so no edge pixel is compared.
                foreach (var (x, y) in new[] { (200, 200), (270, 600) })
                {
                    // Four bytes per pixel, rows from the top: in an image 540 wide, (200, 200)
                    // starts at byte (200 * 540 + 200) * 4 = 432800.
                    int at = (y * image.Width + x) * 4;
                    Assert.Equal((colour.R, colour.G, colour.B), (pixels[at], pixels[at + 1], pixels[at + 2]));
                }
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
        finally
        {
            RL.EndDrawing();
        }
    }
}
