using System.Globalization;

namespace Ballistic.Engine.Raylib;

/// <summary>
/// Where the window was: its position and size as a normal window (also while full screen) and whether it was
/// full screen. Kept in the stored preferences and put back at the next start, clamped to the monitors there now.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string X_KEY = "WindowX";
    public const string Y_KEY = "WindowY";
    public const string WIDTH_KEY = "WindowWidth";
    public const string HEIGHT_KEY = "WindowHeight";
    public const string FULLSCREEN_KEY = "WindowFullscreen";

    /// <summary>The placement saved by an earlier run, or null when there is none (or it is unusable).</summary>
    public static WindowPlacement? Load()
    {
        if (!Prefs.HasKey(WIDTH_KEY) || !Prefs.HasKey(HEIGHT_KEY)) return null;
        int w = Prefs.GetInt(WIDTH_KEY), h = Prefs.GetInt(HEIGHT_KEY);
        if (w <= 0 || h <= 0)
        {
            Debug.LogWarning(string.Create(CultureInfo.InvariantCulture, $"The saved window size {w}x{h} cannot be used; the window opens at its default size."));
            return null;
        }
        return new WindowPlacement(Prefs.GetInt(X_KEY), Prefs.GetInt(Y_KEY), w, h, Prefs.GetInt(FULLSCREEN_KEY) == 1);
    }

    public void Save()
    {
        Prefs.SetInt(X_KEY, X);
        Prefs.SetInt(Y_KEY, Y);
        Prefs.SetInt(WIDTH_KEY, Width);
        Prefs.SetInt(HEIGHT_KEY, Height);
        Prefs.SetInt(FULLSCREEN_KEY, Fullscreen ? 1 : 0);
        Prefs.Save();
    }

    /// <summary>
    /// The placement made to fit the monitors there are now: on the monitor it mostly covers, no larger than that
    /// monitor (nor smaller than the minimum, unless the monitor is) and moved so that all of it lies on it; a window
    /// on no monitor at all (one unplugged since) is centred on the first. Without monitors it is kept as it is.
    /// </summary>
    public WindowPlacement Clamp(IReadOnlyList<MonitorArea> monitors, int minWidth, int minHeight)
    {
        if (monitors.Count == 0) return this;
        var home = monitors[0];
        long best = 0;
        foreach (var m in monitors)
        {
            long overlap = Overlap(m, X, Y, Width, Height);
            if (overlap > best) (best, home) = (overlap, m);
        }
        int w = Math.Min(Math.Max(Width, minWidth), home.Width);
        int h = Math.Min(Math.Max(Height, minHeight), home.Height);
        int x = best == 0 ? home.X + (home.Width - w) / 2 : Math.Clamp(X, home.X, home.X + home.Width - w);
        int y = best == 0 ? home.Y + (home.Height - h) / 2 : Math.Clamp(Y, home.Y, home.Y + home.Height - h);
        return this with { X = x, Y = y, Width = w, Height = h };
    }

    private static long Overlap(MonitorArea m, int x, int y, int w, int h)
    {
        long ow = Math.Min((long)x + w, (long)m.X + m.Width) - Math.Max(x, m.X);
        long oh = Math.Min((long)y + h, (long)m.Y + m.Height) - Math.Max(y, m.Y);
        return ow > 0 && oh > 0 ? ow * oh : 0;
    }
}
