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
        foreach (int codepoint in new[] { 'A', 'ü', 'é', '£', '€', '…' })
            Assert.Equal(codepoint, RL.GetGlyphInfo(host.Renderer.Font, codepoint).Value);
        // drawing and measuring text outside the atlas does not fail
        Assert.True(host.Renderer.MeasureText("€ü漢", 32).X > 0);
    }
}
