using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The gun roster: creates guns, sells "NEW GUN", hands free guns on, keeps the saved list of guns on the field
/// and the count of guns added on this map, tracks the highest gun level, prices the next gun and resets it all
/// for a new map. One instance, kept across scene loads; a later copy destroys itself.
/// <para>Build it inactive, set the scene fields, then activate it: it loads its records when it wakes.</para>
/// </summary>
public sealed partial class TurretManager : Component
{
    public const string BUTTON_TITLE = "NEW GUN";
    public const string OLD_ROSTER_FILE = "secondLevelTurretGoData";
    public const string ROSTER_FILE = "TurretData.tur";
    public const string ADD_TURRET_EVENT = "add_turret";

    /// <summary>The most guns a saved field may hold; far more than fit on one.</summary>
    public const int MAX_SAVED_GUNS = 500;

    /// <summary>The most guns a map's count may reach (one bought every second for about four months).</summary>
    public const int MAX_CREATED_TURRETS = 10_000_000;

    public static TurretManager? Instance;

    /// <summary>The template every gun is built from.</summary>
    public GameObjectTemplate? turretTemplate;
    public UpgradeButton? upgradeButton;
    public Transform? turretCreatePosition;
    public Vector3 pipeUpTurretCreatePos;
    public Vector3 pipeDownTurretCreatePos;

    /// <summary>Where guns may stand on the field; saved guns outside it come back at its nearest edge.</summary>
    public MinMaxValues fieldArea = new() { horizontalMin = -4f, horizontalMax = 4f, verticalMin = -2.5f, verticalMax = 4f };

    /// <summary>The one-more-gun offer for a level: true when it opened (the one-more-gun offers bind it before their first frame).</summary>
    public Func<int, bool>? oneMoreGunOffer;

    public TurretGoWrapped turretGoWrapped = new();

    private bool _isDuplicate;
    private EventManager? _subscribedHub;
    private MoneyChangeEvent? _onMoneyChange;

    [ResetOnNewWorld]
    private static void ResetStatics() => Instance = null;

    protected override void Awake()
    {
        _isDuplicate = !Singleton.Register(ref Instance, this);
        if (_isDuplicate) return;
        LoadRoster();
        LoadPriceState();
        StartRoutine(Utility.InvokeRepeatingUnscaled(AutosaveRoster, GameManager.AUTOSAVE_SECONDS, GameManager.AUTOSAVE_SECONDS));
        if (turretCreatePosition is not null)
        {
            bool pipeDown = RemoteConfigManager.GetBool(RemoteConfigKeys.IS_PIPE_DOWN, RemoteConfigDefaults.IS_PIPE_DOWN);
            turretCreatePosition.position = pipeDown ? pipeUpTurretCreatePos : pipeDownTurretCreatePos;
        }
    }

    protected override void Start()
    {
        if (_isDuplicate) return;
        PlaceStartingGuns();
        RefreshButtonText();
        var hub = EventManager.Instance;
        if (hub is not null)
        {
            _onMoneyChange = OnMoneyChange;
            hub.OnMoneyChange += _onMoneyChange;
            _subscribedHub = hub;
        }
        OnMoneyChange();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus || _isDuplicate) return;
        SaveIncomes();
        SaveRosterNow();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || _isDuplicate) return;
        SaveIncomes();
        SaveRosterNow();
    }

    protected override void OnApplicationQuit()
    {
        if (_isDuplicate) return;
        SaveIncomes();
        SaveRosterNow();
    }

    protected override void OnDestroy()
    {
        if (_isDuplicate) return;
        SaveIncomes();
        // The field may be half torn down by now: the record as last collected.
        SaveRoster();
        if (_subscribedHub is { } hub && _onMoneyChange is not null) hub.OnMoneyChange -= _onMoneyChange;
        _subscribedHub = null;
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>
    /// Reads "TurretData.tur"; an old "secondLevelTurretGoData" replaces it on map 1 (keeping only guns off the
    /// axes) and is deleted on any map. Saved guns past the level table or off the field come back at the
    /// nearest valid level and place.
    /// </summary>
    private void LoadRoster()
    {
        var record = turretGoWrapped.Load<TurretGoWrapped>(ROSTER_FILE);
        var old = turretGoWrapped.Load<TurretGoWrapped>(OLD_ROSTER_FILE);
        string source = ROSTER_FILE;
        if (old is not null || AtomicFile.Exists(Application.PersistentDataPath + "/" + OLD_ROSTER_FILE))
        {
            if (old is not null && (GameManager.Instance?.map ?? 0) == 1)
            {
                old.turretGOs ??= new List<TurretGO>();
                old.turretGOs.RemoveAll(static g => g is null || g.pos is null || g.pos.x == 0 || g.pos.y == 0);
                record = old;
                source = OLD_ROSTER_FILE;
            }
            turretGoWrapped.Delete(OLD_ROSTER_FILE);
        }
        if (record is null)
        {
            turretGoWrapped = new TurretGoWrapped();
            return;
        }
        turretGoWrapped.turretGOs = record.turretGOs ?? new List<TurretGO>();
        turretGoWrapped.createdTurretCount = record.createdTurretCount;
        turretGoWrapped.maxTurretLevel = record.maxTurretLevel;
        MendSavedGuns(turretGoWrapped, source);
        SaveRoster();
    }

    /// <summary>
    /// Brings the saved roster into what a field can hold: at most <see cref="MAX_SAVED_GUNS"/> guns (the last
    /// kept), each at a level of the table and on the field, counts within their caps (one warning for all, and a
    /// copy of the file).
    /// </summary>
    private void MendSavedGuns(TurretGoWrapped roster, string source)
    {
        int maxLevel = Math.Max(0, TurretTable.Current.Count - 1);
        var changed = new List<string>();
        var guns = roster.turretGOs;
        RecordLimits.Cap(guns, MAX_SAVED_GUNS, nameof(roster.turretGOs), changed);
        int mended = 0;
        for (int i = guns.Count - 1; i >= 0; i--)
        {
            var g = guns[i] ??= new TurretGO(0, Vector3.Zero, TurretGO.FIELD_ID);
            g.id ??= TurretGO.FIELD_ID;
            g.pos ??= new Vec2D();
            bool moved = false;
            int level = Math.Clamp(g.level, 0, maxLevel);
            if (level != g.level) { g.level = level; moved = true; }
            float x = float.IsFinite(g.pos.x) ? fieldArea.HorizontalClamp(g.pos.x) : 0f;
            float y = float.IsFinite(g.pos.y) ? fieldArea.VerticalClamp(g.pos.y) : 0f;
            if (x != g.pos.x || y != g.pos.y) { g.pos.x = x; g.pos.y = y; moved = true; }
            if (moved) mended++;
        }
        if (mended > 0) changed.Add(nameof(roster.turretGOs) + " (" + mended + " at the nearest valid level or place on the field)");
        roster.createdTurretCount = RecordLimits.Whole(roster.createdTurretCount, 0, MAX_CREATED_TURRETS, nameof(roster.createdTurretCount), changed);
        roster.maxTurretLevel = RecordLimits.Whole(roster.maxTurretLevel, 0, maxLevel, nameof(roster.maxTurretLevel), changed);
        RecordLimits.Report(source, json: false, changed);
    }

    private void SaveRoster()
    {
        if (turretGoWrapped.Save(turretGoWrapped, ROSTER_FILE)) NoteSavedRoster();
        else _savedRoster.Clear();
    }

    // What the file holds since the last save: (level, place, x, y) per gun, then the two counters. The autosave
    // compares the field with it and writes only a change.
    private readonly List<(int level, string id, float x, float y)> _savedRoster = new();
    private (int created, int max) _savedCounts = (-1, -1);

    private void NoteSavedRoster()
    {
        _savedRoster.Clear();
        foreach (var g in turretGoWrapped.turretGOs) _savedRoster.Add((g.level, g.id, g.pos.x, g.pos.y));
        _savedCounts = (turretGoWrapped.createdTurretCount, turretGoWrapped.maxTurretLevel);
    }

    private bool RosterAsSaved()
    {
        var guns = turretGoWrapped.turretGOs;
        if (guns.Count != _savedRoster.Count || _savedCounts != (turretGoWrapped.createdTurretCount, turretGoWrapped.maxTurretLevel)) return false;
        for (int i = 0; i < guns.Count; i++)
            if (_savedRoster[i] != (guns[i].level, guns[i].id, guns[i].pos.x, guns[i].pos.y)) return false;
        return true;
    }

    /// <summary>The periodic save: the field collected again, and written only when it changed since the last save.</summary>
    private void AutosaveRoster()
    {
        if (!TurretMover.isMoving) CollectField();
        if (!RosterAsSaved()) SaveRoster();
    }

    /// <summary>
    /// The autosave, pause, focus and quit save: the field collected again first, unless a gun is being carried
    /// (the carry's own end collects; until then the last collection is the one that knows where it stood).
    /// </summary>
    private void SaveRosterNow()
    {
        if (!TurretMover.isMoving) CollectField();
        SaveRoster();
    }

    /// <summary>Shows "NEW GUN" with the next gun's price.</summary>
    private void RefreshButtonText() =>
        upgradeButton?.UpdateVisual(BUTTON_TITLE, Utility.FormatBigNumbers(GetPrice(), true), 0);
}
