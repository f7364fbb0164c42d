/*
 * Decides by reflection how a type is stored and which of its fields take part. KindOf answers
 * from a cache that Classify fills, and Classify calls KindOf again for the element of an array or
 * list, so nested collections are supported only when their innermost type is. PublicFields and
 * AllFields filter the same DeclaredFields sequence, and CreateInstance builds the objects that
 * those fields are set on.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json.Serialization;

namespace Ballistic.Engine;

/// <summary>
/// Classifies field types for the record serializers and lists a record type's stored fields, base class
/// first and in declaration order. Results are cached per type.
/// </summary>
internal static class StoredTypes
{
    private static readonly ConcurrentDictionary<Type, StoredKind> s_kinds = new();
    /// <summary>
    /// The cached arrays are handed out without copying, so callers must not change them.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_publicFields = new();
    /// <summary>
    /// Unlike the public list, this one keeps read-only fields and fields of an Unsupported kind;
    /// its user has to deal with them.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_allFields = new();
    private static readonly Assembly s_coreLibrary = typeof(object).Assembly;

    public static StoredKind KindOf(Type type) => s_kinds.GetOrAdd(type, Classify);

    private static readonly ConcurrentDictionary<Type, Type> s_elements = new();

    /// <summary>The element type of a list or array kind.</summary>
    public static Type ElementOf(Type type) =>
        type.IsArray ? type.GetElementType()! : s_elements.GetOrAdd(type, static t => t.GetGenericArguments()[0]);

    /// <summary>
    /// Relies on the enum's order: a kind inserted between Boolean and Decimal counts as primitive,
    /// while String and Enum lie outside the range.
    /// </summary>
    public static bool IsPrimitive(StoredKind kind) => kind is >= StoredKind.Boolean and <= StoredKind.Decimal;

    /// <summary>Public instance fields that JSON stores: not read-only, not [NonSerialized], not [JsonIgnore].</summary>
    public static FieldInfo[] PublicFields(Type type) => s_publicFields.GetOrAdd(type, t =>
        DeclaredFields(t)
            .Where(f => f.IsPublic && !f.IsInitOnly && !IsNonSerialized(f) && !f.IsDefined(typeof(JsonIgnoreAttribute), true))
            .Where(f => KindOf(f.FieldType) != StoredKind.Unsupported)
            .ToArray());

    /// <summary>Every instance field, public or private, except [NonSerialized] ones (binary records).</summary>
    public static FieldInfo[] AllFields(Type type) => s_allFields.GetOrAdd(type, t =>
        DeclaredFields(t).Where(f => !IsNonSerialized(f)).ToArray());

    /// <summary>[NonSerialized] is a pseudo-attribute: the runtime reports it through the custom attributes.</summary>
    private static bool IsNonSerialized(FieldInfo field) => field.IsDefined(typeof(NonSerializedAttribute), false);

    public static object? CreateInstance(Type type)
    {
        try
        {
            // nonPublic matches Classify, which accepts a class whose parameterless constructor is
            // private.
            return Activator.CreateInstance(type, nonPublic: true);
        }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException)
        {
            // An exception thrown by the constructor arrives wrapped, so the inner message is the
            // useful one.
            Debug.LogWarning("Cannot create a " + type.FullName + ": " + (e.InnerException ?? e).Message);
            return null;
        }
    }

    private static IEnumerable<FieldInfo> DeclaredFields(Type type)
    {
        var chain = new List<Type>();
        // Walks up level by level because GetFields on a derived type omits private base fields.
        // For C : B : A the chain is C, B, A, then reversed to A, B, C.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        foreach (var t in chain)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                         .OrderBy(f => f.MetadataToken))
                yield return f;
    }

    private static StoredKind Classify(Type type)
    {
        // These tests must precede the core library check below, which would reject int, string
        // and enums such as DayOfWeek.
        if (type == typeof(bool)) return StoredKind.Boolean;
        if (type == typeof(byte)) return StoredKind.Byte;
        if (type == typeof(sbyte)) return StoredKind.SByte;
        if (type == typeof(char)) return StoredKind.Char;
        if (type == typeof(short)) return StoredKind.Int16;
        if (type == typeof(ushort)) return StoredKind.UInt16;
        if (type == typeof(int)) return StoredKind.Int32;
        if (type == typeof(uint)) return StoredKind.UInt32;
        if (type == typeof(long)) return StoredKind.Int64;
        if (type == typeof(ulong)) return StoredKind.UInt64;
        if (type == typeof(float)) return StoredKind.Single;
        if (type == typeof(double)) return StoredKind.Double;
        if (type == typeof(decimal)) return StoredKind.Decimal;
        if (type == typeof(string)) return StoredKind.String;
        if (type.IsEnum) return StoredKind.Enum;
        if (type.IsArray)
        {
            // Rejects int[,] by rank, and a one-dimensional array with a non-standard lower bound
            // by comparing it with the plain T[].
            if (type.GetArrayRank() != 1 || type != type.GetElementType()!.MakeArrayType()) return StoredKind.Unsupported;
            return KindOf(type.GetElementType()!) == StoredKind.Unsupported ? StoredKind.Unsupported : StoredKind.Array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return KindOf(type.GetGenericArguments()[0]) == StoredKind.Unsupported ? StoredKind.Unsupported : StoredKind.List;
        // Our own plain classes and structs; framework types (dictionaries, DateTime, ...) are not records.
        if (type.Assembly == s_coreLibrary || type.IsAbstract || type.IsInterface || type.IsPointer || type.IsByRef
            || type.ContainsGenericParameters || typeof(Delegate).IsAssignableFrom(type) || Nullable.GetUnderlyingType(type) is not null)
            return StoredKind.Unsupported;
        // Engine objects are refused even when they have a usable constructor.
        if (typeof(EngineObject).IsAssignableFrom(type)) return StoredKind.Unsupported;
        // Structs return before the constructor lookup, which finds nothing for a struct declaring
        // none. Fields are not examined here, so a record may contain a list of itself without
        // endless recursion.
        if (type.IsValueType) return StoredKind.Record;
        return type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null
            ? StoredKind.Unsupported
            : StoredKind.Record;
    }
}
