using System.Globalization;
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// A locked part of the field under a cover showing its price or an ad badge. Bought once with money, or for
/// a free area with a rewarded ad, it hides for good. The cover waits for the tutorial (unless
/// "ShowAreasOnTutorial"), and turns clickable when the player can pay.
/// </summary>
public sealed class LockedArea : Component
{
    public const string REWARD_ID_PREFIX = "area_unlock_";
    public const string CLICKABLE = "Clickable";
    public const float UNLOCK_SECONDS = 0.4f;

    public LockedAreaData data = new();
    public LockedAreasController? lockedAreasController;
    public TextRenderer? priceLabel;
    public TextRenderer? freeLabel;
    public WorldRenderer? dollarImage;
    public WorldRenderer? adImage;
    /// <summary>The colour of labels and icons while the area cannot be bought.</summary>
    public Color clearColor = new(1f, 1f, 1f, 0.35f);
    public GameObject? isFree;
    public GameObject? isPriced;
    /// <summary>The cover.</summary>
    public GameObject? bgImage;
    public GameObject? adVisual;
    public GameObject? adLoading;
    public Animator? animator;
    /// <summary>What the area keeps out of the field while locked (balls bounce off it).</summary>
    public Collider2D? blocker;
    /// <summary>The tappable size of the cover in world units, centred on the area.</summary>
    public Vector2 tapSize = Vector2.One;

    private bool _couldPayLastFrame;
    private bool _canPayThisFrame;
    /// <summary>The payable look was applied at least once since the cover showed.</summary>
    private bool _lookApplied;
    private bool _pressedInside;
    private bool _unlocking;
    private TurretMover? _mover;
    private AdManager? _ads;
    private EventManager? _hub;
    private TutorialOverEvent? _onTutorialOver;
    private RewardedLoaded? _onRewardChange;

    private bool Priced => data.price != 0;

    /// <summary>Keeps the data, hides an area that is open already, and listens to ad availability and the tutorial's end.</summary>
    public void Initialize(LockedAreaData areaData)
    {
        data = areaData;
        if (data.isUnlocked || data.forceUnlock) gameObject.SetActive(false);
        OnRewardAvailabilityChange();
        Unsubscribe();
        _ads = AdManager.Instance;
        if (_ads is not null)
        {
            _onRewardChange = OnRewardAvailabilityChange;
            _ads.OnRewardedLoadEvent += _onRewardChange;
        }
        _hub = EventManager.Instance;
        if (_hub is not null)
        {
            _onTutorialOver = ShowHideVisuals;
            _hub.OnTutorialOver += _onTutorialOver;
        }
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_ads is not null && _onRewardChange is not null) _ads.OnRewardedLoadEvent -= _onRewardChange;
        if (_hub is not null && _onTutorialOver is not null) _hub.OnTutorialOver -= _onTutorialOver;
        _ads = null;
        _hub = null;
    }

    /// <summary>The tutorial is over, or there is none to wait for.</summary>
    private static bool TutorialOver => TutorialManager.Instance is not { } t || t.IsTutorialOver;

    /// <summary>Shows the cover once the tutorial is over (during it only with "ShowAreasOnTutorial") with its price or ad look.</summary>
    public void ShowHideVisuals()
    {
        bool show = TutorialOver || RemoteConfigManager.GetBool(RemoteConfigKeys.SHOW_AREAS_ON_TUTORIAL, RemoteConfigDefaults.SHOW_AREAS_ON_TUTORIAL);
        bgImage?.SetActive(show);
        // A hidden cover holds nothing out of the field.
        if (blocker is not null && !_unlocking) blocker.gameObject.SetActive(show);
        if (!show) return;
        if (Priced)
        {
            isPriced?.SetActive(true);
            isFree?.SetActive(false);
            if (priceLabel is not null) priceLabel.text = "<size=75%>$<size=100%>" + Utility.FormatBigNumbers(data.price, false);
        }
        else
        {
            isFree?.SetActive(true);
            isPriced?.SetActive(false);
            animator?.SetBool(CLICKABLE, AdManager.Instance is { IsRewardedAvailable: true });
        }
    }

    /// <summary>A free area's ad marks: ready (clickable, white) or loading (dimmed). Priced areas ignore it.</summary>
    public void OnRewardAvailabilityChange()
    {
        if (Priced) return;
        bool available = AdManager.Instance is { IsRewardedAvailable: true };
        adVisual?.SetActive(available);
        adLoading?.SetActive(!available);
        animator?.SetBool(CLICKABLE, available);
        var c = available ? Color.white : clearColor;
        if (freeLabel is not null) freeLabel.color = c;
        if (adImage is not null) adImage.color = c;
    }

    /// <summary>
    /// A priced area turns clickable (and its price white) on the frame the player can pay, and back. The first
    /// frame the cover shows sets the look whatever it was, so a price the player cannot pay never starts white.
    /// </summary>
    public void ChangeClickable()
    {
        _canPayThisFrame = (GameManager.Instance?.Coins ?? 0) >= data.price;
        if (Priced && (_canPayThisFrame != _couldPayLastFrame || !_lookApplied))
        {
            _lookApplied = true;
            animator?.SetBool(CLICKABLE, _canPayThisFrame);
            var c = _canPayThisFrame ? Color.white : clearColor;
            if (dollarImage is not null) dollarImage.color = c;
            if (priceLabel is not null) priceLabel.color = c;
        }
        _couldPayLastFrame = _canPayThisFrame;
    }

    /// <summary>A tap: a free area with an ad ready asks for the ad; otherwise the price is paid when it can be.</summary>
    public void OnClicked()
    {
        if (_unlocking || data.isUnlocked) return;
        var ads = AdManager.Instance;
        if (!Priced && ads is { IsRewardedAvailable: true })
        {
            ads.ShowRewardedVideo(new Reward(REWARD_ID_PREFIX + data.id, UnlockArea, null, null));
            return;
        }
        var gm = GameManager.Instance;
        if (gm is null || gm.Coins < data.price) return;
        gm.Coins -= data.price;
        UnlockArea();
    }

    /// <summary>Opens the area for good: saved at once, the cover shrinks away, and the unlock is reported.</summary>
    public void UnlockArea()
    {
        if (data.isUnlocked) return;
        data.isUnlocked = true;
        lockedAreasController?.OnUnlockArea();
        GameFeel.Unlocked(transform.position, MathF.Max(tapSize.X, tapSize.Y));
        if (Priced) GameFeel.Instance?.SpentAt(transform.position, data.price, Color.white);
        Hide();
        if (Priced) Kesmir_Manager.Instance?.AreaUnlock(data.id, data.price);
        else Kesmir_Manager.Instance?.AreaUnlock(data.id);
    }

    private void Hide()
    {
        _unlocking = true;
        if (blocker is not null) blocker.gameObject.SetActive(false);
        HapticManager.Instance?.ActivateHaptic(HapticPreset.MediumImpact);
        transform.DoScale(0f, UNLOCK_SECONDS).SetEase(Ease.InBack).OnComplete(() => gameObject.SetActive(false));
    }

    protected override void Update()
    {
        if (_unlocking || bgImage is not { activeSelf: true }) return;
        if (Input.GetMouseButtonDown(0)) _pressedInside = PointerInside();
        if (!Input.GetMouseButtonUp(0)) return;
        bool tap = _pressedInside && PointerInside();
        _pressedInside = false;
        if (tap) OnClicked();
    }

    protected override void LateUpdate()
    {
        if (_unlocking || bgImage is not { activeSelf: true }) return;
        ChangeClickable();
    }

    /// <summary>The pointer is over the cover, not over the interface and not carrying a gun.</summary>
    /// <remarks>
    /// The mover's drag flag turns on with every press on the field, this one too when the mover saw it first,
    /// so a carry is told by the gun it holds.
    /// </remarks>
    private bool PointerInside()
    {
        _mover ??= GameObject.FindObjectOfType<TurretMover>();
        bool carrying = _mover is not null ? _mover.turret is not null : TurretMover.isMoving;
        if (carrying || Utility.IsPointerOverUIObject()) return false;
        var cam = Camera.main;
        if (cam is null) return false;
        var p = cam.ScreenToWorldPoint(Input.mousePosition);
        var c = transform.position;
        return MathF.Abs(p.X - c.X) <= tapSize.X / 2 && MathF.Abs(p.Y - c.Y) <= tapSize.Y / 2;
    }

}
