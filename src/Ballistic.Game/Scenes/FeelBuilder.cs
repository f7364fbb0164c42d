/*
 * Creates the parts of the effects layer, mostly hidden or with empty text, and stores each one in
 * a GameFeel component, which does the showing later. The component's object stays inactive until
 * the parts and buttons are registered. Creation order matters because later siblings on a canvas
 * are drawn over earlier ones: the dialog covers the labels, the curtain covers the dialog and the
 * particles go over everything here. The purchase buttons belong to the field's canvas and are
 * only registered, not created.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game.Scenes;

/// <summary>
/// The field's effects layer: a canvas over the field's own with the new-best card, the first-time caption, the
/// rising purchase labels, the map number, the map banner, the next-map dialog with its preview, the fade
/// curtain and, last, the particle overlay; and the purchase buttons that pulse and shake.
/// </summary>
public static class FeelBuilder
{
    /// <summary>
    /// Lies between the field's canvas at 0 and the long-lived screen canvas at 10, so effects
    /// cover the field but not the panels and popups.
    /// </summary>
    public const int CanvasOrder = 8;
    public static readonly Color CardPanel = new(0.1f, 0.12f, 0.22f, 0.94f);
    public static readonly Color Gold = new(1f, 0.84f, 0.3f);
    /// <summary>
    /// Close to 9:16 upright; the dialog's scale factors are worked out from it, so a new size
    /// carries through to the small field.
    /// </summary>
    public static readonly Vector2 PreviewSize = new(300f, 533f);

    /// <summary>
    /// The loader may be null, in which case the next-map buttons are left out and the rest is
    /// built as usual.
    /// </summary>
    public static GameFeel Build(DevSceneButtons buttons, LevelLoader? loader)
    {
        var canvas = UIFactory.BuildCanvas("FeelCanvas", sortingOrder: CanvasOrder);
        var root = canvas.transform;
        var go = GameObject.CreateInactive("GameFeel");
        var feel = go.AddComponent<GameFeel>();
        feel.canvas = canvas;

        var risers = UIFactory.Fill("Risers", root);
        feel.riserRoot = risers;
        // Four labels are made up front, empty, and handed over for reuse.
        for (int i = 0; i < 4; i++)
        {
            var t = UIFactory.Label("Riser" + i, risers, Vector2.Zero, new Vector2(360, 70), "", 50, Color.white);
            // With markup off, any text is shown letter for letter.
            t.richText = false;
            feel.AddRiser(t);
        }

        BuildMapLabel(root, feel);
        BuildCard(root, feel);
        BuildCaption(root, feel);
        BuildBanner(root, feel);
        BuildDialog(root, feel);

        // Made inactive and after the dialog, so once switched on it hides the dialog as well.
        var curtain = UIFactory.Fill("Curtain", root, active: false);
        feel.curtain = UIFactory.AddImage(curtain, Color.black);

        var particles = UIFactory.Fill("Particles", root);
        feel.overlay = particles.gameObject.AddComponent<UIParticleOverlay>();

        // An upgrade button without an inner button is skipped. The upgrade button goes along with
        // its price colour, whereas the next-map button below has none and passes null and white.
        foreach (var b in new[] { buttons.NewGun, buttons.DropSpeed, buttons.DropValue })
            if (b.button is { } button) feel.AddPriceButton(button, (RectTransform)button.transform, b, b.priceColor);
        // The pattern covers a missing loader, a missing object and an object without a Button,
        // each of which just leaves the button out. The locked and payable forms are registered
        // separately because they get different treatment.
        if (loader?.secondLevelCantBeOpened is { } locked && locked.GetComponent<Button>() is { } lockedButton)
            feel.AddLockedButton(lockedButton, (RectTransform)locked.transform);
        if (loader?.secondLevelCanBeOpened is { } payable && payable.GetComponent<Button>() is { } payButton)
            feel.AddPriceButton(payButton, (RectTransform)payable.transform, null, Color.white);

        // Last, so GameFeel wakes with its parts and button lists complete.
        go.SetActive(true);
        return feel;
    }

    private static void BuildMapLabel(Transform root, GameFeel feel)
    {
        // Between the options and the coin counter, clear of "NEXT MAP" at the right.
        var pill = UIFactory.Node("MapNumber", root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 1), new Vector2(262, -58), new Vector2(150, 80));
        UIFactory.AddImage(pill, new Color(0.05f, 0.07f, 0.13f, 0.78f), 40, raycast: false);
        var text = UIFactory.AddText(UIFactory.Fill("Text", pill), "MAP 1", 36, Color.white);
        // Neither the pill nor its text takes presses, so the label cannot block a control beneath
        // it.
        text.raycastTarget = false;
        feel.mapLabel = text;
    }

    private static void BuildCard(Transform root, GameFeel feel)
    {
        var card = UIFactory.Box("NewBestCard", root, new Vector2(0, 380), new Vector2(760, 260), active: false);
        UIFactory.AddImage(card, CardPanel, 60, raycast: false);
        // Added before the model and centred on the same point, so it lies behind it. At 220
        // against 180 it shows 20 units on every side.
        UIFactory.AddImage(UIFactory.Box("Glow", card, new Vector2(-240, 0), new Vector2(220, 220)), new Color(1f, 0.84f, 0.3f, 0.25f), 110, raycast: false);
        feel.cardModel = UIFactory.AddImage(UIFactory.Box("Model", card, new Vector2(-240, 0), new Vector2(180, 180)), Color.white, raycast: false);
        var best = UIFactory.Label("Best", card, new Vector2(110, 60), new Vector2(480, 60), "NEW BEST!", 40, Gold);
        best.raycastTarget = false;
        feel.cardText = UIFactory.Label("Level", card, new Vector2(110, -20), new Vector2(500, 110), GameFeel.CARD_PREFIX + "1", 56, Color.white);
        feel.cardText.raycastTarget = false;
        feel.card = card;
    }

    private static void BuildCaption(Transform root, GameFeel feel)
    {
        var pill = UIFactory.Box("Caption", root, Vector2.Zero, new Vector2(900, 96), active: false);
        UIFactory.AddImage(pill, new Color(0.04f, 0.05f, 0.1f, 0.9f), 48, raycast: false);
        // Stretches with the pill but stays 40 narrower, leaving 20 free at each end.
        feel.captionText = UIFactory.AddText(UIFactory.Node("Text", pill, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-40, 0)), "", 34, Color.white);
        feel.captionText.raycastTarget = false;
        feel.caption = pill;
    }

    private static void BuildBanner(Transform root, GameFeel feel)
    {
        var banner = UIFactory.Box("MapBanner", root, new Vector2(0, 300), new Vector2(640, 180), active: false);
        UIFactory.AddImage(banner, CardPanel, 60, raycast: false);
        feel.bannerText = UIFactory.AddText(UIFactory.Fill("Text", banner), "MAP 2", 100, Gold);
        feel.bannerText.raycastTarget = false;
        feel.banner = banner;
    }

    private static void BuildDialog(Transform root, GameFeel feel)
    {
        var dialog = UIFactory.Fill("MapDialog", root, active: false);
        UIFactory.AddImage(dialog, UIFactory.Dim); // takes the presses under it
        var card = UIFactory.Box("Card", dialog, new Vector2(0, 60), new Vector2(860, 1180));
        UIFactory.AddImage(card, UIFactory.Panel, 60);
        feel.dialogTitle = UIFactory.Label("Title", card, new Vector2(0, 510), new Vector2(780, 110), "MAP 2", 84, Gold);

        var preview = UIFactory.Box("Preview", card, new Vector2(0, 170), PreviewSize);
        // The two halves are anchored to the preview's middle line and have no size of their own,
        // so they meet without a gap and follow any change of PreviewSize.
        var top = UIFactory.Node("Top", preview, new Vector2(0, 0.5f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        feel.previewTop = UIFactory.AddImage(top, Color.black, raycast: false);
        var bottom = UIFactory.Node("Bottom", preview, Vector2.Zero, new Vector2(1, 0.5f), new Vector2(0.5f, 0f), Vector2.Zero, Vector2.Zero);
        feel.previewBottom = UIFactory.AddImage(bottom, Color.black, raycast: false);
        // Canvas units per world unit, one for each axis. A view 10 wide and 20 high gives 30 and
        // 26.65, so a field 8 wide is drawn 240 wide.
        float sx = PreviewSize.X / (FieldLayout.ViewHalfWidth * 2f), sy = PreviewSize.Y / (FieldLayout.CameraHalfHeight * 2f);
        var fieldSize = new Vector2((FieldLayout.FieldRight - FieldLayout.FieldLeft) * sx, (FieldLayout.FieldTop - FieldLayout.CollectorBottom) * sy);
        // The preview's centre stands for world height 0, so the field is shifted by its own
        // middle, scaled. A field from -4 to 6 has its middle at 1 and moves up by 26.65.
        var field = UIFactory.Box("Field", preview, new Vector2(0, (FieldLayout.FieldTop + FieldLayout.CollectorBottom) / 2f * sy), fieldSize);
        feel.previewField = UIFactory.AddImage(field, Color.black, 12, raycast: false);
        var cells = new Image?[GameFeel.PREVIEW_CELLS];
        // Cells start hidden and stacked at the centre; the count comes from GameFeel, so its
        // loops and this array agree.
        for (int i = 0; i < cells.Length; i++)
            cells[i] = UIFactory.AddImage(UIFactory.Box("Cell" + i, preview, Vector2.Zero, new Vector2(22, 22), active: false), new Color(1, 1, 1, 0.55f), 5, raycast: false);
        feel.previewCells = cells;
        feel.preview = preview;

        feel.dialogBody = UIFactory.Label("Body", card, new Vector2(0, -200), new Vector2(780, 150), "", 36, new Color(0.85f, 0.89f, 1f));
        feel.dialogPrice = UIFactory.Label("Price", card, new Vector2(0, -320), new Vector2(700, 80), "", 62, Gold);
        // Markup is switched on here, unlike on the rising labels, so the price may carry tags.
        feel.dialogPrice.richText = true;
        // Both buttons call straight into GameFeel, which is why the component has to exist before
        // the dialog is built, even though its object is still inactive.
        feel.dialogCancel = UIFactory.RoundButton("NotNow", card, new Vector2(-200, -470), new Vector2(340, 130), PlacementLayout.NextMapGrey, PlacementLayout.NextMapGreyLip, "NOT NOW", 44, feel.CancelNextMap);
        feel.dialogGo = UIFactory.RoundButton("Go", card, new Vector2(200, -470), new Vector2(340, 130), UIFactory.Green, UIFactory.GreenShadow, "GO", 56, feel.ConfirmNextMap);
        feel.dialog = dialog;
    }
}
