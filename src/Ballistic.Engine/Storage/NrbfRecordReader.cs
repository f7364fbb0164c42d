using System.Collections;
using System.Formats.Nrbf;
using System.Globalization;

namespace Ballistic.Engine;

/// <summary>
/// Maps a decoded MS-NRBF graph onto the record type the caller names. Types are taken from the caller's
/// record declaration only; a type name in the file is compared, never resolved or instantiated. A member that
/// is missing, null or of another type leaves its field at the default of a new record; a root record none of
/// whose members gives a field maps to nothing (it only shares the record's name).
/// </summary>
internal sealed class NrbfRecordReader
{
    private const int MaxDepth = 64;
    private const int MaxElements = 1 << 20;

    private readonly Dictionary<SerializationRecordId, object> _mapped = new();

    /// <summary>The record, or null when the root is not a <paramref name="type"/>.</summary>
    public static object? Map(SerializationRecord root, Type type)
    {
        if (root is not ClassRecord record || !NrbfTypeNames.Matches(record.TypeName, type)) return null;
        var reader = new NrbfRecordReader();
        var mapped = reader.MapRecord(record, type, 0);
        bool hasFields = StoredTypes.AllFields(type).Any(f => NrbfTypeNames.IsStorable(f.FieldType));
        return hasFields && reader._rootFieldsMapped == 0 ? null : mapped;
    }

    private int _rootFieldsMapped;

    private object MapRecord(ClassRecord record, Type type, int depth)
    {
        if (depth > MaxDepth) throw new InvalidDataException("records nested too deeply");
        if (!type.IsValueType && _mapped.TryGetValue(record.Id, out var known)) return known;
        var target = StoredTypes.CreateInstance(type) ?? throw new InvalidDataException("cannot create " + type.FullName);
        if (!type.IsValueType) _mapped[record.Id] = target;
        foreach (var field in StoredTypes.AllFields(type))
        {
            if (!NrbfTypeNames.IsStorable(field.FieldType)) continue;
            var name = NrbfTypeNames.MemberName(field, type);
            if (!record.HasMember(name)) continue;
            var raw = record.GetRawValue(name);
            // A null member reads as the field's default, which is what it held: it counts as read.
            if (depth == 0 && raw is null) _rootFieldsMapped++;
            if (!TryMapValue(raw, field.FieldType, depth + 1, out var value)) continue;
            field.SetValue(target, value);
            if (depth == 0) _rootFieldsMapped++;
        }
        return target;
    }

    private bool TryMapValue(object? raw, Type type, int depth, out object? value)
    {
        value = null;
        if (raw is PrimitiveTypeRecord primitive) raw = primitive.Value;
        if (raw is null) return false;
        var kind = StoredTypes.KindOf(type);
        if (StoredTypes.IsPrimitive(kind)) return TryConvertPrimitive(raw, type, out value);
        switch (kind)
        {
            case StoredKind.String:
                value = raw as string;
                return value is not null;
            case StoredKind.Enum:
                if (raw is ClassRecord boxed)
                {
                    if (!NrbfTypeNames.Matches(boxed.TypeName, type) || !boxed.HasMember("value__")) return false;
                    raw = boxed.GetRawValue("value__");
                }
                if (raw is null || !TryConvertPrimitive(raw, Enum.GetUnderlyingType(type), out var underlying)) return false;
                value = Enum.ToObject(type, underlying!);
                return true;
            case StoredKind.Record:
                if (raw is not ClassRecord nested || !NrbfTypeNames.Matches(nested.TypeName, type)) return false;
                value = MapRecord(nested, type, depth);
                return true;
            case StoredKind.List:
                return TryMapList(raw, type, depth, out value);
            case StoredKind.Array:
                if (raw is not ArrayRecord array || !TryMapElements(array, StoredTypes.ElementOf(type), depth, int.MaxValue, out var items)) return false;
                var result = Array.CreateInstance(StoredTypes.ElementOf(type), items.Count);
                items.CopyTo(result, 0);
                value = result;
                return true;
            default:
                return false;
        }
    }

    private bool TryMapList(object raw, Type type, int depth, out object? value)
    {
        value = null;
        if (raw is not ClassRecord list || !NrbfTypeNames.Matches(list.TypeName, type)) return false;
        if (!list.HasMember("_items") || !list.HasMember("_size")) return false;
        if (list.GetRawValue("_size") is not int size || size < 0) return false;
        if (list.GetRawValue("_items") is not ArrayRecord items) return false;
        if (!TryMapElements(items, StoredTypes.ElementOf(type), depth, size, out var elements) || elements.Count < size) return false;
        value = elements;
        return true;
    }

    /// <summary>The first <paramref name="count"/> elements as a List of the element type.</summary>
    private bool TryMapElements(ArrayRecord array, Type elementType, int depth, int count, out IList elements)
    {
        elements = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
        if (array.Rank != 1 || array.Lengths[0] > MaxElements || depth > MaxDepth) return false;
        var kind = StoredTypes.KindOf(elementType);
        Array source;
        try
        {
            source = StoredTypes.IsPrimitive(kind) ? array.GetArray(elementType.MakeArrayType())
                : kind == StoredKind.String ? array.GetArray(typeof(string[]))
                : array is SZArrayRecord<SerializationRecord> records ? records.GetArray()
                : array.GetArray(typeof(SerializationRecord[]));
        }
        catch (InvalidOperationException)
        {
            return false;
        }
        int n = Math.Min(count, source.Length);
        for (int i = 0; i < n; i++)
        {
            var item = source.GetValue(i);
            if (item is null && !elementType.IsValueType)
            {
                elements.Add(null);
                continue;
            }
            if (!TryMapValue(item, elementType, depth + 1, out var element)) return false;
            elements.Add(element);
        }
        return true;
    }

    private static bool TryConvertPrimitive(object raw, Type type, out object? value)
    {
        value = null;
        if (raw.GetType() == type)
        {
            value = raw;
            return true;
        }
        if (raw is bool or string or char or TimeSpan or DateTime || type == typeof(bool) || type == typeof(char)) return false;
        try
        {
            if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
            {
                value = Convert.ChangeType(raw, type, CultureInfo.InvariantCulture);
                return true;
            }
            // Integers only from whole numbers in range.
            if (raw is float or double)
            {
                var d = Convert.ToDouble(raw, CultureInfo.InvariantCulture);
                if (d != Math.Floor(d)) return false;
            }
            value = Convert.ChangeType(raw, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception e) when (e is OverflowException or InvalidCastException or FormatException)
        {
            return false;
        }
    }
}
