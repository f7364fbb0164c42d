using System.Reflection;

namespace Ballistic.Engine;

/// <summary>
/// Marks a static parameterless method that puts a type's static state back to its start values.
/// Every new <see cref="World"/> calls all of them, so singletons and static flags never leak between runs.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ResetOnNewWorldAttribute : Attribute;

internal static class StaticResets
{
    private static readonly object s_gate = new();
    private static readonly HashSet<Assembly> s_scanned = new();
    private static readonly List<MethodInfo> s_methods = new();

    public static void RunAll()
    {
        List<MethodInfo> methods;
        lock (s_gate)
        {
            var engine = typeof(World).Assembly;
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (asm.IsDynamic || !s_scanned.Add(asm)) continue;
                if (asm != engine && !asm.GetReferencedAssemblies().Any(r => r.Name == engine.GetName().Name)) continue;
                Type[] types;
                try { types = asm.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
                foreach (var t in types)
                foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    // The attribute first: reading a signature loads the assemblies of its types (the tuning panel's ImGui).
                    if (m.IsDefined(typeof(ResetOnNewWorldAttribute), false) && m.GetParameters().Length == 0)
                        s_methods.Add(m);
            }
            methods = s_methods.ToList();
        }
        foreach (var m in methods)
        {
            try
            {
                m.Invoke(null, null);
            }
            catch (TargetInvocationException e)
            {
                var inner = e.InnerException ?? e;
                Debug.LogError(inner.GetType().Name + " in the reset " + m.DeclaringType?.Name + "." + m.Name + ": " + inner.Message);
            }
        }
    }
}
