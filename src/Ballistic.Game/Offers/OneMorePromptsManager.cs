using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// When the best gun reaches a new level, one more gun of the level below it is offered for a rewarded ad, once
/// per level and map. A declined (or unfulfillable) offer leaves the permanent button holding that level.
/// </summary>
public sealed class OneMorePromptsManager : Component
{
    public const string SAVE_FILE = "OneMoreGun";
    public const string REWARD_ID = "one_more_gun";
    public const float OFFER_DELAY = 1f;

    public PopUpInfo oneMoreGunInfo = new();
    public PermaButtonHelper? oneMoreGunPermaButton;
    /// <summary>Gun pictures by gun level.</summary>
    public Sprite?[] gunSprites = [];
    public TurretManager? turretManager;
    public PopUpShown popUpShownOneMoreGun = new();
    private int lastGunLevel;

    private EventManager? _hub;
    private MapChangedEvent? _onMapChanged;
    private TurretManager? _bound;

    public int LastGunLevel => lastGunLevel;

    private TurretManager? Roster => turretManager is not null && Exists(turretManager) ? turretManager : TurretManager.Instance;

    protected override void Start()
    {
        popUpShownOneMoreGun.LoadFrom(SAVE_FILE);
        popUpShownOneMoreGun.ClampTo(0, Math.Max(0, TurretTable.Current.Count - 1), SAVE_FILE);
        var shown = popUpShownOneMoreGun.isShownList;
        if (shown.Count > 0)
        {
            int g = shown.Max();
            if (!popUpShownOneMoreGun.IsAccepted(g))
            {
                lastGunLevel = ClampLevel(g);
                OnMoreGunNotAccepted(lastGunLevel);
            }
        }
        _hub = EventManager.Instance;
        if (_hub is not null)
        {
            _onMapChanged = _ => Reset();
            _hub.OnMapChanged += _onMapChanged;
        }
        _bound = Roster;
        if (_bound is not null) _bound.oneMoreGunOffer = OnOneMoreGun;
    }

    protected override void OnDestroy()
    {
        if (_hub is not null && _onMapChanged is not null) _hub.OnMapChanged -= _onMapChanged;
        if (_bound is not null && _bound.oneMoreGunOffer == OnOneMoreGun) _bound.oneMoreGunOffer = null;
    }

    /// <summary>
    /// The roster's call after its guns changed, with the level below the single best gun: offers that level once
    /// per map. Returns whether the offer was made.
    /// </summary>
    public bool OnOneMoreGun(int gunLevel)
    {
        if (popUpShownOneMoreGun.IsShown(gunLevel)) return false;
        popUpShownOneMoreGun.MarkShown(gunLevel, SAVE_FILE);
        lastGunLevel = ClampLevel(gunLevel);
        oneMoreGunInfo.iconSprite = GunSprite(lastGunLevel);
        var ui = UIManager.Instance;
        if (ui is null)
        {
            OnMoreGunNotAccepted(lastGunLevel);
            return true;
        }
        ui.OpenPopup(oneMoreGunInfo, OneMoreGunPermaButton, () => OnMoreGunNotAccepted(lastGunLevel), REWARD_ID,
            OFFER_DELAY, lastGunLevel, PromptsManager.NO_THANKS);
        return true;
    }

    /// <summary>The offer's claim and the permanent button's tap: with an ad and room in the merge row, a finished ad gives the gun.</summary>
    public void OneMoreGunPermaButton()
    {
        var ads = AdManager.Instance;
        var roster = Roster;
        if (ads is not { IsRewardedAvailable: true } || roster is null || !roster.CanCreateFreeTurret())
        {
            OnMoreGunNotAccepted(lastGunLevel);
            return;
        }
        int level = lastGunLevel;
        ads.ShowRewardedVideo(new Reward(REWARD_ID, () => GiveGun(level), null, null));
    }

    private void GiveGun(int level)
    {
        Roster?.CreateTurret(level);
        oneMoreGunPermaButton?.gameObject.SetActive(false);
        popUpShownOneMoreGun.MarkAccepted(level, SAVE_FILE);
    }

    /// <summary>Shows the permanent button holding <paramref name="gunLevel"/>.</summary>
    public void OnMoreGunNotAccepted(int gunLevel)
    {
        var button = oneMoreGunPermaButton;
        if (button is null) return;
        button.UpdateIcon(GunSprite(gunLevel), gunLevel);
        button.gameObject.SetActive(true);
    }

    /// <summary>A new map: every level can be offered again.</summary>
    public void Reset()
    {
        oneMoreGunPermaButton?.gameObject.SetActive(false);
        popUpShownOneMoreGun.Clear(SAVE_FILE);
    }

    private Sprite? GunSprite(int level) =>
        gunSprites.Length == 0 ? null : gunSprites[Math.Clamp(level, 0, gunSprites.Length - 1)];

    /// <summary>A level the gun table has; a saved level past it (an older, longer table) gives the last one.</summary>
    private static int ClampLevel(int level)
    {
        int max = Math.Max(0, TurretTable.Current.Count - 1);
        if (level >= 0 && level <= max) return level;
        Debug.LogWarning("One more gun of level " + level + " is outside the gun table; level " + Math.Clamp(level, 0, max) + " is offered");
        return Math.Clamp(level, 0, max);
    }
}
