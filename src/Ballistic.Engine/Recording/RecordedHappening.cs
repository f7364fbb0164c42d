namespace Ballistic.Engine;

/// <summary>
/// Something that reached the game between two frames, in the order it came: focus, pause and answers of the ad
/// network from outside its frame (a bot closing an ad). Those after the last frame come before the quit.
/// </summary>
public enum RecordedHappening : byte
{
    FocusLost = 1,
    FocusGained = 2,
    Paused = 3,
    Resumed = 4,
    AdFinished = 5,
    AdSkipped = 6,
    AdFailed = 7,
    AdClicked = 8,
    BannerClicked = 9,

    /// <summary>The game is told it quits (never stored: the recording ends there).</summary>
    Quitting = 10,
}
