namespace Ballistic.Engine;

/// <summary>The listener of the current world: the global audio pause and master volume.</summary>
public static class AudioListener
{
    /// <summary>True holds every source where it is (nothing sounds); false lets them go on.</summary>
    public static bool pause
    {
        get => AudioSystem.Current.Paused;
        set => AudioSystem.Current.Paused = value;
    }

    public static float volume
    {
        get => AudioSystem.Current.Volume;
        set => AudioSystem.Current.Volume = value;
    }
}
