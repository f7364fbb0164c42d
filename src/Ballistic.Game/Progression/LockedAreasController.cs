using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Loads the locked areas' state and starts the areas of the layout chosen by "IsPipeDown"; the other layout's
/// areas are hidden. The saved state replaces the scene's; the remote table then sets every area's price and
/// forced opening by position in the array.
/// </summary>
public sealed class LockedAreasController : Component
{
    public const string SAVE_FILE = "LockedAreas";

    /// <summary>The most areas a saved state may hold; a field has a handful.</summary>
    public const int MAX_SAVED_AREAS = 64;

    /// <summary>The areas used when "IsPipeDown" is true.</summary>
    public IdToLockedArea lockedAreas = new();
    /// <summary>The areas used when "IsPipeDown" is false.</summary>
    public IdToLockedArea lockedAreasPipeDown = new();
    /// <summary>Every area's state; its starting contents are set in the scene.</summary>
    public LockedAreaWrapper lockedAreaWrapper = new();

    /// <summary>The table of areas in use.</summary>
    public IdToLockedArea? UsedAreas { get; private set; }

    protected override void Start()
    {
        LoadData();
        bool pipeDown = RemoteConfigManager.GetBool(RemoteConfigKeys.IS_PIPE_DOWN, RemoteConfigDefaults.IS_PIPE_DOWN);
        Debug.Log("Is pipe down: " + (pipeDown ? "True" : "False"));
        var used = pipeDown ? lockedAreas : lockedAreasPipeDown;
        var hidden = pipeDown ? lockedAreasPipeDown : lockedAreas;
        UsedAreas = used;
        foreach (var (_, area) in hidden.Entries) area.gameObject.SetActive(false);
        foreach (var (key, area) in used.Entries)
        {
            var data = Find(key);
            if (data is null)
            {
                // An area the state does not know: it starts as the scene set it, and is saved from now on.
                Debug.LogWarning("Locked area " + key + " has no entry in the area table; it starts locked at its scene price");
                data = area.data.id == key ? area.data : new LockedAreaData { id = key, price = area.data.price };
                lockedAreaWrapper.lockedAreas = [.. lockedAreaWrapper.lockedAreas, data];
            }
            area.lockedAreasController = this;
            area.Initialize(data);
            area.ShowHideVisuals();
        }
    }

    /// <summary>The saved array, then the remote prices and forced openings by position.</summary>
    public void LoadData()
    {
        var saved = SaveSystem.LoadData<LockedAreaWrapper>(SAVE_FILE);
        if (saved?.lockedAreas is { } savedAreas) lockedAreaWrapper.lockedAreas = Merge(lockedAreaWrapper.lockedAreas, Clamp(Clean(savedAreas)));

        var remote = RemoteConfigManager.GetJson<LockedAreaWrapper>(RemoteConfigKeys.LOCKED_AREA);
        if (remote?.lockedAreas is not { } table) return;
        var areas = lockedAreaWrapper.lockedAreas;
        if (table.Length != areas.Length)
            Debug.LogWarning("The locked-area table has " + table.Length + " rows for " + areas.Length + " areas; only the first "
                + Math.Min(table.Length, areas.Length) + " are applied");
        int n = Math.Min(table.Length, areas.Length);
        for (int i = 0; i < n; i++)
        {
            if (table[i] is null) continue;
            areas[i].price = Math.Max(0, table[i].price);
            areas[i].forceUnlock = table[i].forceUnlock;
        }
    }

    /// <summary>
    /// The saved array in place of the scene's. A save from a field with other areas (one added or taken away by
    /// an update) keeps the scene's order, so the remote table still matches by position: each scene area takes
    /// its saved entry by id, and saved areas the scene no longer has stay at the end.
    /// </summary>
    private static LockedAreaData[] Merge(LockedAreaData[] scene, LockedAreaData[] saved)
    {
        bool same = scene.Length == saved.Length;
        for (int i = 0; same && i < scene.Length; i++) same = scene[i].id == saved[i].id;
        if (same) return saved;
        Debug.LogWarning("The saved locked areas (" + saved.Length + ") do not match the field's (" + scene.Length + "); they are kept by id");
        var merged = new List<LockedAreaData>(scene.Length + saved.Length);
        foreach (var d in scene) merged.Add(Array.Find(saved, x => x.id == d.id) ?? d);
        foreach (var d in saved)
            if (Array.FindIndex(scene, x => x.id == d.id) < 0) merged.Add(d);
        return merged.ToArray();
    }

    /// <summary>
    /// A saved array the field can hold: at most <see cref="MAX_SAVED_AREAS"/> areas (the first kept: the remote
    /// table matches them by position) and no negative price; one warning and a copy of the file when mended.
    /// </summary>
    private static LockedAreaData[] Clamp(LockedAreaData[] saved)
    {
        var changed = new List<string>();
        saved = RecordLimits.Cap(saved, MAX_SAVED_AREAS, nameof(LockedAreaWrapper.lockedAreas), changed);
        int mended = 0;
        foreach (var d in saved)
        {
            d.id ??= "";
            if (d.price >= 0) continue;
            d.price = 0;
            mended++;
        }
        if (mended > 0) changed.Add("price (" + mended + " negative, set to 0)");
        RecordLimits.Report(SAVE_FILE, json: false, changed);
        return saved;
    }

    /// <summary>A saved array without holes: missing entries are dropped, ids kept as saved.</summary>
    private static LockedAreaData[] Clean(LockedAreaData?[] saved)
    {
        int holes = 0;
        foreach (var d in saved)
            if (d is null) holes++;
        if (holes == 0) return saved!;
        Debug.LogWarning("The saved locked areas held " + holes + " empty entries; they were dropped");
        var list = new List<LockedAreaData>(saved.Length - holes);
        foreach (var d in saved)
            if (d is not null) list.Add(d);
        return list.ToArray();
    }

    private LockedAreaData? Find(string id)
    {
        foreach (var d in lockedAreaWrapper.lockedAreas)
            if (d.id == id) return d;
        return null;
    }

    /// <summary>An area was unlocked: saves every area's state.</summary>
    public void OnUnlockArea() => SaveSystem.SaveData(lockedAreaWrapper, SAVE_FILE);

    /// <summary>Writes the state as the JSON record "LockedArea", the shape of the remote table (authoring).</summary>
    public void SaveJsonData() => SaveSystem.SaveDataJson(lockedAreaWrapper, RemoteConfigKeys.LOCKED_AREA);
}
