using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game.Scenes;

/// <summary>
/// The offers of the field: the timed boosts and the column of permanent offer buttons under the options
/// button (a boost's button, or its running timer in the same place, and the one-more-gun button).
/// </summary>
public static class OffersBuilder
{
    /// <summary>
    /// The column's centre: its left edge on the inner side of the field's wall, its top under the open options
    /// menu (also when a phone's notch moves the menu down).
    /// </summary>
    public static readonly Vector2 ColumnPosition = new(-430, 180);
    public const float ColumnHeight = 410f;
    public static readonly Vector2 ButtonSize = new(120, 120);

    /// <summary>The column of permanent buttons built last.</summary>
    public static RectTransform? Column { get; private set; }

    [ResetOnNewWorld]
    private static void ResetStatics() => Column = null;

    public static void Build(DevSceneButtons buttons)
    {
        var canvasRoot = buttons.NewGun.transform.parent!;
        var column = UIFactory.Box("PermaButtons", canvasRoot, ColumnPosition, new Vector2(ButtonSize.X, ColumnHeight));
        Column = column;
        var grid = column.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = ButtonSize;
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 1;
        grid.childAlignment = TextAnchor.UpperCenter;
        grid.spacing = PermaButtonsPositionHelper.NARROW_SPACING;

        var go = GameObject.CreateInactive("PromptsManager");
        var prompts = go.AddComponent<PromptsManager>();
        prompts.income = UIFactory.PopUpInfo("DOUBLE INCOME", "CLAIM", "Every ball pays twice", OfferSprites.DoubleIncome());
        prompts.fireRate = UIFactory.PopUpInfo("DOUBLE FIRE RATE", "CLAIM", "Every gun shoots twice as fast", OfferSprites.DoubleFireRate());
        prompts.permaIncomeButton = PermaButton("PermaIncome", column, OfferSprites.DoubleIncome(), prompts.ActivateDoubleIncome).gameObject;
        prompts.incomeRunningBadge = RunningBadge("IncomeRunning", column, OfferSprites.DoubleIncome(), doubleIncome: true);
        prompts.permaFireButton = PermaButton("PermaFire", column, OfferSprites.DoubleFireRate(), prompts.ActivateDoubleFireRate).gameObject;
        CaptionSource.Add(prompts.permaIncomeButton, GameFeel.BOOSTS, FeelCaptions.Boosts);
        CaptionSource.Add(prompts.permaFireButton, GameFeel.BOOSTS, FeelCaptions.Boosts);
        prompts.fireRunningBadge = RunningBadge("FireRunning", column, OfferSprites.DoubleFireRate(), doubleIncome: false);
        go.SetActive(true);

        var oneMore = BuildOneMoreGun(column);

        var spacing = column.gameObject.AddComponent<PermaButtonsPositionHelper>();
        spacing.gridLayoutGroup = grid;
        spacing.permaButtons = [prompts.permaIncomeButton, prompts.permaFireButton, oneMore.oneMoreGunPermaButton!.gameObject];
    }

    /// <summary>
    /// The one-more-gun offer and its permanent button: the offered level's gun, pictured as the merge row and the
    /// random gun button picture it, with its level.
    /// </summary>
    private static OneMorePromptsManager BuildOneMoreGun(Transform column)
    {
        var sprites = new Sprite?[Math.Max(TurretTable.Current.Count, GunsPalette.Level.Length)];
        for (int i = 0; i < sprites.Length; i++) sprites[i] = PlacementSprites.GunIcon(i, GunsPalette.ForLevel(i));
        var go = GameObject.CreateInactive("OneMorePromptsManager");
        var oneMore = go.AddComponent<OneMorePromptsManager>();
        oneMore.gunSprites = sprites;
        oneMore.oneMoreGunInfo = UIFactory.PopUpInfo("ONE MORE GUN", "CLAIM", "Get another gun for free", sprites[0]);
        var button = PermaButton("PermaOneMore", column, sprites[0]!, oneMore.OneMoreGunPermaButton);
        button.gameObject.AddComponent<PermaButtonIsOneMore>();
        oneMore.oneMoreGunPermaButton = button;
        go.SetActive(true);
        return oneMore;
    }

    /// <summary>
    /// A permanent offer button: its picture, a level label (hidden until a level is shown) and the ad-ready
    /// or ad-loading mark in its corner. Starts hidden.
    /// </summary>
    public static PermaButtonHelper PermaButton(string name, Transform column, Sprite icon, Action onClick)
    {
        var button = UIFactory.RoundButton(name, column, Vector2.Zero, ButtonSize, UIFactory.Blue, UIFactory.BlueShadow, null, 0, onClick);
        var root = (RectTransform)button.transform;
        root.gameObject.SetActive(false);
        var face = button.transform.Find("Face")!;
        var iconImage = UIFactory.AddImage(UIFactory.Node("Icon", face, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-24, -24)),
            Color.white, sprite: icon, raycast: false);

        // Inside the button's corner, so the label never stands over the wall beside the column.
        var level = UIFactory.Node("Level", face, new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(6, 6), new Vector2(62, 50));
        UIFactory.AddImage(level, new Color(0.1f, 0.12f, 0.2f, 0.9f), 20, raycast: false);
        var levelText = UIFactory.AddText(UIFactory.Fill("Text", level), "", 32, Color.white);
        level.gameObject.SetActive(false);

        var corner = new Vector2(1, 1);
        var ad = UIFactory.Node("AdMark", face, corner, corner, corner, new Vector2(14, 14), new Vector2(54, 54));
        UIFactory.AddImage(ad, Color.white, sprite: UISprites.AdBadge(), raycast: false);
        var loading = UIFactory.Spinner("Loading", face, Vector2.Zero, 40, Color.white);
        loading.rectTransform.anchorMin = loading.rectTransform.anchorMax = corner;
        loading.rectTransform.anchoredPosition = new Vector2(-10, -10);

        var checker = root.gameObject.AddComponent<PermaButtonAdChecker>();
        checker.adImage = ad.gameObject;
        checker.loadingImage = loading.gameObject;

        var helper = root.gameObject.AddComponent<PermaButtonHelper>();
        helper.iconImage = iconImage;
        helper.levelText = levelText;
        helper.level = level.gameObject;
        return helper;
    }

    /// <summary>The badge that takes a boost button's place while the boost runs: its picture and the time left.</summary>
    private static GameObject RunningBadge(string name, Transform column, Sprite icon, bool doubleIncome)
    {
        var root = UIFactory.Box(name, column, Vector2.Zero, ButtonSize, active: false);
        UIFactory.AddImage(root, new Color(0.1f, 0.5f, 0.28f, 0.95f), 38, raycast: false);
        UIFactory.AddImage(UIFactory.Node("Icon", root, new Vector2(0, 0.3f), Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-40, -16)),
            Color.white, sprite: icon, raycast: false);
        var label = UIFactory.AddText(UIFactory.Node("Time", root, Vector2.Zero, new Vector2(1, 0.36f), new Vector2(0.5f, 0), new Vector2(0, 4), Vector2.Zero),
            "", 32, Color.white);
        var timer = root.gameObject.AddComponent<BoostTimerLabel>();
        timer.label = label;
        timer.doubleIncome = doubleIncome;
        return root.gameObject;
    }
}
