using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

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
                s_methods.AddRange(FindInMetadata(asm) ?? FindInTypes(asm));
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

    /// <summary>
    /// Finds the marked methods in the assembly's metadata (its attribute table), so only the types holding one are
    /// loaded: loading every type of the game to look at it was most of the cost of a first world. Null when the
    /// metadata cannot be read.
    /// </summary>
    internal static unsafe List<MethodInfo>? FindInMetadata(Assembly asm)
    {
        if (!asm.TryGetRawMetadata(out byte* blob, out int length)) return null;
        var reader = new MetadataReader(blob, length);
        var found = new List<MethodInfo>();
        foreach (var handle in reader.CustomAttributes)
        {
            var attribute = reader.GetCustomAttribute(handle);
            if (attribute.Parent.Kind != HandleKind.MethodDefinition || !IsResetAttribute(reader, attribute.Constructor)) continue;
            MethodBase? method;
            try { method = asm.ManifestModule.ResolveMethod(MetadataTokens.GetToken(attribute.Parent)); }
            catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException) { continue; }
            if (method is MethodInfo { IsStatic: true } m && m.GetParameters().Length == 0) found.Add(m);
        }
        return found;
    }

    private static bool IsResetAttribute(MetadataReader reader, EntityHandle constructor)
    {
        EntityHandle type = constructor.Kind switch
        {
            HandleKind.MethodDefinition => reader.GetMethodDefinition((MethodDefinitionHandle)constructor).GetDeclaringType(),
            HandleKind.MemberReference => reader.GetMemberReference((MemberReferenceHandle)constructor).Parent,
            _ => default,
        };
        (StringHandle name, StringHandle space) = type.Kind switch
        {
            HandleKind.TypeDefinition => (reader.GetTypeDefinition((TypeDefinitionHandle)type).Name, reader.GetTypeDefinition((TypeDefinitionHandle)type).Namespace),
            HandleKind.TypeReference => (reader.GetTypeReference((TypeReferenceHandle)type).Name, reader.GetTypeReference((TypeReferenceHandle)type).Namespace),
            _ => (default, default),
        };
        return !name.IsNil && reader.StringComparer.Equals(name, nameof(ResetOnNewWorldAttribute))
            && reader.StringComparer.Equals(space, typeof(ResetOnNewWorldAttribute).Namespace!);
    }

    /// <summary>The same search through reflection, type by type (where the metadata cannot be read).</summary>
    internal static List<MethodInfo> FindInTypes(Assembly asm)
    {
        var found = new List<MethodInfo>();
        Type[] types;
        try { types = asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
        foreach (var t in types)
        foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            // The attribute first: reading a signature loads the assemblies of its types (the tuning panel's ImGui).
            if (m.IsDefined(typeof(ResetOnNewWorldAttribute), false) && m.GetParameters().Length == 0)
                found.Add(m);
        return found;
    }
}
