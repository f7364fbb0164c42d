using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Picks the quality level by the machine's memory once before the first frame: below 6500 MB low, up to
/// 8499 MB medium, from 8500 MB high. Low and medium also turn off the main camera's post-processing and
/// shadows. Then 60 frames a second without vertical sync. Memory that cannot be read counts as medium, with
/// one warning.
/// </summary>
public sealed class QualitySettingsHellper : Component
{
    public enum Quality
    {
        low = 0,
        medium = 1,
        high = 2,
    }

    public const int MEDIUM_MEMORY_MB = 6500;
    public const int HIGH_MEMORY_MB = 8500;

    /// <summary>What the last run chose (for the scene and tests).</summary>
    public Quality chosen { get; private set; } = Quality.medium;

    public static Quality ChooseQuality(int memoryMb) =>
        memoryMb < MEDIUM_MEMORY_MB ? Quality.low : memoryMb < HIGH_MEMORY_MB ? Quality.medium : Quality.high;

    protected override void Start()
    {
        int memory = SystemInfo.systemMemorySize;
        if (memory <= 0)
        {
            Debug.LogWarning("The machine's memory could not be read; using medium quality.");
            chosen = Quality.medium;
        }
        else chosen = ChooseQuality(memory);

        if (chosen == Quality.high) QualitySettings.SetQualityLevel(2, true);
        else
        {
            if (Camera.main is { } cam)
            {
                cam.renderPostProcessing = false;
                cam.renderShadows = false;
            }
            QualitySettings.SetQualityLevel(chosen == Quality.low ? 0 : 1, true);
        }
        Application.targetFrameRate = 60;
        QualitySettings.vSyncCount = 0;
    }
}
