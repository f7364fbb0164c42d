/*
 * Turns code into a complete interface tree with no scene or layout asset behind it. Small helpers
 * create a rectangle, then put an image, a text or a button on it. Larger builders combine these
 * into windows and store the parts that change at run time in fields of the component that drives
 * them. Children draw in the order they are created, so the order of calls sets what covers what,
 * and images that catch presses block whatever lies beneath them. UIManager gets its references
 * here, and its back-key handling later reads the same panels, popup and dialogs to find the
 * topmost open window.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Builds the game's interface objects in a canvas laid out for a 1080 x 1920 portrait screen: the UI manager
/// with its panels, counter, options menu, popup, curtain, privacy view and review dialog; the upgrade buttons;
/// the banner panel. Objects are assembled inactive and switched on when every reference is set, so their
/// components wake up complete.
/// </summary>
public static class UIFactory
{
    public static readonly Color Navy = new(0.07f, 0.09f, 0.16f);
    public static readonly Color Panel = new(0.13f, 0.16f, 0.27f);
    /// <summary>
    /// The saturated colours come in pairs: the plain one is for a button face or header band, and
    /// the Shadow one for the darker shape that shows 10 to 14 units below it.
    /// </summary>
    public static readonly Color Blue = new(0.33f, 0.5f, 0.98f);
    public static readonly Color BlueShadow = new(0.22f, 0.33f, 0.72f);
    public static readonly Color Green = new(0.24f, 0.76f, 0.39f);
    public static readonly Color GreenShadow = new(0.13f, 0.52f, 0.25f);
    public static readonly Color Orange = new(1f, 0.56f, 0.12f);
    public static readonly Color OrangeShadow = new(0.78f, 0.36f, 0.05f);
    /// <summary>
    /// Black at 62% opacity, laid behind the level-end, popup, privacy and review cards. Those
    /// backdrops keep the default raycast setting, so they take presses as well as darken the view.
    /// </summary>
    public static readonly Color Dim = new(0f, 0f, 0f, 0.62f);

    /// <summary>
    /// Carried by the options backdrop, the tap-to-play box, the privacy view and the review
    /// window, whose presses must not also act on the field. A new full-screen cover with that need
    /// should carry it too.
    /// </summary>
    public const string BLACK_BG_TAG = "BlackBg";
    public const string COIN_ANIMATION_ID = "CoinIncrease";
    /// <summary>
    /// These three names pick the progress record of an upgrade button. Changing a value would
    /// point the button at a different record.
    /// </summary>
    public const string ADD_GUN_PROGRESS = "AddGunProgressData";
    public const string ADD_BALL_PROGRESS = "AddBallProgressData";
    public const string DROP_VALUE_PROGRESS = "DropValueProgressData";
    /// <summary>
    /// Multiplies the small options units: the 46-wide container becomes 128.8 canvas units wide,
    /// and its open height of 160 becomes 448.
    /// </summary>
    public const float OPTIONS_SCALE = 2.8f;
    public const float CURTAIN_SCALE = 1.8f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    // ---- building blocks -------------------------------------------------------------------

    /// <summary>A root screen canvas (1080 x 1920 reference) drawn at <paramref name="sortingOrder"/>.</summary>
    public static Canvas BuildCanvas(string name, int sortingOrder = 0)
    {
        var go = GameObject.Create<RectTransform>(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A UI rectangle under <paramref name="parent"/>.</summary>
    public static RectTransform Node(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 size, bool active = true)
    {
        // Size is added to the span between the anchors. With equal anchors it is the plain size,
        // while with stretched anchors it is a difference from the parent, so a width of -28 means
        // 28 units narrower than the parent and zero means an exact fit.
        var go = GameObject.Create<RectTransform>(name);
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = anchoredPosition;
        // Switching off happens before the caller adds components, so whatever is added to an
        // inactive node does not wake until the node, and everything above it, is active.
        if (!active) go.SetActive(false);
        return rt;
    }

    /// <summary>A rectangle centred on its parent's centre plus <paramref name="position"/>.</summary>
    public static RectTransform Box(string name, Transform parent, Vector2 position, Vector2 size, bool active = true) =>
        Node(name, parent, Centre, Centre, Centre, position, size, active);

    /// <summary>A rectangle covering its parent.</summary>
    public static RectTransform Fill(string name, Transform parent, bool active = true) =>
        Node(name, parent, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero, active);

    /// <summary>
    /// Images catch presses by default. Decoration must pass raycast false, or it would take the
    /// press from the button it lies on. A radius of half the shorter side gives a pill or a
    /// circle.
    /// </summary>
    public static Image AddImage(RectTransform rt, Color color, float radius = 0f, Sprite? sprite = null, bool raycast = true)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.roundedRadius = radius;
        image.sprite = sprite;
        image.raycastTarget = raycast;
        return image;
    }

    public static Text AddText(RectTransform rt, string text, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        // Text lets presses through, so a caption never blocks the button face under it. A button
        // made of text alone therefore needs an image as its press area.
        label.raycastTarget = false;
        return label;
    }

    public static Text Label(string name, Transform parent, Vector2 position, Vector2 size, string text, float fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter) =>
        AddText(Box(name, parent, position, size), text, fontSize, color, alignment);

    /// <summary>A rounded button with a darker lip under it and an optional caption.</summary>
    public static Button RoundButton(string name, Transform parent, Vector2 position, Vector2 size, Color color, Color lip,
        string? caption, float fontSize, Action? onClick)
    {
        // The root holds the Button but no image of its own. Presses land on the Face child, and
        // callers that need their own content look up "Face" and "Lip" by name, so renaming either
        // one breaks those lookups.
        var root = Box(name, parent, position, size);
        // The corner follows the shorter side: a 640 x 160 button gets a radius of 48, a 330 x 210
        // one gets 63.
        float radius = MathF.Min(size.X, size.Y) * 0.3f;
        // The lip has the full size of the button but sits 10 units lower. It is created before
        // the face, which hides all of it except that bottom strip.
        var lipRect = Node("Lip", root, Vector2.Zero, Vector2.One, Centre, new Vector2(0, -10), Vector2.Zero);
        AddImage(lipRect, lip, radius, raycast: false);
        var face = Fill("Face", root);
        var image = AddImage(face, color, radius);
        var button = root.gameObject.AddComponent<Button>();
        // Press and disabled tints go to the face image, so the lip keeps its own colour.
        button.targetGraphic = image;
        // Null means the caller lays out its own content on the face, in which case the font size
        // is not used.
        if (caption is not null)
            AddText(Fill("Caption", face), caption, fontSize, Color.white);
        // With null the button is left without a listener, for the component that receives it to
        // connect.
        if (onClick is not null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A spinning loading ring (unscaled time, so it turns during pauses too).</summary>
    public static Image Spinner(string name, Transform parent, Vector2 position, float size, Color color) =>
        AddSpinner(Box(name, parent, position, new Vector2(size, size)), color, 0.68f);

    /// <summary>Turns <paramref name="rt"/> into a spinning loading ring whose hole is <paramref name="innerRatio"/> of its size.</summary>
    private static Image AddSpinner(RectTransform rt, Color color, float innerRatio)
    {
        var ring = AddImage(rt, color, raycast: false);
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        // The arc covers 0.72 of the circle, about 259 degrees. The gap is what makes the turning
        // visible.
        ring.fillAmount = 0.72f;
        ring.radialInnerRatio = innerRatio;
        var spin = rt.gameObject.AddComponent<TweenAnimation>();
        spin.autoPlay = true;
        spin.unscaled = true;
        // One full turn a second without end. Linear easing keeps the speed equal across the
        // joins, where another ease would make the ring hesitate once per turn.
        spin.factory = a => a.transform.DoRotateZBy(-360f, 1f).SetEase(Ease.Linear).SetLoops(-1);
        return ring;
    }

    /// <summary>A colour scheme for a popup offer.</summary>
    public static PopUpInfo PopUpInfo(string offerText, string claimText, string extraInfo, Sprite? icon = null) => new()
    {
        iconSprite = icon,
        offerText = offerText,
        claimText = claimText,
        extraInfo = extraInfo,
        bg = Panel,
        upperSide = Blue,
        upperSideShadow = BlueShadow,
    };

    // ---- the UI manager ------------------------------------------------------------------

    /// <summary>
    /// The UI manager with everything it drives, under <paramref name="canvas"/>: the five panels, the coin
    /// counter (top centre), the options menu (top left) with its dark backdrop, the reward popup, the privacy
    /// view, the review dialog and the scene curtain (drawn last, over everything).
    /// </summary>
    public static UIManager BuildUIManager(Canvas canvas)
    {
        // The root stays inactive until the end. UIManager is added first because the builders
        // below attach its methods as listeners and fill its fields, and it must not wake with
        // those still unset.
        var root = Fill("UIManager", canvas.transform, active: false);
        var ui = root.gameObject.AddComponent<UIManager>();

        var panels = Fill("Panels", root);
        ui.UIPanelsDictionary.Add(PanelNames.MainMenu, new UIPanelAndSetup(BuildMainMenu(panels).gameObject));
        var inGame = Fill("InGame", panels, active: false);
        ui.UIPanelsDictionary.Add(PanelNames.InGame, new UIPanelAndSetup(inGame.gameObject));
        // The win panel also registers ui.SetupGameWon, which the other panels have no counterpart
        // for.
        ui.UIPanelsDictionary.Add(PanelNames.GameWin, new UIPanelAndSetup(BuildLevelEndPanel(panels, ui, true).gameObject, ui.SetupGameWon));
        ui.UIPanelsDictionary.Add(PanelNames.GameLose, new UIPanelAndSetup(BuildLevelEndPanel(panels, ui, false).gameObject));

        BuildCoinCounter(root, ui);
        BuildOptions(root, ui);
        BuildPopUp(root, ui);

        // The loading screen covers the counter and the options while the first scene loads.
        var loadingScreen = BuildLoadingScreen(root);
        // The parent is the root and not the Panels rectangle, since everything inside Panels
        // draws beneath the counter and options created after it. While this panel is shown,
        // OnBackPressed ignores the back key.
        ui.UIPanelsDictionary.Add(PanelNames.LoadingScreen, new UIPanelAndSetup(loadingScreen.gameObject));

        var privacy = BuildPrivacyView(root);
        // OnBackPressed and CoversField read this field and reviewDialog to see whether either
        // window is open. Left unset, the window would be treated as closed.
        ui.privacySettingsView = privacy;
        ui.reviewDialog = BuildReviewDialog(root);
        BuildCurtain(root, ui);

        // Activation comes after the last reference is assigned. A builder call added below this
        // line would work on a manager that is already awake.
        root.gameObject.SetActive(true);
        return ui;
    }

    private static RectTransform BuildLoadingScreen(Transform parent)
    {
        var panel = Fill("LoadingScreen", parent, active: false);
        // Opaque and press-catching, so nothing behind the loading screen can be seen or tapped.
        AddImage(panel, Navy);
        var glow = Box("Glow", panel, new Vector2(0, 260), new Vector2(900, 900));
        AddImage(glow, new Color(0.2f, 0.3f, 0.7f, 0.1f), 450, raycast: false);
        Ball(panel, new Vector2(-330, 560), 70, new Color(1f, 0.42f, 0.35f));
        Ball(panel, new Vector2(300, 640), 54, UISprites.Gold);
        Ball(panel, new Vector2(360, 430), 40, new Color(0.4f, 0.85f, 0.55f));
        Label("Title", panel, new Vector2(0, 240), new Vector2(1000, 200), "BALLISTIC", 150, UISprites.Gold);
        Label("Subtitle", panel, new Vector2(0, 110), new Vector2(1000, 80), "IDLE  ARCADE", 46, new Color(0.75f, 0.82f, 1f));
        Spinner("Spinner", panel, new Vector2(0, -260), 150, Blue);
        Label("Loading", panel, new Vector2(0, -400), new Vector2(600, 70), "LOADING", 42, new Color(1, 1, 1, 0.7f));
        return panel;
    }

    private static void Ball(Transform parent, Vector2 position, float radius, Color color)
    {
        // The box is twice the radius and the image is rounded by the radius, which gives a
        // circle. For radius 70 the box is 140 wide, and the highlight is a 42-wide circle moved
        // 21 left and 21 up.
        var rt = Box("Ball", parent, position, new Vector2(radius * 2, radius * 2));
        AddImage(rt, color, radius, raycast: false);
        var shine = Box("Shine", rt, new Vector2(-radius * 0.3f, radius * 0.3f), new Vector2(radius * 0.6f, radius * 0.6f));
        AddImage(shine, new Color(1, 1, 1, 0.45f), radius * 0.3f, raycast: false);
    }

    private static RectTransform BuildMainMenu(Transform parent)
    {
        // The panel has no image of its own, so presses outside the hint box pass through to what
        // lies beneath.
        var panel = Fill("MainMenu", parent, active: false);
        var hint = Box("TapToPlay", panel, new Vector2(0, -180), new Vector2(620, 130));
        // The box takes the press that starts play: like the options backdrop, it keeps the field under it out of it.
        hint.gameObject.tag = BLACK_BG_TAG;
        AddImage(hint, new Color(0, 0, 0, 0.35f), 65);
        AddText(Fill("Text", hint), "TAP TO PLAY", 72, new Color(1, 1, 1, 0.95f));
        var pulse = hint.gameObject.AddComponent<TweenAnimation>();
        pulse.autoPlay = true;
        // Yoyo plays every second pass backwards, so the box swells to 1.07 in 0.7 seconds and
        // shrinks back in another 0.7 without a jump.
        pulse.factory = a => a.transform.DoScale(1.07f, 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        return panel;
    }

    private static RectTransform BuildLevelEndPanel(Transform parent, UIManager ui, bool won)
    {
        // Both outcomes share the card, shadow and band. The flag picks the name, colour, title,
        // middle content, button and tween ids.
        var panel = Fill(won ? "GameWin" : "GameLose", parent, active: false);
        AddImage(panel, Dim);
        var card = Box("Card", panel, new Vector2(0, 60), new Vector2(820, 760));
        AddImage(Node("Shadow", card, Vector2.Zero, Vector2.One, Centre, new Vector2(0, -16), Vector2.Zero), new Color(0, 0, 0, 0.35f), 60, raycast: false);
        AddImage(Fill("Body", card), Panel, 60);
        // Anchored to the top edge across the full card width: the zero width adds nothing to the
        // parent's 820, and 200 is the height.
        var band = Node("Band", card, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 200));
        AddImage(band, won ? Green : new Color(0.9f, 0.33f, 0.33f), 60, raycast: false);
        AddText(Fill("Title", band), won ? "LEVEL COMPLETE!" : "LEVEL FAILED", 70, Color.white);
        if (won)
        {
            for (int i = 0; i < 3; i++)
            {
                // Index 0, 1, 2 gives x of -190, 0, 190. The middle star is raised to 90 and is
                // 190 wide, while the outer two sit at 60 and are 150 wide.
                var star = Box("Star", card, new Vector2((i - 1) * 190, i == 1 ? 90 : 60), new Vector2(i == 1 ? 190 : 150, i == 1 ? 190 : 150));
                AddImage(star, Color.white, sprite: UISprites.Star(true), raycast: false);
            }
            // Uses the same handler that the back key calls while the win panel is shown, so both
            // ways out behave alike.
            RoundButton("NoThanks", card, new Vector2(0, -250), new Vector2(520, 140), Green, GreenShadow, "NO THANKS", 56, ui.OnNoThanksClicked);
        }
        else
        {
            Label("Message", card, new Vector2(0, 60), new Vector2(700, 200), "Give it another go!", 54, new Color(0.8f, 0.85f, 1f));
            RoundButton("Retry", card, new Vector2(0, -250), new Vector2(520, 140), Orange, OrangeShadow, "RETRY", 60,
                () => GameManager.Instance?.RetryLevel());
        }
        // Two tween components share the card and are told apart by id, so the ids must match the
        // names used to play them.
        var open = card.gameObject.AddComponent<TweenAnimation>();
        open.id = won ? TweenIDs.GAME_WON_OPEN : TweenIDs.GAME_LOSE_OPEN;
        // Starting from zero makes each opening begin hidden, even after a close has left the card
        // at scale zero. OutBack grows slightly past full size before settling.
        open.factory = a => a.transform.DoScale(1f, 0.5f).From(Vector3.Zero).SetEase(Ease.OutBack);
        var close = card.gameObject.AddComponent<TweenAnimation>();
        close.id = won ? TweenIDs.GAME_WON_CLOSE : TweenIDs.GAME_LOSE_CLOSE;
        close.factory = a => a.transform.DoScale(0f, 0.3f).From(Vector3.One).SetEase(Ease.InBack);
        return panel;
    }

    private static void BuildCoinCounter(Transform parent, UIManager ui)
    {
        var pill = Node("CoinCounter", parent, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(440, 116));
        AddImage(pill, new Color(0.05f, 0.07f, 0.13f, 0.78f), 58, raycast: false);
        pill.gameObject.AddComponent<SafeAreaTopInset>();
        var coin = Node("CoinIcon", pill, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(92, 92));
        AddImage(coin, Color.white, sprite: UISprites.Coin(), raycast: false);
        // Stretched to the pill's 440 less 130, so 310 wide, then moved 50 right. It starts 115
        // units from the pill's left edge, 9 clear of the coin, which ends at 106.
        var textRect = Node("CoinText", pill, Vector2.Zero, Vector2.One, Centre, new Vector2(50, 0), new Vector2(-130, 0));
        var text = AddText(textRect, "0", 66, Color.white);
        var bump = textRect.gameObject.AddComponent<TweenAnimation>();
        bump.id = COIN_ANIMATION_ID;
        // A swell of 0.08 seconds and a return of 0.14. The first step starts from the current
        // scale, so a replay in mid-bump continues smoothly, and the last step brings the text
        // back to exactly 1.
        bump.factory = a => Tweens.Sequence()
            .Append(a.transform.DoScale(1.18f, 0.08f).SetEase(Ease.OutQuad))
            .Append(a.transform.DoScale(1f, 0.14f).SetEase(Ease.OutBack))
            .SetTarget(a.transform);
        ui.coinText = text;
    }

    private static void BuildOptions(Transform parent, UIManager ui)
    {
        // Created before the container, so the darkening lies under the menu and over the panels
        // and coin counter.
        var backdrop = Fill("BlackBg", parent, active: false);
        backdrop.gameObject.tag = BLACK_BG_TAG;
        AddImage(backdrop, new Color(0, 0, 0, 0.5f));
        // A press anywhere on the backdrop runs the same toggle as the gear, which closes the open
        // menu.
        backdrop.gameObject.AddComponent<Button>().onClick.AddListener(ui.OnOptionsClicked);
        ui.bgDarkButton = backdrop.gameObject;
        ShortcutList.Build(backdrop);

        // The container works in small units (closed 45 high, open 160) scaled up to screen size.
        var container = Node("OptionsContainer", parent, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1),
            new Vector2(36, -40), new Vector2(46, UIManager.OPTIONS_CLOSED_HEIGHT));
        // The pivot is the top left corner, so scaling grows the menu right and down from there.
        // The offset (36, -40) is in the parent's units and is not scaled.
        container.localScale = new Vector3(OPTIONS_SCALE, OPTIONS_SCALE, 1);
        container.gameObject.AddComponent<SafeAreaTopInset>();
        AddImage(container, new Color(0.05f, 0.07f, 0.13f, 0.78f), 20, raycast: false);
        ui.optionsContainer = container;

        // The gear spans 2.5 to 43.5 from the top, which fits inside the closed height of 45 and
        // so remains in view when the menu is folded.
        var gear = TopItem("Options", container, 2.5f, 41);
        AddImage(gear, Color.white, sprite: UISprites.Gear(new Color(0.05f, 0.07f, 0.13f)));
        gear.gameObject.AddComponent<Button>().onClick.AddListener(ui.OnOptionsClicked);

        // Four items under the gear in the open height: it may grow no further without reaching the offer column.
        ui.SoundOn = UISprites.Speaker(true);
        ui.SoundOff = UISprites.Speaker(false);
        // Items are 27 high and start every 28.5 units, leaving gaps of 1.5: 46, 74.5, 103 and
        // 131.5. The last ends at 158.5 of the open 160. The returned icon is kept beside its two
        // sprites so that it can be switched between them.
        ui.Sound = MenuItem("Sound", container, 46, ui.SoundOn, ui.ToggleSound, out var sound);
        ui.VibrationOn = UISprites.Phone(true);
        ui.VibrationOff = UISprites.Phone(false);
        ui.Vibration = MenuItem("Vibration", container, 74.5f, ui.VibrationOn, ui.ToggleVibration, out var vibration);
        ui.EffectsFull = UISprites.Sparkle(true);
        ui.EffectsReduced = UISprites.Sparkle(false);
        ui.Effects = MenuItem("Effects", container, 103, ui.EffectsFull, ui.ToggleEffects, out var effects);
        // Privacy has no on and off state, so its icon is not kept.
        MenuItem("Privacy", container, 131.5f, UISprites.Shield(), ui.OnPrivacyPolicyClicked, out var privacy);

        var reveal = container.gameObject.AddComponent<CollapsibleContent>();
        reveal.container = container;
        // Listed from top to bottom. The gear is left out because it belongs to the closed menu as
        // well.
        reveal.items.AddRange([sound, vibration, effects, privacy]);
    }

    /// <summary>A blue square of the options menu with its icon, pressed for <paramref name="click"/>; gives the icon.</summary>
    private static Image MenuItem(string name, Transform container, float top, Sprite icon, Action click, out RectTransform item)
    {
        // The square goes out through the parameter for the collapsing list, and the icon inside
        // it is the return value for sprite changes.
        item = TopItem(name, container, top, 27);
        AddImage(item, Blue, 8);
        var image = AddImage(Fill("Icon", item), Color.white, sprite: icon, raycast: false);
        item.gameObject.AddComponent<Button>().onClick.AddListener(click);
        return image;
    }

    /// <summary>
    /// The distance is measured down from the container's top edge to the item's top edge, hence
    /// the minus sign on y. The item is centred horizontally.
    /// </summary>
    private static RectTransform TopItem(string name, Transform container, float top, float size) =>
        Node(name, container, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -top), new Vector2(size, size));

    private static void BuildPopUp(Transform parent, UIManager ui)
    {
        var host = Fill("PopUp", parent, active: false);
        AddImage(host, Dim);
        // The host, with its backdrop, is what OnBackPressed and CoversField test for being
        // active. The PopUp component sits on the window inside it.
        ui.popUpParent = host.gameObject;

        var window = Box("Window", host, new Vector2(0, 40), new Vector2(880, 1100));
        AddImage(Node("Shadow", window, Vector2.Zero, Vector2.One, Centre, new Vector2(0, -18), Vector2.Zero), new Color(0, 0, 0, 0.4f), 64, raycast: false);
        var popUp = window.gameObject.AddComponent<PopUp>();
        popUp.background = AddImage(Fill("Body", window), Panel, 64);

        // Same size as the band but 14 units lower and created first, so it shows as a strip under
        // the band.
        var shadow = Node("UpperSideShadow", window, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(0, 200));
        popUp.upperSideShadow = AddImage(shadow, BlueShadow, 64, raycast: false);
        var band = Node("UpperSide", window, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 200));
        popUp.upperSide = AddImage(band, Blue, 64, raycast: false);
        popUp.offerLabel = AddText(Fill("OfferText", band), "", 68, Color.white);

        var iconBack = Box("IconBack", window, new Vector2(0, 170), new Vector2(400, 400));
        AddImage(iconBack, new Color(1, 1, 1, 0.07f), 200, raycast: false);
        popUp.icon = AddImage(Box("Icon", window, new Vector2(0, 170), new Vector2(340, 340)), Color.white, raycast: false);

        var level = Box("Level", window, new Vector2(200, 20), new Vector2(190, 80));
        AddImage(level, UISprites.Gold, 40, raycast: false);
        popUp.popUpLevel = AddText(level, "", 46, Navy);

        var multiply = Box("MultiplyReward", window, new Vector2(-230, 330), new Vector2(170, 100));
        // The quaternion takes radians, so 12 degrees becomes about 0.209. A positive angle about
        // Z tilts the badge counterclockwise.
        multiply.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 12f * MathF.PI / 180f);
        AddImage(multiply, new Color(0.92f, 0.26f, 0.4f), 30, raycast: false);
        AddText(multiply, "x3", 60, Color.white);
        popUp.multiplyReward = multiply.gameObject;

        popUp.extraInfoLabel = Label("ExtraInfo", window, new Vector2(0, -110), new Vector2(800, 100), "", 62, UISprites.Gold);

        // No caption is passed, because the claim text needs its own rectangle, shifted right to
        // leave room for the ad badge on the left.
        var claim = RoundButton("Claim", window, new Vector2(0, -290), new Vector2(640, 160), Green, GreenShadow, null, 0, popUp.OnClaimClick);
        var face = claim.transform.Find("Face")!;
        popUp.claimLabel = AddText(Node("ClaimText", face, Vector2.Zero, Vector2.One, Centre, new Vector2(50, 0), new Vector2(-140, 0)), "", 64, Color.white);
        var ad = Node("AdImage", face, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(100, 100));
        AddImage(ad, Color.white, sprite: UISprites.AdBadge(), raycast: false);
        popUp.adImage = ad.gameObject;
        // Centred at x 90, the same spot as the middle of the ad badge (40 plus half of 100). The
        // central pivot is needed too, since the ring turns about it.
        var loading = Node("LoadingImage", face, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Centre, new Vector2(90, 0), new Vector2(80, 80));
        AddSpinner(loading, Color.white, 0.62f);
        popUp.loadingImage = loading.gameObject;

        var noThanks = Box("NoThanks", window, new Vector2(0, -460), new Vector2(480, 100));
        // The transparent image gives the button its press area. The text lets presses through, so
        // without this image nothing here would react.
        AddImage(noThanks, Color.clear);
        noThanks.gameObject.AddComponent<Button>().onClick.AddListener(popUp.OnNoThanksClick);
        popUp.noThanksLabel = AddText(Fill("Text", noThanks), "No thanks", 46, Color.white);

        ui.popUp = popUp;
    }

    private static PrivacySettingsView BuildPrivacyView(Transform parent)
    {
        var view = Fill("PrivacySettings", parent, active: false);
        view.gameObject.tag = BLACK_BG_TAG;
        AddImage(view, Dim);
        var card = Box("Card", view, Vector2.Zero, new Vector2(860, 860));
        AddImage(card, Panel, 56);
        var band = Node("Band", card, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 170));
        AddImage(band, Blue, 56, raycast: false);
        AddImage(Box("Shield", band, new Vector2(-330, 0), new Vector2(100, 100)), Color.white, sprite: UISprites.Shield(), raycast: false);
        // Added while the view is inactive, so its labels and close button are set before it
        // wakes.
        var privacy = view.gameObject.AddComponent<PrivacySettingsView>();
        privacy.titleLabel = AddText(Node("Title", band, Vector2.Zero, Vector2.One, Centre, new Vector2(50, 0), new Vector2(-140, 0)), "", 58, Color.white);
        privacy.bodyLabel = Label("Body", card, new Vector2(0, 10), new Vector2(740, 460), "", 42, new Color(0.85f, 0.88f, 1f), TextAnchor.MiddleLeft);
        // No listener is attached here. The button is handed to the view through this field.
        privacy.closeButton = RoundButton("Close", card, new Vector2(0, -320), new Vector2(440, 130), Green, GreenShadow, "CLOSE", 54, null);
        return privacy;
    }

    private static ReviewDialog BuildReviewDialog(Transform parent)
    {
        // The component goes on the host and the visible part is the Window child, so the window
        // can be hidden without switching off the component itself.
        var host = Fill("ReviewDialog", parent);
        var window = Fill("Window", host);
        // Its dimmed backdrop keeps presses off the field while the dialog is open.
        window.gameObject.tag = BLACK_BG_TAG;
        AddImage(window, Dim);
        var card = Box("Card", window, Vector2.Zero, new Vector2(860, 700));
        AddImage(card, Color.white, 56);
        var dialog = host.gameObject.AddComponent<ReviewDialog>();
        dialog.window = window.gameObject;
        var dark = new Color(0.12f, 0.14f, 0.22f);
        dialog.titleLabel = Label("Title", card, new Vector2(0, 240), new Vector2(800, 100), ReviewDialog.TITLE, 62, dark);
        dialog.subtitleLabel = Label("Subtitle", card, new Vector2(0, 150), new Vector2(800, 70), ReviewDialog.SUBTITLE, 40, new Color(0.4f, 0.42f, 0.5f));
        dialog.starOn = UISprites.Star(true);
        var off = UISprites.Star(false);
        dialog.starOff = off;
        var stars = new Image[5];
        for (int i = 0; i < 5; i++)
        {
            // Positions run -280, -140, 0, 140, 280, leaving 16 units between stars 124 wide.
            // Array index 0 is the leftmost star, named Star1, and all five begin with the unlit
            // sprite.
            var star = Box("Star" + (i + 1), card, new Vector2((i - 2) * 140, 10), new Vector2(124, 124));
            stars[i] = AddImage(star, Color.white, sprite: off);
            // The star image keeps its raycast setting because it is the press area of this
            // button.
            star.gameObject.AddComponent<Button>();
        }
        dialog.stars = stars;
        dialog.notNowButton = RoundButton("NotNow", card, new Vector2(-190, -220), new Vector2(330, 130), new Color(0.6f, 0.63f, 0.7f), new Color(0.45f, 0.47f, 0.55f), "Not now", 50, null);
        dialog.rateButton = RoundButton("Rate", card, new Vector2(190, -220), new Vector2(330, 130), Green, GreenShadow, "Rate", 54, null);
        return dialog;
    }

    private static void BuildCurtain(Transform parent, UIManager ui)
    {
        // Scaled so that the 660-unit slides take the curtain fully off either side of a 1080-wide screen.
        var stage = Box("CurtainStage", parent, Vector2.Zero, new Vector2(Canvas.ReferenceWidth / CURTAIN_SCALE, Canvas.ReferenceHeight / CURTAIN_SCALE));
        // Inside the stage one unit is 1.8 canvas units. The 660 x 1160 curtain therefore measures
        // 1188 x 2088, enough to cover 1080 x 1920 when centred. Slid by 660 it moves 1188, so its
        // near edge stands at 594, past the screen's edge at 540.
        stage.localScale = new Vector3(CURTAIN_SCALE, CURTAIN_SCALE, 1);
        var curtain = Box("Curtain", stage, new Vector2(UIManager.CURTAIN_SLIDE, 0), new Vector2(660, 1160));
        AddImage(curtain, Navy);
        var edge = Node("Edge", curtain, Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(10, 0));
        AddImage(edge, UISprites.Gold, raycast: false);
        Label("Title", curtain, new Vector2(0, 20), new Vector2(600, 110), "BALLISTIC", 84, UISprites.Gold);
        // The manager receives the curtain and not the stage, so the positions it sets are in the
        // stage's scaled units.
        ui.sceneTransitionRectTransform = curtain;
    }

    // ---- upgrade buttons and banner ---------------------------------------------------------

    /// <summary>
    /// A purchase button ("NEW GUN", "DROP SPEED", "DROP VALUE") centred at <paramref name="anchoredPosition"/>
    /// in <paramref name="parent"/>: the paying button with icon, name, level and price, and the rewarded
    /// button with an ad badge laid over it (hidden until offered). Its progress record is named
    /// "AddGunProgressData" for "NEW GUN", "AddBallProgressData" for "DROP SPEED" (whose file it was when the
    /// drop buttons shared it) and "DropValueProgressData" for "DROP VALUE". The owner binds the taps.
    /// </summary>
    public static UpgradeButton BuildUpgradeButton(Transform parent, Vector2 anchoredPosition, string title, bool noRw = false)
    {
        var size = new Vector2(330, 210);
        var root = Box(title, parent, anchoredPosition, size, active: false);
        // The title is compared exactly and decides icons, level label and progress record. A
        // title other than these two gets the ball icons and the drop value record.
        bool gun = title == "NEW GUN";
        bool speed = title == "DROP SPEED";
        var sprites = new Sprite?[6];
        // Fills indexes 0 to 5. The first is the starting icon, and the second is the one shown in
        // the popup offer below.
        for (int i = 0; i < sprites.Length; i++) sprites[i] = gun ? UISprites.Gun(i) : UISprites.Ball(i, speed);

        var main = RoundButton("Button", root, Vector2.Zero, size, Green, GreenShadow, null, 0, null);
        // White leaves colours unchanged when tinted, so disabling the button does not recolour
        // its face. The AnimatorBoolLook below is given the parts whose look changes.
        main.disabledTint = Color.white;
        var face = main.transform.Find("Face")!;
        var lip = main.transform.Find("Lip")!;
        var icon = Node("Icon", face, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(12, -10), new Vector2(96, 96));
        var iconImage = AddImage(icon, Color.white, sprite: sprites[0], raycast: false);
        // Width is 330 less 116, so 214, moved 52 right. That starts it 110 units from the left,
        // just past the icon, which ends at 108.
        var name = AddText(Node("Name", face, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(52, -16), new Vector2(-116, 50)), title, 33, Color.white);
        var level = AddText(Node("Level", face, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(50, -68), new Vector2(-120, 40)), "", 30, new Color(1, 1, 1, 0.8f));
        // Anchored to the bottom edge, 14 units up and 82 high, so its top is 114 below the top of
        // the 210-high face, clear of the level line that ends at 108.
        var pricePill = Node("PricePill", face, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(-28, 82));
        AddImage(pricePill, new Color(0, 0, 0, 0.22f), 41, raycast: false);
        var price = AddText(Fill("Price", pricePill), "", 60, Color.white);

        // Same place and size as the paying button and created after it, so once active it covers
        // that button fully and takes its presses.
        var rw = RoundButton("RewardedButton", root, Vector2.Zero, size, Orange, OrangeShadow, null, 0, null);
        var rwFace = rw.transform.Find("Face")!;
        AddImage(Node("AdBadge", rwFace, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(18, 10), new Vector2(104, 104)), Color.white, sprite: UISprites.AdBadge(), raycast: false);
        AddText(Node("Free", rwFace, Vector2.Zero, Vector2.One, Centre, new Vector2(56, 22), new Vector2(-130, -60)), "FREE", 62, Color.white);
        AddText(Node("Title", rwFace, Vector2.Zero, Vector2.One, Centre, new Vector2(56, -56), new Vector2(-130, -150)), title, 30, new Color(1, 1, 1, 0.9f));
        rw.gameObject.SetActive(false);

        var animator = root.gameObject.AddComponent<Animator>();
        var look = main.gameObject.AddComponent<AnimatorBoolLook>();
        look.animator = animator;
        // The price and its pill are not in the list, so this look does not touch them.
        look.targets.AddRange([face.gameObject.GetComponent<Image>()!, lip.gameObject.GetComponent<Image>()!, iconImage, name, level]);

        var ub = root.gameObject.AddComponent<UpgradeButton>();
        ub.upgradeName = name;
        ub.upgradePrice = price;
        // A gun button shows no level: the field is null and the label is switched off, so code
        // using levelText has to allow for null.
        ub.levelText = gun ? null : level;
        if (gun) level.gameObject.SetActive(false);
        ub.button = main;
        ub.rewardedButton = rw;
        ub.animator = animator;
        ub.noRw = noRw;
        ub.iconImage = iconImage;
        ub.popUpSprites = sprites;
        ub.progress = new UpgradeButtonProgress { name = gun ? ADD_GUN_PROGRESS : speed ? ADD_BALL_PROGRESS : DROP_VALUE_PROGRESS };
        ub.popUpInfo = PopUpInfo(title + " ICON", "CLAIM", "A new look for the " + title + " button", sprites[1]);
        // Runs after the label and icon fields are assigned and before activation, so the button
        // first appears with its title and a price of "0" instead of blank text.
        ub.UpdateVisual(title, "0", 0);
        root.gameObject.SetActive(true);
        return ub;
    }

    /// <summary>The strip kept free for the banner ad at the bottom of <paramref name="canvas"/>, placed by its <see cref="BannerPlacer"/>.</summary>
    public static BannerPlacer BuildBannerPanel(Canvas canvas)
    {
        // Spans the full width along the bottom edge with a height of zero, so it takes up no room
        // until the placer gives it a size.
        var panel = Node("BannerPanel", canvas.transform, Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 0), active: false);
        AddImage(panel, new Color(0.04f, 0.05f, 0.09f, 0.9f), raycast: false);
        var placer = panel.gameObject.AddComponent<BannerPlacer>();
        // Switched on after the placer is attached, so the placer wakes on a panel that already
        // has its image and parent.
        panel.gameObject.SetActive(true);
        return placer;
    }
}
