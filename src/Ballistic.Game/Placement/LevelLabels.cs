namespace Ballistic.Game;

/// <summary>The "LVL" labels of gun levels (one-based on screen), built once per level so redraws allocate nothing.</summary>
public static class LevelLabels
{
    private static readonly Dictionary<int, string> s_labels = new();

    /// <summary>"LVL &lt;size=150%&gt;" followed by <paramref name="level"/> + 1.</summary>
    public static string Get(int level)
    {
        if (s_labels.TryGetValue(level, out var label)) return label;
        label = MergePlace.LVL_TEXT + (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        s_labels[level] = label;
        return label;
    }
}
