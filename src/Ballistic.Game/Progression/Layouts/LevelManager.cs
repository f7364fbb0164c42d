using Ballistic.Engine;
using Ballistic.Game;

namespace TevrinGames;

/// <summary>
/// The layout loader: builds a level's objects from a layout of its list under its own transform. Levels are
/// numbered from 1; past <see cref="originalMaxLevel"/> the layouts from <see cref="repeatingLevelStartPoint"/>
/// on repeat. The game's field does not use it (its maps are built from the map table).
/// </summary>
public sealed class LevelManager : Component
{
    public const string REPEATING_LEVELS_KEY = "REPEATING_LEVELS";
    public const string LAYOUT_RESOURCE_PREFIX = "Levels/level";

    public NameToGo GODict = new();
    public int originalMaxLevel;
    public int repeatingLevelStartPoint;
    private Levels levels = new();
    private Transform? levelParent;
    private EventManager? _hub;
    private readonly LevelAdvanceEvent _onAdvance;
    private bool _warnedKey;

    public LevelManager() => _onAdvance = AdvanceLevel;

    /// <summary>The layouts, as the scene sets them.</summary>
    public List<LevelData> Layouts
    {
        get => levels.LevelBuilddataList;
        set => levels.LevelBuilddataList = value ?? new List<LevelData>();
    }

    protected override void Awake()
    {
        levelParent = transform;
        LoadLevel(GameManager.Instance?.map ?? 0);
        _hub = EventManager.Instance;
        if (_hub is not null) _hub.OnLevelAdvance += _onAdvance;
    }

    protected override void OnDestroy()
    {
        if (_hub is not null) _hub.OnLevelAdvance -= _onAdvance;
    }

    /// <summary>The layout used for level <paramref name="level"/> (numbered from 1), or null with no layouts.</summary>
    public LevelData? LayoutFor(int level)
    {
        var all = levels.LevelBuilddataList;
        if (all.Count == 0) return null;
        if (level <= originalMaxLevel) return all[Mod(level - 1, all.Count)];
        int start = Math.Clamp(repeatingLevelStartPoint, 0, all.Count - 1);
        int repeating = all.Count - start;
        return all[start + Mod(level - repeatingLevelStartPoint - 1, repeating)];
    }

    /// <summary>Destroys what the last layout built, then builds level <paramref name="level"/>'s objects in order.</summary>
    public void LoadLevel(int level)
    {
        var parent = levelParent ??= transform;
        for (int i = parent.childCount - 1; i >= 0; i--) Destroy(parent.GetChild(i).gameObject);
        var layout = LayoutFor(level);
        if (layout?.gameObjects is null) return;
        foreach (var record in layout.gameObjects)
        {
            if (record is null) continue;
            string key = GameObjectData.Key(record.objectName);
            if (!GODict.TryGetValue(key, out var template))
            {
                if (!_warnedKey) Debug.LogWarning("No layout template named \"" + key + "\"; the layout stops there.");
                _warnedKey = true;
                return;
            }
            var go = Instantiate(template);
            go.transform.position = record.GetPosition();
            go.transform.localScale = record.GetScale();
            go.transform.localRotation = record.GetRotation();
            go.transform.SetParent(parent, true);
        }
    }

    /// <summary>A level was won: the first entry of the stored repeat queue ("4,7,9") leaves it with its comma.</summary>
    public void AdvanceLevel()
    {
        string queue = Prefs.GetString(REPEATING_LEVELS_KEY) ?? "";
        if (queue.Length == 0) return;
        int comma = queue.IndexOf(',');
        if (comma < 0) return;
        Prefs.SetString(REPEATING_LEVELS_KEY, queue[(comma + 1)..]);
        Prefs.Save();
    }

    /// <summary>The layouts come from the scene; there is no remote value for them.</summary>
    public void GetLevelsFromRemoteConfig() { }

    /// <summary>Fills the layout list from the text resources "Levels/level0" onwards (as many as <see cref="originalMaxLevel"/>).</summary>
    public void LoadLevelsFromResources()
    {
        levels = new Levels();
        for (int i = 0; i < originalMaxLevel; i++)
        {
            Debug.Log("Trying to get level" + i);
            var layout = JsonUtility.FromJson<LevelData>(Resources.LoadText(LAYOUT_RESOURCE_PREFIX + i));
            if (layout is not null) levels.LevelBuilddataList.Add(layout);
        }
    }

    private static int Mod(int a, int n) => ((a % n) + n) % n;
}
