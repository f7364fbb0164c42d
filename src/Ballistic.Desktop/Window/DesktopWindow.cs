using Ballistic.Engine;
using Ballistic.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Ballistic.Desktop;

/// <summary>
/// The window's desktop habits around the host: the game's icon, the size and place (and full screen) the last run
/// left, and the background pause unless --no-pause-in-background. A screenshot run, or one with --window-size,
/// opens as asked and leaves the saved placement alone.
/// </summary>
internal static class DesktopWindow
{
    /// <summary>The size to open the window at: --window-size, else the saved one, else the default.</summary>
    public static (int width, int height) StartSize(CommandLine cl, WindowPlacement? saved)
    {
        if (cl.WindowSize is { } asked) return asked;
        if (UsesSavedPlacement(cl) && saved is { } s) return (Math.Max(s.Width, Letterbox.MinWindowWidth), Math.Max(s.Height, Letterbox.MinWindowHeight));
        return (RaylibHost.DefaultWidth, RaylibHost.DefaultHeight);
    }

    public static bool UsesSavedPlacement(CommandLine cl) => cl.WindowSize is null && cl.ScreenshotPath is null;

    /// <summary>Draws the icon on a worker (only the CPU side of raylib: no window needed), for <see cref="Prepare"/>.</summary>
    public static Task<Raylib_cs.Image[]> DrawIcon() => Task.Run(() => GameIcon.Draw(GameIcon.WindowSizes));

    public static void Prepare(RaylibHost host, CommandLine cl, WindowPlacement? saved, Task<Raylib_cs.Image[]> icon)
    {
        SetIcon(icon.GetAwaiter().GetResult());
        host.KeepPlayingInBackground = cl.KeepPlayingInBackground;
        if (!UsesSavedPlacement(cl)) return;
        host.RemembersPlacement = true;
        if (saved is { } s) host.Restore(s);
    }

    /// <summary>Lets go of an icon drawn for a window that did not open.</summary>
    public static void Discard(Task<Raylib_cs.Image[]>? icon)
    {
        if (icon is null) return;
        foreach (var image in icon.GetAwaiter().GetResult()) RL.UnloadImage(image);
    }

    private static void SetIcon(Raylib_cs.Image[] images)
    {
        try
        {
            RaylibHost.SetIcon(images);
        }
        finally
        {
            foreach (var image in images) RL.UnloadImage(image);
        }
    }
}
