/*
 * Shows one first-meeting caption at a time, taken from the enabled sources in CaptionSource.Live.
 * While CaptionKey is set, UpdateCaptions only watches for a reason to hide; while it is null, it
 * polls for a source not yet marked seen and hands it to ShowCaption. Every now passed in must
 * come from the same clock, because the times are stored and subtracted.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

public sealed partial class GameFeel
{
    public const float CAPTION_SECONDS = 3.5f;
    public const float CAPTION_CHECK_SECONDS = 0.25f;

    public const string LOCKED_AREA = "LockedArea";
    public const string PAID_CELL = "PaidCell";
    public const string AD_CELL = "AdCell";
    public const string CLONE = "Clone";
    public const string MYSTERY_BOX = "MysteryBox";
    public const string RANDOM_GUN = "RandomGun";
    public const string BOOSTS = "Boosts";
    public const string SECOND_PIPE = "SecondPipe";

    public RectTransform? caption;
    public Text? captionText;

    private float _captionShownAt;
    private float _captionCheckedAt = float.NegativeInfinity;

    /// <summary>The key of the caption on screen, or null.</summary>
    public string? CaptionKey { get; private set; }

    public static bool CaptionSeen(string key) => Prefs.GetInt(CaptionSource.PREF_PREFIX + key, 0) == 1;

    private void StartCaptions() => HideCaption();

    private void UpdateCaptions(float now)
    {
        if (CaptionKey is not null)
        {
            // A caption never stays over a drag: the drag ends it.
            if (TurretMover.isMoving || now - _captionShownAt >= CAPTION_SECONDS || IsDialogOpen || IsTransitioning) HideCaption();
            return;
        }
        if (!Enabled || caption is null || now - _captionCheckedAt < CAPTION_CHECK_SECONDS) return;
        // Stamped before the blocking checks, so a blocked attempt also waits 0.25 before the
        // next.
        _captionCheckedAt = now;
        if (TurretMover.isMoving || IsDialogOpen || IsTransitioning || IsBannerShowing || IsCardShowing) return;
        if (UIManager.Instance is { isPopUpOpen: true } or { isOptionsOpen: true }) return;
        // The tutorial's hand has the player's attention first.
        if (TutorialManager.Instance is { IsTutorialOver: false }) return;
        var live = CaptionSource.Live;
        for (int i = 0; i < live.Count; i++)
        {
            var source = live[i];
            if (!Exists(source) || !source.gameObject.activeInHierarchy) continue;
            if (Prefs.GetInt(source.PrefKey, 0) == 1) continue;
            ShowCaption(source, now);
            return;
        }
    }

    private void ShowCaption(CaptionSource source, float now)
    {
        // Marked seen on showing, not on expiry, so a caption cut short by a drag does not return.
        Prefs.SetInt(source.PrefKey, 1);
        Prefs.Save();
        CaptionKey = source.key;
        _captionShownAt = now;
        if (captionText is not null) captionText.text = source.text;
        var c = caption!;
        c.gameObject.SetActive(true);
        // Above the thing, kept on screen.
        float scale = canvas is not null && canvas.scaleFactor > 0 ? canvas.scaleFactor : 1f;
        var at = source.ScreenPosition;
        float half = c.rect.width * scale / 2f;
        // The inner Max keeps the upper bound from dropping below the lower, where Math.Clamp
        // would throw: half 500 on a 900-pixel screen gives 508 for both, not 392.
        float x = Math.Clamp(at.X, half + 8f, MathF.Max(half + 8f, Screen.width - half - 8f));
        float y = at.Y + 120f * scale;
        // Too near the top, it flips below: at scale 1 and height 1920, a source at 1600 gives
        // 1720, above 1660, so y becomes 1480.
        if (y > Screen.height - 260f * scale) y = at.Y - 120f * scale;
        c.position = new Vector3(x, y, 0);
        Punch(c, 0.15f, 0.25f);
    }

    public void HideCaption()
    {
        CaptionKey = null;
        if (caption is not null && caption.gameObject.activeSelf) caption.gameObject.SetActive(false);
    }
}
