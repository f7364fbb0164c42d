using System.Numerics;
using Ballistic.Engine;
using Ballistic.Game.Scenes;

namespace Ballistic.Game;

public sealed partial class GameFeel
{
    /// <summary>The best gun level (zero-based) a merge ever made, kept in the preferences.</summary>
    public const string BEST_LEVEL_KEY = "BestGunLevel";
    public const float CARD_SECONDS = 1.5f;
    public const string CARD_PREFIX = "NEW GUN LEVEL ";

    public RectTransform? card;
    public Text? cardText;
    public Image? cardModel;

    private Sprite?[] _cardIcons = [];
    private float _cardShownAt;

    /// <summary>The card is on screen.</summary>
    public bool IsCardShowing => card is not null && card.gameObject.activeSelf;

    /// <summary>How many cards were shown since the scene started.</summary>
    public int CardsShown { get; private set; }

    public int BestLevel => Prefs.GetInt(BEST_LEVEL_KEY, 0);

    private void StartMerge()
    {
        // A player from before the card starts from the best gun their record holds, so the next merge at or
        // under it shows nothing.
        if (!Prefs.HasKey(BEST_LEVEL_KEY))
        {
            int held = TurretManager.Instance?.turretGoWrapped.maxTurretLevel ?? 0;
            Prefs.SetInt(BEST_LEVEL_KEY, Math.Max(0, held));
        }
        int levels = Math.Max(TurretTable.Current.Count, 1);
        _cardIcons = new Sprite?[levels];
    }

    /// <summary>A field gun went up a level by a merge.</summary>
    public static void GunMerged(Turret gun)
    {
        if (!IsOn) return;
        var feel = Instance!;
        int level = gun.Level;
        var colour = GunsPalette.ForLevel(level);
        var at = ScreenOf(gun.transform.position);
        float units = feel.UnitsPerWorld();
        feel.Emit(ParticleBurstKind.Flash, at, at, new Color(1f, 1f, 1f, 0.75f), 1, GunsBuilder.PLATE_RADIUS * Turret.MODEL_SCALE * units, 0, PUNCH_SECONDS);
        feel.Emit(ParticleBurstKind.Burst, at, at, colour, 16, 1.5f * units, 0.11f * units, BURST_SECONDS);
        feel.Punch(gun.rotator);
        if (gun.levelLabel is not null) feel.Punch(gun.levelLabel.transform, 0.6f, PUNCH_SECONDS);
        feel.CheckBest(level);
    }

    /// <summary>A gun in the merge row went up a level by a merge.</summary>
    public static void PlaceMerged(MergePlace place)
    {
        if (!IsOn) return;
        var feel = Instance!;
        int level = place.data.level;
        var rt = place.transform as RectTransform;
        if (rt is null) return;
        var at = ScreenOf(rt);
        float size = rt.rect.height;
        feel.Emit(ParticleBurstKind.Flash, at, at, new Color(1f, 1f, 1f, 0.7f), 1, size * 0.5f, 0, PUNCH_SECONDS);
        feel.Emit(ParticleBurstKind.Burst, at, at, GunsPalette.ForLevel(level), 14, size * 0.9f, size * 0.07f, BURST_SECONDS);
        if (place.turretIcon is not null) feel.Punch(place.turretIcon.transform);
        if (place.lvlTxt is not null) feel.Punch(place.lvlTxt.transform, 0.6f, PUNCH_SECONDS);
        feel.CheckBest(level);
    }

    /// <summary>Shows the card for a level past the best one, and remembers it.</summary>
    private void CheckBest(int level)
    {
        if (level <= BestLevel) return;
        Prefs.SetInt(BEST_LEVEL_KEY, level);
        Prefs.Save();
        ShowCard(level);
    }

    private void ShowCard(int level)
    {
        if (card is null) return;
        if (cardText is not null) cardText.text = CARD_PREFIX + Turret.LevelText(level);
        if (cardModel is not null && _cardIcons.Length > 0)
        {
            int i = Math.Clamp(level, 0, _cardIcons.Length - 1);
            cardModel.sprite = _cardIcons[i] ??= PlacementSprites.GunIcon(i, GunsPalette.ForLevel(i));
        }
        card.gameObject.SetActive(true);
        card.localScale = Vector3.One;
        Punch(card, 0.3f, 0.35f);
        _cardShownAt = Time.unscaledTime;
        CardsShown++;
    }

    /// <summary>The card goes after its time or at any press; it takes no press itself, so a drag starts under it.</summary>
    private void UpdateCard(float now)
    {
        if (!IsCardShowing) return;
        if (now - _cardShownAt >= CARD_SECONDS || Input.GetMouseButtonDown(0)) HideCard();
    }

    public void HideCard()
    {
        if (card is not null && card.gameObject.activeSelf) card.gameObject.SetActive(false);
    }
}
