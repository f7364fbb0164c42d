using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The single input controller for guns. With one pointer the player lifts a gun out of a merge place or off
/// the field, carries it and drops it: into an empty merge place, onto free ground or a free cell, onto an equal
/// gun or merge place to merge. A drop that is not allowed puts the gun back where it came from. Taps open
/// mystery boxes and try to unlock locked cells. The map decides every frame between free placement (no grid)
/// and the grid. <see cref="isMoving"/> is true from a press until the controller resets.
/// </summary>
public sealed partial class TurretMover : Component
{
    public static bool isMoving;

    public LayerMask turretLayer;
    public LayerMask cellLayer;
    public MinMaxValues minMaxValues = new();
    public MergeTextController? mergeTextController;
    public TurretManager? turretManager;
    /// <summary>The canvas that holds the merge places.</summary>
    public Canvas? mergePlaceRaycaster;
    public MergeArea? mergeArea;
    public GridHelper? gridHelper;
    /// <summary>The carried gun's icon, drawn over the merge row while the pointer is over it (the row covers the field).</summary>
    public Image? carryIcon;
    public List<Sprite> carryIcons = new();

    public Turret? turret;
    public Transform? turretTr;
    public Turret? targetTurret;
    public Cell? currentCell;
    public Cell? targetCell;
    public MergePlace? originMergePlace;
    public MergePlace? targetMergePlace;
    public TurretOrigin turretOrigin;
    public TurretTarget turretTarget;
    public Vector3 originalTurretPosition;
    public Vector3 inputOffset;
    public Vector3 targetPosition;

    // The place or cell the carried gun was lifted from: its file keeps the gun until the carry ends.
    private MergePlace? _liftedPlace;
    private Cell? _liftedCell;
    // Guns let go with no saved place free to take them (merge row and cells full, their own place taken).
    private readonly List<Turret> _waiting = new(2);

    private readonly List<UIHit> _hits = new(16);
    private readonly List<GameObject> _guns = new(32);
    private bool _rangesShown;
    private EventManager? _hub;
    private readonly MapChangedEvent _onMapChanged;

    [ResetOnNewWorld]
    private static void ResetStatics() => isMoving = false;

    public TurretMover() => _onMapChanged = OnMapChanged;

    private TurretManager? Roster => turretManager ?? TurretManager.Instance;

    private bool FreePlacement => LevelLoader.Instance?.levelHasNoCells ?? true;

    protected override void Start()
    {
        _hub = EventManager.Instance;
        if (_hub is not null) _hub.OnMapChanged += _onMapChanged;
    }

    protected override void OnDestroy()
    {
        if (_hub is not null) _hub.OnMapChanged -= _onMapChanged;
    }

    // Leaving the game mid-carry would keep the emptied merge place or cell as saved: the gun goes back first.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) PutBackCarried();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) PutBackCarried();
    }

    protected override void OnApplicationQuit() => PutBackCarried();

    private void PutBackCarried()
    {
        if (turret is null || !Exists(turret)) return;
        ReturnToOrigin(FreePlacement);
        EndCarry();
        Roster?.OnIngameTurretChange();
    }

    protected override void Update()
    {
        if (UIManager.Instance is { isPopUpOpen: true } || AdManager.Instance is { IsFullScreenAdShowing: true }) return;
        if (turret is null && _waiting.Count > 0) PutDownWaiting(FreePlacement);
        // Nothing carried, shown or pressed: there is nothing to do, so the interface is not searched every frame.
        if (turret is null && !isMoving && !_rangesShown && mergeTextController is not { mergeIndicatorActive: true } &&
            !Input.GetMouseButtonDown(0) && !Input.GetMouseButton(0) && !Input.GetMouseButtonUp(0)) return;
        var pointer = Input.mousePosition;
        if (OverTag(new Vector2(pointer.X, pointer.Y), UIFactory.BLACK_BG_TAG)) return;

        if (turret is not null && !Exists(turret)) Abandon();
        // The right button cancels a carry: the gun goes back where it came from.
        if (turret is not null && Input.GetMouseButtonDown(1))
        {
            PutBackCarried();
            return;
        }
        bool free = FreePlacement;
        if (Input.GetMouseButtonDown(0)) Press(free);
        else if (Input.GetMouseButton(0) && turret is not null) Carry(free);
        else if (Input.GetMouseButtonUp(0) && turret is not null) Release(free);
        else Idle(free);
    }

    /// <summary>After every release, also while a popup is open: the roster re-collects and saves the field.</summary>
    protected override void LateUpdate()
    {
        // A release the carry did not see (a popup held the input) leaves the gun carried: collecting it now would
        // save it where it hangs beside its saved place. The carry's end saves instead.
        if (!Input.GetMouseButtonUp(0) || turret is not null) return;
        var roster = Roster;
        if (roster is null) return;
        roster.OnIngameTurretChange();
        roster.TurretGOsChange();
    }

    public void SetRanges(bool isVisible)
    {
        _rangesShown = isVisible;
        _guns.Clear();
        GameObject.FindGameObjectsWithTag(Turret.TAG, _guns);
        foreach (var go in _guns) go.GetComponent<Turret>()?.SetRangeVisibility(isVisible);
        _guns.Clear();
    }

    public void Reset()
    {
        turretOrigin = TurretOrigin.Invalid;
        turretTarget = TurretTarget.Invalid;
        turret = null;
        turretTr = null;
        targetTurret = null;
        targetCell = null;
        targetMergePlace = null;
        isMoving = false;
    }

    private void Idle(bool free)
    {
        isMoving = false;
        if (turret is null && !_rangesShown && mergeTextController is not { mergeIndicatorActive: true }) return;
        if (turret is not null) ReturnToOrigin(free);
        EndCarry();
    }

    private void EndCarry()
    {
        CommitLift();
        ShowCarryIcon(false, 0);
        SetRanges(false);
        mergeTextController?.DeactivateIndicator();
        Reset();
    }

    /// <summary>The carried gun is gone (the next map cleared the field): forget the carry without putting anything back.</summary>
    private void Abandon()
    {
        turret = null;
        _liftedPlace = null;
        _liftedCell = null;
        EndCarry();
    }

    /// <summary>
    /// The carry is over and the gun is saved where it went: the place or cell it was lifted from now writes
    /// what it holds. On a field without cells the gun's new place is the roster's list of field guns, saved first.
    /// </summary>
    private void CommitLift()
    {
        var place = _liftedPlace;
        var cell = _liftedCell;
        _liftedPlace = null;
        _liftedCell = null;
        if (place is null && cell is null) return;
        if (FreePlacement) Roster?.OnIngameTurretChange();
        if (place is not null && Exists(place)) place.SaveLevel();
        if (cell is not null && Exists(cell) && (gridHelper is null || gridHelper.cells.Contains(cell))) cell.SaveRecord();
    }

    /// <summary>A gun let go with nowhere saved to go waits off the field (not shooting) where it was dropped.</summary>
    private void Wait(Turret gun)
    {
        if (_waiting.Contains(gun)) return;
        _waiting.Add(gun);
        Debug.LogWarning("A carried gun of level " + gun.Level + " found its place taken and no free place or cell; it waits for one");
    }

    /// <summary>Waiting guns go to the first free merge place, else a free cell, as soon as one is free.</summary>
    private void PutDownWaiting(bool free)
    {
        for (int i = _waiting.Count - 1; i >= 0; i--)
        {
            var gun = _waiting[i];
            if (gun is null || !Exists(gun))
            {
                _waiting.RemoveAt(i);
                continue;
            }
            if (Area?.GetMergePlace() is { } place)
            {
                place.OnCreateTurret(gun.Level);
                DestroyCarried(gun);
            }
            else if (!free && gridHelper?.FirstFreeCell() is { } cell)
            {
                cell.Occupy(gun);
                gun.OnReleased();
            }
            else if (free)
            {
                var p = gun.transform.position;
                gun.transform.position = new Vector3(minMaxValues.HorizontalClamp(p.X), minMaxValues.VerticalClamp(p.Y), 0);
                gun.OnReleased();
            }
            else return;
            _waiting.RemoveAt(i);
            Roster?.OnIngameTurretChange();
        }
    }

    private void OnMapChanged(int map)
    {
        // The roster has cleared the field, waiting guns with it.
        _waiting.Clear();
        if (turret is null && !isMoving) return;
        if (turret is not null && Exists(turret))
        {
            turret.gameObject.SetActive(false);
            Destroy(turret.gameObject);
        }
        Abandon();
    }

    /// <summary>The pointer on the plane of the field (the screen point pushed 10 units in front of the camera).</summary>
    private static Vector3 PointerWorldPoint()
    {
        var cam = Camera.main;
        var p = Input.mousePosition;
        return cam is null ? new Vector3(p.X, p.Y, 0) : cam.ScreenToWorldPoint(new Vector3(p.X, p.Y, 10f));
    }

    private bool OverTag(Vector2 screen, string tag)
    {
        EventSystem.current.RaycastAll(screen, _hits);
        foreach (var hit in _hits)
            if (hit.gameObject.CompareTag(tag)) return true;
        return false;
    }

    private void ShowCarryIcon(bool show, int level)
    {
        if (carryIcon is null) return;
        if (carryIcon.gameObject.activeSelf != show) carryIcon.gameObject.SetActive(show);
        if (!show) return;
        if (carryIcons.Count > 0) carryIcon.sprite = carryIcons[Math.Clamp(level, 0, carryIcons.Count - 1)];
        var p = Input.mousePosition;
        carryIcon.rectTransform.position = new Vector3(p.X, p.Y, 0);
    }

    /// <summary>The merge place under the pointer (on the merge row's canvas), or null.</summary>
    private MergePlace? MergePlaceUnderPointer() => MergePlaceUnderPointer(out _);

    private MergePlace? MergePlaceUnderPointer(out bool overRow)
    {
        var p = Input.mousePosition;
        EventSystem.current.RaycastAll(new Vector2(p.X, p.Y), _hits);
        overRow = false;
        foreach (var hit in _hits)
        {
            if (mergePlaceRaycaster is not null && !ReferenceEquals(hit.canvas, mergePlaceRaycaster)) continue;
            overRow = true;
            for (var t = hit.gameObject.transform; t is not null; t = t.parent)
                if (t.gameObject.CompareTag(MergePlace.TAG)) return t.gameObject.GetComponent<MergePlace>();
        }
        return null;
    }

    private static bool PointerRay(LayerMask mask, out RaycastHit hit)
    {
        hit = default;
        var cam = Camera.main;
        return cam is not null && Physics3D.Raycast(cam.ScreenPointToRay(Input.mousePosition), out hit, float.PositiveInfinity, mask);
    }

    private Turret? TurretUnderPointer() =>
        PointerRay(turretLayer, out var hit) ? hit.collider?.gameObject.GetComponentInParent<Turret>() : null;

    private Cell? CellUnderPointer() =>
        PointerRay(cellLayer, out var hit) ? hit.collider?.gameObject.GetComponentInParent<Cell>() : null;
}
