/*
 * Confirms a map change with the player, then hides the switch behind a coloured curtain.
 * AskNextMap opens the dialog with its price, text and preview, and ConfirmNextMap closes it and
 * starts the fade. From then on UpdateDialog, run from Update, does the work: it calls
 * GoToNextLevel once the curtain is opaque, fades the curtain out, and times the banner and map
 * label. The active state of the dialog, curtain and banner objects doubles as the record of which
 * stage is running.
 */
using System.Numerics;
using Ballistic.Engine;
using Ballistic.Game.Scenes;

namespace Ballistic.Game;

public sealed partial class GameFeel
{
    public const float FADE_IN_SECONDS = 0.3f;
    public const float FADE_OUT_SECONDS = 0.6f;
    public const float BANNER_SECONDS = 1.8f;
    public const string MAP_PREFIX = "MAP ";
    public const string RESET_TEXT = "Your guns and cells are reset.";
    public const string CARRY_TEXT = "Locked areas and boosts carry over.";
    public const string CARRY_TEXT_TUTORIAL = "Locked areas and boosts carry over; the tutorial ends.";
    public const int PREVIEW_CELLS = 40;

    public RectTransform? dialog;
    public Text? dialogTitle;
    public Text? dialogBody;
    public Text? dialogPrice;
    public Button? dialogGo;
    public Button? dialogCancel;
    public RectTransform? preview;
    public Image? previewTop;
    public Image? previewBottom;
    public Image? previewField;
    public Image?[] previewCells = [];
    public Image? curtain;
    public RectTransform? banner;
    public Text? bannerText;
    public Text? mapLabel;

    /// <summary>
    /// Unscaled time the fade began. Negative infinity makes a curtain that starts out active count
    /// as finished, so the first update hides it.
    /// </summary>
    private float _transitionAt = float.NegativeInfinity;
    /// <summary>
    /// True from the confirm until the switch, so one fade calls GoToNextLevel only once.
    /// </summary>
    private bool _switchPending;
    private float _bannerAt = float.NegativeInfinity;
    /// <summary>
    /// -1 matches no map index, so the first refresh writes the label.
    /// </summary>
    private int _shownMap = -1;
    private Color _curtainColour;

    public bool IsDialogOpen => dialog is not null && dialog.gameObject.activeSelf;

    /// <summary>The fade to the next map runs (the map switches halfway).</summary>
    public bool IsTransitioning => curtain is not null && curtain.gameObject.activeSelf;

    public bool IsBannerShowing => banner is not null && banner.gameObject.activeSelf;

    /// <summary>
    /// "NEXT MAP" pressed: with effects on, the dialog asks first (nothing is paid yet); without them the map
    /// changes at once, as before.
    /// </summary>
    public static void AskNextMap(LevelLoader loader)
    {
        if (!IsOn || Instance!.dialog is null)
        {
            loader.GoToNextLevel();
            return;
        }
        Instance.OpenDialog(loader);
    }

    private void OpenDialog(LevelLoader loader)
    {
        // Refusing during a transition keeps a second purchase from being offered before the
        // current fade ends.
        if (!loader.HasNextMapOffer || IsTransitioning) return;
        int next = loader.MapIndex + 1;
        HideCaption();
        HideCard();
        // Map indexes are zero-based but shown from one: with MapIndex 0, next is 1 and the title
        // reads "MAP 2".
        if (dialogTitle is not null) dialogTitle.text = MAP_PREFIX + (next + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        bool tutorial = TutorialManager.Instance is { } tm && Exists(tm) && !tm.IsTutorialOver;
        if (dialogBody is not null) dialogBody.text = RESET_TEXT + "\n" + (tutorial ? CARRY_TEXT_TUTORIAL : CARRY_TEXT);
        if (dialogPrice is not null) dialogPrice.text = LevelLoader.PRICE_PREFIX + Utility.FormatBigNumbers(loader.Price, false);
        DrawPreview(loader, next);
        dialog!.gameObject.SetActive(true);
        Punch(dialog, 0.12f, 0.3f);
    }

    /// <summary>The new map drawn small: its sky from top to bottom, its field tint, and its cells where they stand.</summary>
    private void DrawPreview(LevelLoader loader, int map)
    {
        var skies = loader.skyboxes;
        if (skies.Length > 0)
        {
            // Skies repeat when there are more maps than skies: with 5 skies, map 7 uses sky 2.
            var sky = skies[map % skies.Length];
            if (previewTop is not null) previewTop.color = sky.top;
            if (previewBottom is not null) previewBottom.color = sky.bottom;
            if (previewField is not null) previewField.color = sky.field;
            // Kept for the fade, and set before the preview check below so the curtain gets its
            // colour even without a preview.
            _curtainColour = sky.top;
        }
        var levels = loader.levels.levels;
        // A map past the last level has no cell list, so its preview hides all the markers.
        var cells = map < levels.Length ? levels[map].cells : [];
        if (preview is null) return;
        var size = preview.rect.size;
        // Preview units per world unit. On a preview 200 wide, a cell at half of ViewHalfWidth
        // lands 50 from the anchor.
        float sx = size.X / (FieldLayout.ViewHalfWidth * 2f), sy = size.Y / (FieldLayout.CameraHalfHeight * 2f);
        for (int i = 0; i < previewCells.Length; i++)
        {
            var img = previewCells[i];
            if (img is null) continue;
            bool shown = i < cells.Length;
            if (img.gameObject.activeSelf != shown) img.gameObject.SetActive(shown);
            if (shown) img.rectTransform.anchoredPosition = new Vector2(cells[i].posX * sx, cells[i].posY * sy);
        }
    }

    /// <summary>The dialog's "GO": the fade through the new sky starts; the map is bought when the screen is covered.</summary>
    public void ConfirmNextMap()
    {
        // The dialog is closed just below, so a second press stops here and cannot restart the
        // fade.
        if (!IsDialogOpen) return;
        dialog!.gameObject.SetActive(false);
        if (curtain is null)
        {
            LevelLoader.Instance?.GoToNextLevel();
            return;
        }
        curtain.color = _curtainColour.WithAlpha(0f);
        // The curtain takes the presses while it closes, before the map has switched.
        curtain.raycastTarget = true;
        curtain.gameObject.SetActive(true);
        _transitionAt = Time.unscaledTime;
        _switchPending = true;
    }

    public void CancelNextMap()
    {
        if (dialog is not null) dialog.gameObject.SetActive(false);
    }

    private void UpdateDialog(float now)
    {
        if (IsTransitioning)
        {
            float t = now - _transitionAt;
            // This runs before the hiding check below, so one long frame that skips the whole fade
            // still switches the map.
            if (_switchPending && t >= FADE_IN_SECONDS)
            {
                _switchPending = false;
                // The map number is compared around the call because the banner should announce
                // only a real change; if it stays the same, the curtain just fades out again.
                int before = GameManager.Instance?.map ?? 0;
                LevelLoader.Instance?.GoToNextLevel();
                if ((GameManager.Instance?.map ?? 0) != before) ShowBanner(now);
                curtain!.raycastTarget = false; // the new map takes presses while it fades in
            }
            // Opacity climbs to 1 at 0.3 s and falls to 0 at 0.9 s: t = 0.15 gives 0.5, and t =
            // 0.6 gives 1 - 0.3 / 0.6 = 0.5.
            float alpha = t < FADE_IN_SECONDS ? t / FADE_IN_SECONDS : 1f - (t - FADE_IN_SECONDS) / FADE_OUT_SECONDS;
            if (t >= FADE_IN_SECONDS + FADE_OUT_SECONDS) curtain!.gameObject.SetActive(false);
            else curtain!.color = _curtainColour.WithAlpha(Math.Clamp(alpha, 0f, 1f));
        }
        // The banner's time starts at the switch, under the full curtain, so about 1.2 of its 1.8
        // seconds remain after the fade-out.
        if (IsBannerShowing && now - _bannerAt >= BANNER_SECONDS) banner!.gameObject.SetActive(false);
        RefreshMapLabel();
    }

    private void ShowBanner(float now)
    {
        if (banner is null) return;
        if (bannerText is not null) bannerText.text = MAP_PREFIX + ((LevelLoader.Instance?.MapIndex ?? 0) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        banner.gameObject.SetActive(true);
        Punch(banner, 0.3f, 0.4f);
        _bannerAt = now;
    }

    /// <summary>The top bar's map number, rewritten only when the map changes.</summary>
    private void RefreshMapLabel()
    {
        if (mapLabel is null) return;
        int map = LevelLoader.Instance?.MapIndex ?? 0;
        if (map == _shownMap) return;
        _shownMap = map;
        mapLabel.text = MAP_PREFIX + (map + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
