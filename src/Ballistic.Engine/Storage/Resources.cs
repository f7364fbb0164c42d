using System.Reflection;

namespace Ballistic.Engine;

/// <summary>
/// Packaged text resources by name: embedded files "Content/NAME.json" (or "Content/NAME.txt") of the
/// assemblies added with <see cref="AddAssembly"/>.
/// </summary>
public static class Resources
{
    private static readonly object s_gate = new();
    private static readonly List<Assembly> s_assemblies = new();
    private static readonly Dictionary<string, string?> s_cache = new(StringComparer.Ordinal);

    public static void AddAssembly(Assembly assembly)
    {
        lock (s_gate)
        {
            if (!s_assemblies.Contains(assembly)) s_assemblies.Add(assembly);
            s_cache.Clear();
        }
    }

    /// <summary>The text of the packaged resource, or null when there is none.</summary>
    public static string? LoadText(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (s_gate)
        {
            if (s_cache.TryGetValue(name, out var cached)) return cached;
            string? text = null;
            foreach (var asm in s_assemblies)
            {
                foreach (var candidate in new[] { $"Content/{name}.json", $"Content/{name}.txt", $"Content/{name}" })
                {
                    using var stream = asm.GetManifestResourceStream(candidate);
                    if (stream is null) continue;
                    using var reader = new StreamReader(stream, System.Text.Encoding.UTF8);
                    text = reader.ReadToEnd();
                    break;
                }
                if (text is not null) break;
            }
            s_cache[name] = text;
            return text;
        }
    }
}
