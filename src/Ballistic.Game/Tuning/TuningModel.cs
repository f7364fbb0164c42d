using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// What the tuning panel edits, without drawing anything: every remote value of the range table (numbers with
/// their range, switches, JSON tables with their record check), the configuration applied now, and edits
/// waiting for Apply. A number is clamped into its range as it is set; a table is refused with the reason when
/// it would not pass the same check as a remote table, and the old value stays. Apply makes the world read the
/// new configuration (the readers that can take it again do so at once); Save applies and writes
/// "remote-config.json" in the data folder (the old one kept as "remote-config.json.prev"); Revert goes back to
/// the file the game read.
/// </summary>
public sealed class TuningModel
{
    public const string PreviousSuffix = ".prev";

    private static readonly MethodInfo s_strict = typeof(JsonUtility).GetMethod(nameof(JsonUtility.TryFromJsonStrict))!;

    private readonly List<TuningEntry> _entries = new();
    private readonly Dictionary<string, TuningEntry> _byKey = new(StringComparer.Ordinal);
    private JsonObject _applied = new();

    private TuningModel(string sourcePath)
    {
        SourcePath = sourcePath;
        foreach (var key in RemoteConfigKinds.AllKeys())
        {
            TuningEntry? entry = null;
            var reach = LiveTunables.ReachOf(key);
            if (RemoteConfigRanges.TryGetNumber(key, out var row))
                entry = new TuningEntry { Key = key, Kind = TuningKind.Number, Reach = reach, Default = row.Default, Min = row.Min, Max = row.Max, Whole = RemoteConfigKinds.IsWhole(key) };
            else if (RemoteConfigKinds.Switches.TryGetValue(key, out bool on))
                entry = new TuningEntry { Key = key, Kind = TuningKind.Switch, Reach = reach, DefaultSwitch = on };
            else if (RemoteConfigRanges.TryGetJson(key, out var json))
                entry = new TuningEntry { Key = key, Kind = TuningKind.Table, Reach = reach, RecordType = json.RecordType };
            if (entry is null) continue;
            _entries.Add(entry);
            _byKey[key] = entry;
        }
        ReadFile();
    }

    /// <summary>The model over the configuration file the running world reads (the --remote-config file or the data folder's).</summary>
    public static TuningModel Open()
    {
        var service = World.Current.GetOrAddService<IRemoteConfigService>(LocalRemoteConfigService.FromLaunchOptions);
        var path = service is LocalRemoteConfigService local ? local.Path : LocalRemoteConfigService.FromLaunchOptions().Path;
        return new TuningModel(path);
    }

    /// <summary>The file the game read its configuration from (what Revert goes back to).</summary>
    public string SourcePath { get; }

    /// <summary>Where Save writes: "remote-config.json" in the data folder.</summary>
    public static string SavePath => Path.Combine(Application.PersistentDataPath, LocalRemoteConfigService.DefaultFileName);

    public IReadOnlyList<TuningEntry> Entries => _entries;

    public TuningEntry this[string key] => _byKey[key];

    public bool HasPending => _entries.Exists(e => e.HasPending);

    /// <summary>What the last Apply, Save or Revert did, for the panel to show.</summary>
    public string Status { get; private set; } = "";

    /// <summary>Sets a number, clamped into its range (and rounded for a whole number); returns what was kept.</summary>
    public double SetNumber(string key, double value)
    {
        var e = Entry(key, TuningKind.Number);
        if (double.IsNaN(value)) value = e.Default;
        value = Math.Clamp(value, e.Min, e.Max);
        if (e.Whole) value = Math.Round(value, MidpointRounding.AwayFromZero);
        e.Pending = JsonValue.Create(value);
        e.Problem = null;
        return value;
    }

    public void SetSwitch(string key, bool on)
    {
        var e = Entry(key, TuningKind.Switch);
        e.Pending = JsonValue.Create(on);
        e.Problem = null;
    }

    /// <summary>
    /// Sets a table from its JSON text when it reads strictly as the key's record and passes the key's row;
    /// otherwise keeps the old value and returns false with the reason (also in <see cref="TuningEntry.Problem"/>).
    /// </summary>
    public bool TrySetTable(string key, string text, out string problem)
    {
        var e = Entry(key, TuningKind.Table);
        problem = TableProblem(e, text, out var node) ?? "";
        if (problem.Length > 0)
        {
            e.Problem = problem;
            return false;
        }
        e.Pending = node;
        e.Problem = null;
        return true;
    }

    /// <summary>The text a table's editor starts from: the edit, the applied table, else the packaged one.</summary>
    public string TableText(string key)
    {
        var e = Entry(key, TuningKind.Table);
        var node = e.Pending ?? e.Applied;
        if (node is JsonValue v && v.TryGetValue(out string? raw)) return raw;
        if (node is not null) return node.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        return Resources.LoadText(key) ?? "";
    }

    /// <summary>Drops the edit of one key.</summary>
    public void Discard(string key)
    {
        var e = _byKey[key];
        e.Pending = null;
        e.Problem = null;
    }

    /// <summary>
    /// Makes the edits the configuration the game reads, and has the readers that can take a value again do so.
    /// Returns the keys changed whose readers take them only when they start ("applies on restart").
    /// </summary>
    public IReadOnlyList<string> Apply()
    {
        var changed = new List<string>();
        foreach (var e in _entries)
        {
            if (e.Pending is not { } node) continue;
            _applied[e.Key] = node.DeepClone();
            e.Applied = _applied[e.Key];
            e.Pending = null;
            changed.Add(e.Key);
        }
        Install();
        var restart = new List<string>();
        foreach (var key in changed)
        {
            LiveTunables.Reread(key);
            if (_byKey[key].Reach == TuningReach.Restart) restart.Add(key);
        }
        Status = changed.Count == 0 ? "nothing to apply"
            : "applied " + changed.Count + (restart.Count > 0 ? "; applies on restart: " + string.Join(", ", restart) : "");
        return restart;
    }

    /// <summary>Applies the edits and writes the configuration to <see cref="SavePath"/>, the old file kept beside it.</summary>
    public bool Save(out string problem)
    {
        Apply();
        var path = SavePath;
        problem = "";
        // The old file is read like any kept file (a regular file, bounded) and its copy written atomically.
        var old = RecordFile.TryRead(path, LocalRemoteConfigService.MaxFileBytes, out var unreadable);
        if (unreadable is not null || old is not null && !AtomicFile.WriteAllBytes(path + PreviousSuffix, old))
        {
            problem = "the old file could not be kept: " + (unreadable ?? "the copy could not be written");
            Status = "not saved: " + problem;
            return false;
        }
        if (!AtomicFile.WriteAllText(path, Text()))
        {
            problem = "the file could not be written: " + path;
            Status = "not saved: " + problem;
            return false;
        }
        Status = "saved " + path;
        return true;
    }

    /// <summary>Drops every edit and goes back to the configuration in <see cref="SourcePath"/>, live where it can be.</summary>
    public void Revert()
    {
        foreach (var e in _entries)
        {
            e.Pending = null;
            e.Problem = null;
        }
        ReadFile();
        Install();
        foreach (var e in _entries) LiveTunables.Reread(e.Key);
        Status = "reverted to " + SourcePath;
    }

    /// <summary>The applied configuration as a remote-config.json holds it.</summary>
    public string Text() => _applied.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";

    private void ReadFile()
    {
        _applied = new JsonObject();
        try
        {
            // Never a pipe or a device: only a regular file of the size a remote configuration may have.
            var bytes = RecordFile.TryRead(SourcePath, LocalRemoteConfigService.MaxFileBytes, out var problem);
            if (problem is not null) throw new IOException(problem);
            if (bytes is not null &&
                JsonNode.Parse(bytes.AsSpan(bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0)) is JsonObject root && JsonReadability.IsReadable(JsonDocument.Parse(root.ToJsonString()).RootElement))
                _applied = root;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            Debug.LogWarning("The tuning panel cannot read " + SourcePath + " (" + e.Message + "); it starts from the defaults");
        }
        foreach (var e in _entries) e.Applied = _applied[e.Key];
    }

    /// <summary>The world reads the applied configuration from now on.</summary>
    private void Install()
    {
        if (!World.HasCurrent) return;
        World.Current.SetService<IRemoteConfigService>(new LocalRemoteConfigService(SourcePath, _applied.ToJsonString()));
    }

    private TuningEntry Entry(string key, TuningKind kind)
    {
        if (!_byKey.TryGetValue(key, out var e)) throw new ArgumentException("no remote value named " + key, nameof(key));
        if (e.Kind != kind) throw new ArgumentException(key + " is a " + e.Kind + ", not a " + kind, nameof(key));
        return e;
    }

    private static string? TableProblem(TuningEntry e, string text, out JsonNode? node)
    {
        node = null;
        try
        {
            node = JsonNode.Parse(text);
        }
        catch (JsonException ex)
        {
            return "not readable JSON: " + ex.Message;
        }
        if (node is not JsonObject) return "not a JSON object";
        using (var doc = JsonDocument.Parse(text))
            if (!JsonReadability.IsReadable(doc.RootElement)) return "it holds text that cannot be read";
        object?[] args = [text, null, null];
        bool read;
        try
        {
            read = (bool)s_strict.MakeGenericMethod(e.RecordType!).Invoke(null, args)!;
        }
        catch (TargetInvocationException ex)
        {
            return "not readable: " + ex.InnerException?.Message;
        }
        if (!read || args[1] is not { } record) return "not a usable " + e.RecordType!.Name + ": " + (args[2] as string ?? "it does not read");
        string? problem;
        try
        {
            problem = RemoteConfigRanges.Check(e.Key, record);
        }
        catch (Exception ex)
        {
            problem = "its check failed: " + ex.Message;
        }
        return problem is null ? null : "not a usable " + e.RecordType!.Name + ": " + problem;
    }
}
