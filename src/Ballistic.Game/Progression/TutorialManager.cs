using System.Collections;
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The first-run tutorial: a pointing hand shows the merge of the two starting guns, then the placing of the
/// merged gun into a cell, then a hint at "NEW GUN". Its step is saved, so a restart resumes there; other
/// parts move it on when the player does what it shows. The gun purchase, the drop upgrades, the banner and the
/// locked areas wait for its end.
/// </summary>
public sealed class TutorialManager : Component
{
    public const string SAVE_FILE = "TutorialData1.7";
    public const string TUTORIAL_OVER_KEY = "TutorialOver1.7";
    public const float WIDE_SCREEN = 1150f;
    public const float HAND_REFERENCE_WIDTH = 1170f;

    public static TutorialManager? Instance;

    public TutorialWrapper tutorialWrapper = new();
    private TutorialStates state;
    /// <summary>The pointing hand; its pivot is the fingertip.</summary>
    public RectTransform? handRect;
    public MergePlace? mergePlace1;
    public MergePlace? mergePlace2;
    /// <summary>The hint at the gun purchase button.</summary>
    public GameObject? showGunBuy;
    /// <summary>The cell the hand points to; the grid sets it to its second cell when it builds a map.</summary>
    public Transform? placePosition;
    /// <summary>Where the hand points on a map without cells: a spot in the open field.</summary>
    public Vector3 fieldPlacePoint = new(0, 1f, 0);
    public HandCurve animationCurve = new();
    private float timer;
    public float animSpeed = 1f;
    /// <summary>Depth in front of the camera of the cell's point.</summary>
    public float distance = 10f;

    private bool _unreadable;
    private bool _checkedField;
    private readonly List<GameObject> _guns = new();
    private EventManager? _hub;
    private readonly MapChangedEvent _onMapChanged;

    public TutorialManager() => _onMapChanged = OnMapChanged;

    public TutorialStates State => state;

    [ResetOnNewWorld]
    private static void ResetStatics() => Instance = null;

    /// <summary>The stored over flag; setting it true raises the tutorial-over event once.</summary>
    public bool IsTutorialOver
    {
        get => Prefs.GetInt(TUTORIAL_OVER_KEY) == 1;
        set
        {
            bool was = IsTutorialOver;
            Prefs.SetInt(TUTORIAL_OVER_KEY, value ? 1 : 0);
            Prefs.Save();
            if (value && !was) EventManager.Instance?.OnTutorialOver?.Invoke();
        }
    }

    protected override void Awake()
    {
        Instance = this;
        AdManager.TutorialOverProvider = () => Instance?.IsTutorialOver == true;
        var saved = SaveSystem.LoadData<TutorialWrapper>(SAVE_FILE);
        if (saved is not null && Enum.IsDefined(saved.state)) tutorialWrapper = saved;
        else if (saved is not null || SaveSystem.DataExists(SAVE_FILE)) _unreadable = true;
        state = tutorialWrapper.state;
    }

    protected override void OnDestroy()
    {
        if (_hub is not null) _hub.OnMapChanged -= _onMapChanged;
        _hub = null;
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Start()
    {
        if (_unreadable) RecoverUnreadableState();
        if (!IsTutorialOver && (GameManager.Instance?.map ?? 0) > 0)
        {
            // Only the first map has the starting guns the steps point at: a save of a map bought during the
            // tutorial (before a map change ended it) would hold the purchase and the upgrades back for good.
            Finish();
        }
        if (IsTutorialOver)
        {
            handRect?.gameObject.SetActive(false);
            showGunBuy?.SetActive(false);
            return;
        }
        _hub = EventManager.Instance;
        if (_hub is not null) _hub.OnMapChanged += _onMapChanged;
        StartRoutine(ReportStart());
        if (handRect is not null) handRect.sizeDelta *= HandScale(CanvasWidth());
        // The hand shows once it has somewhere to point (the first frame of a hand step).
        handRect?.gameObject.SetActive(false);
        showGunBuy?.SetActive(false);
    }

    /// <summary>
    /// A step file that cannot be read: a player who already has guns past level 0 is past the tutorial; anyone
    /// else starts it again. Nobody is locked out of buying.
    /// </summary>
    private void RecoverUnreadableState()
    {
        // A gun past level 0 raises the progress level above a new player's 1; a later map says the same.
        var gm = GameManager.Instance;
        bool veteran = (gm is not null && (gm.level > 1 || gm.map > 0)) || (TurretManager.Instance?.GetHighest() ?? 0) > 0;
        Debug.LogWarning("The tutorial step could not be read; " + (veteran ? "it counts as over" : "it starts again"));
        SetState(veteran ? TutorialStates.TutorialOver : TutorialStates.ShowTurretMerge);
    }

    /// <summary>
    /// A new map has none of the guns the steps point at (the roster and merge row start over): the tutorial ends
    /// there rather than hold the purchase and the upgrades back with nothing to merge or place.
    /// </summary>
    private void OnMapChanged(int map)
    {
        if (!IsTutorialOver) Finish();
    }

    /// <summary>Ends the tutorial at once: the over state saved, hand and hint hidden, the over flag set.</summary>
    private void Finish()
    {
        if (state != TutorialStates.TutorialOver) SetState(TutorialStates.TutorialOver);
        showGunBuy?.SetActive(false);
        handRect?.gameObject.SetActive(false);
        IsTutorialOver = true;
    }

    private static IEnumerator ReportStart()
    {
        yield return new WaitForSeconds(0.1f);
        Kesmir_Manager.Instance?.TurretLevelStart(1);
    }

    /// <summary>The hand's size factor: on screens up to 1,150 wide (in interface units), width ÷ 1,170.</summary>
    public static float HandScale(float screenWidth) =>
        screenWidth > 0 && screenWidth <= WIDE_SCREEN ? screenWidth / HAND_REFERENCE_WIDTH : 1f;

    /// <summary>
    /// The screen's width in the interface's own units. The interface scales with the screen, so this is the
    /// width the hand is drawn in (1,080 on a portrait screen), not the window's pixels.
    /// </summary>
    private static float CanvasWidth()
    {
        float w = Screen.width, h = Screen.height;
        if (w <= 0 || h <= 0) return w;
        return MathF.Max(UIReferenceWidth, w * UIReferenceHeight / h);
    }

    private const float UIReferenceWidth = 1080f;
    private const float UIReferenceHeight = 1920f;

    public bool CheckState(TutorialStates s) => state == s;

    /// <summary>Moves to <paramref name="newState"/>, saves it and starts the hand's movement again.</summary>
    public void SetState(TutorialStates newState)
    {
        state = newState;
        tutorialWrapper.state = newState;
        SaveSystem.SaveData(tutorialWrapper, SAVE_FILE);
        timer = 0;
    }

    protected override void Update()
    {
        if (IsTutorialOver) return;
        if (!_checkedField) CheckFieldCanShowSteps();
        if (state is TutorialStates.ShowTurretMerge or TutorialStates.ShowTurretPlacement && UIManager.Instance is { } ui && ui.CoversField())
        {
            // The hand points at the field: it waits under a window and comes back where it left off.
            handRect?.gameObject.SetActive(false);
            return;
        }
        switch (state)
        {
            case TutorialStates.ShowTurretMerge:
                if (!FindMergePlaces()) break;
                if ((mergePlace1!.level < 0 || mergePlace1.level != mergePlace2!.level) && FindPairToMerge(out var from, out var to))
                    MoveHand(from, to, animSpeed);
                else
                    MoveHand(mergePlace1.GetScreePoint(), mergePlace2!.GetScreePoint(), animSpeed);
                break;
            case TutorialStates.ShowTurretPlacement:
                if (FindMergePlaces() && Camera.main is { } cam)
                {
                    var start = mergePlace2!.level >= 0 ? mergePlace2 : FirstPlaceWithGun() ?? mergePlace2;
                    if (start.level < 0 && AnyGunOnField())
                    {
                        // The merged gun went straight onto the field: what this step shows is done.
                        SetState(TutorialStates.ShowGunBuy);
                        break;
                    }
                    var world = (placePosition is not null && Exists(placePosition) ? placePosition.position : fieldPlacePoint) + Vector3.UnitZ * distance;
                    MoveHand(start.GetScreePoint(), cam.WorldToScreenPoint(world), animSpeed / 1.5f);
                }
                break;
            case TutorialStates.ShowGunBuy:
                if (showGunBuy is not null && !showGunBuy.activeSelf)
                {
                    showGunBuy.SetActive(true);
                    handRect?.gameObject.SetActive(false);
                }
                break;
            case TutorialStates.TutorialOver:
                showGunBuy?.SetActive(false);
                handRect?.gameObject.SetActive(false);
                IsTutorialOver = true;
                break;
        }
    }

    /// <summary>
    /// On the first frame (every part of the field has started): a field without a merge row cannot show the
    /// merge and placing steps, so the tutorial goes on to the purchase instead of holding the player there.
    /// </summary>
    private void CheckFieldCanShowSteps()
    {
        _checkedField = true;
        if (state is not (TutorialStates.ShowTurretMerge or TutorialStates.ShowTurretPlacement) || FindMergePlaces()) return;
        Debug.LogWarning("The field has no merge row to show the tutorial's steps on; it goes on to the purchase");
        SetState(TutorialStates.ShowGunBuy);
    }

    private void MoveHand(Vector3 start, Vector3 end, float speed)
    {
        float f = Math.Clamp(animationCurve.Evaluate(timer), 0f, 1f);
        if (handRect is not null)
        {
            var p = start + (end - start) * f;
            handRect.position = new Vector3(p.X, p.Y, 0);
            if (!handRect.gameObject.activeSelf) handRect.gameObject.SetActive(true);
        }
        timer += Time.deltaTime * speed;
    }

    /// <summary>
    /// Two guns that merge, for a player who moved the starting guns before merging them: in the merge row if two
    /// places match, else a place and a gun on the field, else two guns on the field. Screen points of both.
    /// </summary>
    private bool FindPairToMerge(out Vector3 from, out Vector3 to)
    {
        from = to = default;
        var places = RowPlaces();
        for (int i = 0; i < places.Length; i++)
        {
            if (places[i].level < 0) continue;
            for (int j = i + 1; j < places.Length; j++)
                if (places[j].level == places[i].level)
                {
                    (from, to) = (places[i].GetScreePoint(), places[j].GetScreePoint());
                    return true;
                }
        }
        if (Camera.main is not { } cam) return false;
        FindFieldGuns();
        foreach (var place in places)
        {
            if (place.level < 0) continue;
            foreach (var go in _guns)
                if (go.GetComponent<Turret>() is { } gun && gun.Level == place.level && !gun.IsMaxLevel())
                {
                    (from, to) = (place.GetScreePoint(), cam.WorldToScreenPoint(gun.transform.position));
                    return true;
                }
        }
        for (int i = 0; i < _guns.Count; i++)
        {
            if (_guns[i].GetComponent<Turret>() is not { } a) continue;
            for (int j = i + 1; j < _guns.Count; j++)
                if (_guns[j].GetComponent<Turret>() is { } b && a.CheckMerge(b))
                {
                    (from, to) = (cam.WorldToScreenPoint(a.transform.position), cam.WorldToScreenPoint(b.transform.position));
                    return true;
                }
        }
        return false;
    }

    private bool AnyGunOnField()
    {
        FindFieldGuns();
        return _guns.Count > 0;
    }

    /// <summary>The field's guns (tagged), into <see cref="_guns"/>.</summary>
    private void FindFieldGuns()
    {
        _guns.Clear();
        GameObject.FindGameObjectsWithTag(Turret.TAG, _guns);
    }

    /// <summary>Every place of the merge row, or the two starting places when the row is not known.</summary>
    private MergePlace[] RowPlaces() =>
        mergePlace1!.mergeArea?.mergePlaces ?? TurretManager.Instance?.mergeArea?.mergePlaces ?? [mergePlace1, mergePlace2!];

    private MergePlace? FirstPlaceWithGun()
    {
        var places = RowPlaces();
        foreach (var place in places)
            if (place.level >= 0) return place;
        return null;
    }

    /// <summary>The two places of the starting guns: the merge row's first two, when the scene did not set them.</summary>
    private bool FindMergePlaces()
    {
        if (mergePlace1 is not null && mergePlace2 is not null) return true;
        var area = TurretManager.Instance?.mergeArea;
        if (area is null || !Exists(area)) area = GameObject.FindObjectOfType<MergeArea>();
        var places = area?.mergePlaces;
        if (places is not { Length: >= 2 }) return false;
        mergePlace1 ??= places[0];
        mergePlace2 ??= places[1];
        return true;
    }

    // ---- the steps other parts take ---------------------------------------------------------

    /// <summary>Whether buying a gun is allowed: after the tutorial, or in its buying step (or with no tutorial at all).</summary>
    public static bool AllowsGunBuying() =>
        Instance is not { } t || t.IsTutorialOver || t.CheckState(TutorialStates.ShowGunBuy);

    /// <summary>Whether the drop upgrades take taps: only once the tutorial is over (or with no tutorial).</summary>
    public static bool AllowsDropUpgrades() => Instance is not { } t || t.IsTutorialOver;

    /// <summary>Two guns were merged: the merge step is done.</summary>
    public static void OnTurretsMerged() => Advance(TutorialStates.ShowTurretMerge, TutorialStates.ShowTurretPlacement);

    /// <summary>A gun was placed on the field or into a cell: the placing step is done.</summary>
    public static void OnTurretPlaced() => Advance(TutorialStates.ShowTurretPlacement, TutorialStates.ShowGunBuy);

    /// <summary>A gun was bought with the purchase button (before it is made): the tutorial is over.</summary>
    public static void OnGunBought() => Advance(TutorialStates.ShowGunBuy, TutorialStates.TutorialOver);

    private static void Advance(TutorialStates from, TutorialStates to)
    {
        var t = Instance;
        if (t is null || t.IsTutorialOver || !t.CheckState(from)) return;
        t.SetState(to);
    }
}
