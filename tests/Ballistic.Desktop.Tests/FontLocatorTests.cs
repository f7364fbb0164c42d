using Ballistic.Engine.Raylib;

namespace Ballistic.Desktop.Tests;

/// <summary>The font comes from a known file where there is one (no program started), else from fontconfig.</summary>
public sealed class FontLocatorTests
{
    [Fact]
    public void KnownFileComesFirstThenFontconfig()
    {
        using var dir = new TempFolder();
        var there = Path.Combine(dir.Path, "there.ttf");
        File.WriteAllBytes(there, [0]);
        var missing = Path.Combine(dir.Path, "missing.ttf");
        int asked = 0;
        string? Fontconfig()
        {
            asked++;
            return "/from/fontconfig.ttf";
        }

        Assert.Equal(there, FontLocator.Find([missing, there], Fontconfig));
        Assert.Equal(0, asked);
        Assert.Equal("/from/fontconfig.ttf", FontLocator.Find([missing], Fontconfig));
        Assert.Equal(1, asked);
    }
}
