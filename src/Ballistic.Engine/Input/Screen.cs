namespace Ballistic.Engine;

public enum ScreenOrientation
{
    Unknown = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
    AutoRotation = 5,
}

/// <summary>The game view of the world: its size in pixels, dots per inch, safe area and orientation.</summary>
public sealed class ScreenState
{
    public int width = 540;
    public int height = 960;
    public float dpi = 96f;
    /// <summary>Safe area in pixels, origin bottom-left; null means the whole screen (or <see cref="normalizedSafeArea"/>).</summary>
    public Rect? safeArea;
    /// <summary>
    /// A safe area as fractions of the screen (x, y, width, height), used when <see cref="safeArea"/> is null: a
    /// simulated phone's, which follows the view as the window is resized.
    /// </summary>
    public Rect? normalizedSafeArea;
    public ScreenOrientation autoRotationSetting = ScreenOrientation.AutoRotation;
    public int sleepTimeout = -2;

    /// <summary>The safe area in pixels, origin bottom-left.</summary>
    public Rect SafeArea
    {
        get
        {
            if (safeArea is { } r) return r;
            if (normalizedSafeArea is { } n) return new Rect(n.x * width, n.y * height, n.width * width, n.height * height);
            return new Rect(0, 0, width, height);
        }
    }
}

/// <summary>Screen facts of the current world.</summary>
public static class Screen
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;

    private static ScreenState S => World.Current.Screen;

    public static int width => S.width;
    public static int height => S.height;
    public static float dpi => S.dpi;
    public static Rect safeArea => S.SafeArea;
    public static ScreenOrientation orientation => S.width < S.height ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;
    public static int sleepTimeout { get => S.sleepTimeout; set => S.sleepTimeout = value; }
}
