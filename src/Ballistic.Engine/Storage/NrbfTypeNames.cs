using System.Reflection;
using System.Reflection.Metadata;

namespace Ballistic.Engine;

/// <summary>
/// Type and library names as binary record files carry them, and which field types they can hold.
/// Framework types are named after "mscorlib" as the .NET binary format has always done.
/// </summary>
internal static class NrbfTypeNames
{
    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    public const string ListDefinition = "System.Collections.Generic.List`1";

    private static readonly Assembly s_coreAssembly = typeof(object).Assembly;

    /// <summary>
    /// Binary records hold primitives, strings, enums, records, and lists and arrays of primitives, strings,
    /// enums and records (no nested collections).
    /// </summary>
    public static bool IsStorable(Type type)
    {
        var kind = StoredTypes.KindOf(type);
        if (kind is StoredKind.Unsupported) return false;
        if (kind is not (StoredKind.List or StoredKind.Array)) return true;
        var element = StoredTypes.KindOf(StoredTypes.ElementOf(type));
        return element is not (StoredKind.List or StoredKind.Array or StoredKind.Unsupported);
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, string> s_names = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, string> s_libraries = new();

    /// <summary>The CLR-style full name: "Ns.Outer+Inner", "Ns.Rec[]", "System.Collections.Generic.List`1[[...]]".</summary>
    public static string NameOf(Type type) => s_names.GetOrAdd(type, MakeName);

    private static string MakeName(Type type)
    {
        var kind = StoredTypes.KindOf(type);
        if (kind == StoredKind.List)
        {
            var element = StoredTypes.ElementOf(type);
            return ListDefinition + "[[" + NameOf(element) + ", " + LibraryOf(element) + "]]";
        }
        if (kind == StoredKind.Array) return NameOf(StoredTypes.ElementOf(type)) + "[]";
        return type.FullName ?? type.Name;
    }

    /// <summary>The library (assembly) name a type is recorded under.</summary>
    public static string LibraryOf(Type type) => s_libraries.GetOrAdd(type, MakeLibrary);

    private static string MakeLibrary(Type type)
    {
        var kind = StoredTypes.KindOf(type);
        if (kind == StoredKind.List) return CoreLibrary;
        if (kind == StoredKind.Array) return LibraryOf(StoredTypes.ElementOf(type));
        return type.Assembly == s_coreAssembly ? CoreLibrary : type.Assembly.FullName ?? type.Assembly.GetName().Name ?? "";
    }

    public static bool IsSystem(Type type) => LibraryOf(type) == CoreLibrary;

    /// <summary>Member name: own fields by name, inherited ones as "Base+field" (as the .NET format does).</summary>
    public static string MemberName(FieldInfo field, Type recordType) =>
        field.DeclaringType == recordType ? field.Name : field.DeclaringType!.Name + "+" + field.Name;

    /// <summary>
    /// Whether a type name read from a file denotes <paramref name="type"/>: full names compared, library names
    /// ignored (the assembly may have been renamed or re-versioned).
    /// </summary>
    public static bool Matches(TypeName name, Type type)
    {
        var kind = StoredTypes.KindOf(type);
        if (kind == StoredKind.List)
        {
            if (!name.IsConstructedGenericType || name.GetGenericTypeDefinition().FullName != ListDefinition) return false;
            var args = name.GetGenericArguments();
            return args.Length == 1 && Matches(args[0], StoredTypes.ElementOf(type));
        }
        if (kind == StoredKind.Array) return name.IsSZArray && Matches(name.GetElementType(), StoredTypes.ElementOf(type));
        return !name.IsArray && !name.IsConstructedGenericType && name.FullName == (type.FullName ?? type.Name);
    }
}
