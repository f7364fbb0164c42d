namespace Ballistic.Engine;

/// <summary>
/// The quality levels ("Low", "Medium", "High") and the frame pacing switches. Only the high level draws
/// shadows (with the camera's own switch). The window keeps its own frame cap at
/// <see cref="Application.targetFrameRate"/>; <see cref="vSyncCount"/> 0 means the frame rate is not tied to
/// the display. A new world goes back to "High", no vertical sync.
/// </summary>
public static class QualitySettings
{
    private static readonly string[] s_names = ["Low", "Medium", "High"];
    private static int s_level = 2;
    private static int s_vSync;

    [ResetOnNewWorld]
    internal static void Reset()
    {
        s_level = s_names.Length - 1;
        s_vSync = 0;
    }

    public static IReadOnlyList<string> names => s_names;

    /// <summary>Display refreshes per frame (0 to 4): 0 is off.</summary>
    public static int vSyncCount
    {
        get => s_vSync;
        set => s_vSync = Math.Clamp(value, 0, 4);
    }

    public static int GetQualityLevel() => s_level;

    /// <summary>Selects a level (clamped to the table, with a warning). Nothing here is expensive to switch, so it takes effect at once either way.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        int clamped = Math.Clamp(index, 0, s_names.Length - 1);
        if (clamped != index) Debug.LogWarning("Quality level " + index + " does not exist; using " + s_names[clamped] + ".");
        s_level = clamped;
    }

    /// <summary>Whether the current level draws shadows.</summary>
    public static bool shadows => s_level >= 2;
}
