using RColor = Raylib_cs.Color;

namespace Ballistic.Desktop.Tests;

/// <summary>A simulated phone in the real window: its cut-outs show and the top bar keeps clear of them.</summary>
public sealed partial class WindowTests
{
    [Theory]
    [InlineData("iPhoneX")]
    [InlineData("iPhoneXsMax")]
    [InlineData("Pixel3XL_LSL")]
    public void ASimulatedPhoneDrawsItsNotchAndTheTopBarMovesBelowIt(string device)
    {
        if (NoDisplay()) return;
        var plain = Shot("plain");
        var phone = Shot(device, "--sim-device", device);

        var black = new RColor(0, 0, 0, 255);
        Assert.False(Png.Near(plain[270, 4], black, 2), "the plain window is black at the top centre");
        Assert.True(Png.Near(phone[270, 4], black, 2), $"{device}: no notch at the top centre");
        Assert.True(Png.Near(phone[1, 1], black, 2) && Png.Near(phone[538, 958], black, 2), $"{device}: the corners are not rounded off");

        int plainTop = CoinTop(plain), phoneTop = CoinTop(phone);
        // The notch of the simulated phones reaches about 26 to 50 pixels down a 960-pixel view.
        Assert.True(phoneTop >= plainTop + 8, $"{device}: the coin counter stayed at y={phoneTop} (without the phone y={plainTop})");
        int notchBottom = 0;
        for (int y = 0; y < 120 && Png.Near(phone[270, y], black, 2); y++) notchBottom = y;
        Assert.True(phoneTop > notchBottom, $"{device}: the coin counter (y={phoneTop}) is under the notch (down to y={notchBottom})");
    }

    private Png Shot(string name, params string[] extra)
    {
        using var data = new TempFolder();
        var shot = data.File(name + ".png");
        using var game = GameProcess.Start(["--screenshot", shot, "--frames", "60", "--data-dir", data.Path, .. extra]);
        int code = game.WaitForExit(Limit);
        Assert.True(code == 0, $"{name}: exit {code}; stderr:\n{game.Errors}");
        return Png.Load(shot);
    }

    /// <summary>The highest row of the coin counter's gold coin, left of the counter's middle.</summary>
    private static int CoinTop(Png png)
    {
        for (int y = 0; y < 260; y++)
            for (int x = 160; x < 225; x++)
            {
                var c = png[x, y];
                if (c.R > 190 && c.G > 110 && c.G < 225 && c.B < 90) return y;
            }
        Assert.Fail("no coin counter found at the top of the window");
        return -1;
    }
}
