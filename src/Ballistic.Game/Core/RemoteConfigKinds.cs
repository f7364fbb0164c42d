using System.Reflection;

namespace Ballistic.Game;

/// <summary>
/// What kind each remote value is, from the declarations: a number is whole when its default in
/// <see cref="RemoteConfigDefaults"/> is an int, and a switch is a key whose default there is a bool.
/// </summary>
public static class RemoteConfigKinds
{
    private static readonly Dictionary<string, Type> s_defaultTypes = BuildDefaultTypes();

    private static readonly Dictionary<string, bool> s_switches = s_defaultTypes
        .Where(kv => kv.Value == typeof(bool))
        .ToDictionary(kv => kv.Key, kv => (bool)typeof(RemoteConfigDefaults).GetField(ConstName(kv.Key)!)!.GetValue(null)!, StringComparer.Ordinal);

    /// <summary>The switches (true/false values) with their defaults, in declaration order of the keys.</summary>
    public static IReadOnlyDictionary<string, bool> Switches => s_switches;

    /// <summary>True when the key's number is read as an int (no fractions).</summary>
    public static bool IsWhole(string key) => s_defaultTypes.TryGetValue(key, out var t) && t == typeof(int);

    /// <summary>Every key in declaration order.</summary>
    public static IEnumerable<string> AllKeys() =>
        typeof(RemoteConfigKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .OrderBy(f => f.MetadataToken)
            .Select(f => (string)f.GetRawConstantValue()!);

    private static string? ConstName(string key) =>
        typeof(RemoteConfigKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .FirstOrDefault(f => f.IsLiteral && (string?)f.GetRawConstantValue() == key)?.Name;

    private static Dictionary<string, Type> BuildDefaultTypes()
    {
        var map = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var key in AllKeys())
        {
            if (ConstName(key) is not { } name) continue;
            if (typeof(RemoteConfigDefaults).GetField(name, BindingFlags.Public | BindingFlags.Static) is { } def) map[key] = def.FieldType;
        }
        return map;
    }
}
