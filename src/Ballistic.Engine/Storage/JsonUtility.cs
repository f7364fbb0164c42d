using System.Buffers;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Ballistic.Engine;

/// <summary>
/// JSON for plain records: the public fields (not properties) in declaration order, compact, invariant.
/// Nested records are objects, lists and arrays are arrays, enums are numbers. Reading ignores unknown keys;
/// a missing key, a null or a value of the wrong JSON type leaves that field at its default (the strict reader
/// <see cref="TryFromJsonStrict{T}"/> refuses such a text instead). Text that parses but holds a string that
/// cannot be read (a lone escaped surrogate) reads as no record. Not for per-frame use (reflection, cached per type).
/// </summary>
public static class JsonUtility
{
    private const int MaxDepth = 64;

    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
        SkipValidation = false,
    };

    private static readonly JsonDocumentOptions s_documentOptions = new() { MaxDepth = MaxDepth };

    /// <summary>The record as compact JSON; "" (with a warning) for null or a value that is not a record.</summary>
    public static string ToJson(object? record)
    {
        if (record is null || StoredTypes.KindOf(record.GetType()) != StoredKind.Record)
        {
            Debug.LogWarning("JsonUtility.ToJson: " + (record?.GetType().FullName ?? "null") + " is not a record");
            return "";
        }
        return ToJsonUtf8(record, static (bytes, _) => bytes.IsEmpty ? "" : Encoding.UTF8.GetString(bytes), 0);
    }

    [ThreadStatic] private static ArrayBufferWriter<byte>? t_buffer;
    [ThreadStatic] private static Utf8JsonWriter? t_writer;

    /// <summary>
    /// The record as compact JSON in UTF-8, handed to <paramref name="use"/> from this thread's buffer (valid during
    /// the call; empty, with a warning, for a value that is not a record). Saves write it straight to their file.
    /// </summary>
    public static TResult ToJsonUtf8<TState, TResult>(object? record, Utf8Use<TState, TResult> use, TState state)
    {
        if (record is null || StoredTypes.KindOf(record.GetType()) != StoredKind.Record)
        {
            Debug.LogWarning("JsonUtility.ToJson: " + (record?.GetType().FullName ?? "null") + " is not a record");
            return use(ReadOnlySpan<byte>.Empty, state);
        }
        // The thread's buffer and writer are taken for the call (a call inside a call gets fresh ones).
        var buffer = t_buffer ?? new ArrayBufferWriter<byte>(256);
        var writer = t_writer;
        t_buffer = null;
        t_writer = null;
        try
        {
            buffer.ResetWrittenCount();
            if (writer is null) writer = new Utf8JsonWriter(buffer, s_writerOptions);
            else writer.Reset(buffer);
            WriteRecord(writer, record, 0);
            writer.Flush();
            return use(buffer.WrittenSpan, state);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Debug.LogWarning("JsonUtility.ToJson: " + record.GetType().FullName + " could not be written: " + e.Message);
            writer?.Dispose();
            writer = null;
            return use(ReadOnlySpan<byte>.Empty, state);
        }
        finally
        {
            if (buffer.Capacity <= MaxKeptBuffer)
            {
                t_buffer = buffer;
                t_writer = writer;
            }
        }
    }

    public delegate TResult Utf8Use<TState, TResult>(ReadOnlySpan<byte> utf8, TState state);

    private const int MaxKeptBuffer = 1 << 20;

    /// <summary>A new record filled from the text; null when the text is null, empty, not JSON or not an object.</summary>
    public static T? FromJson<T>(string? json) where T : class => FromJson(json, typeof(T)) as T;

    /// <summary>A new record of <paramref name="type"/> filled from the text, or null.</summary>
    public static object? FromJson(string? json, Type type)
    {
        if (StoredTypes.KindOf(type) != StoredKind.Record) return null;
        using var doc = Parse(json);
        if (doc is null) return null;
        var target = StoredTypes.CreateInstance(type);
        if (target is null) return null;
        FillRecord(doc.RootElement, target, 0, null);
        return target;
    }

    /// <summary>
    /// A new record filled from the text, refusing any text where a field of the record holds a value of the
    /// wrong JSON type (a string for a number, a fraction for an int, a number out of the field's range, a null
    /// for a value field). Missing keys keep their defaults and unknown keys are ignored. On refusal,
    /// <paramref name="problem"/> names the first field that did not read.
    /// </summary>
    public static bool TryFromJsonStrict<T>(string? json, out T? record, out string? problem) where T : class
    {
        record = null;
        problem = null;
        if (StoredTypes.KindOf(typeof(T)) != StoredKind.Record)
        {
            problem = typeof(T).Name + " is not a record type";
            return false;
        }
        using var doc = Parse(json);
        if (doc is null)
        {
            problem = string.IsNullOrWhiteSpace(json) ? "empty text" : "not a readable JSON object";
            return false;
        }
        if (StoredTypes.CreateInstance(typeof(T)) is not T target)
        {
            problem = typeof(T).Name + " cannot be created";
            return false;
        }
        var problems = new List<string>(1);
        FillRecord(doc.RootElement, target, 0, problems);
        if (problems.Count > 0)
        {
            problem = problems[0];
            return false;
        }
        record = target;
        return true;
    }

    /// <summary>
    /// As <see cref="TryFromJsonStrict{T}"/>, for a record file: at least half of the object's keys, and at least
    /// one, must be fields of the record, so the text of another record (or an empty object) is refused rather
    /// than read as defaults. A key or two a later version added or an earlier one dropped still reads.
    /// </summary>
    public static bool TryFromJsonRecord<T>(string? json, out T? record, out string? problem) where T : class
    {
        if (!TryFromJsonStrict(json, out record, out problem)) return false;
        using var doc = Parse(json);
        var fields = StoredTypes.PublicFields(typeof(T));
        if (fields.Length == 0 || doc is null) return true;
        int known = 0, unknown = 0;
        foreach (var property in doc.RootElement.EnumerateObject())
        {
            bool isField = false;
            foreach (var field in fields)
            {
                if (!property.NameEquals(field.Name)) continue;
                isField = true;
                break;
            }
            if (isField) known++;
            else unknown++;
        }
        if (known > 0 && known >= unknown) return true;
        record = null;
        problem = known == 0
            ? "it holds none of the fields of " + typeof(T).Name
            : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"it holds {unknown} keys that are not fields of {typeof(T).Name}, against {known} that are");
        return false;
    }

    /// <summary>Fills an existing record from the text; false (nothing changed) when the text is not a JSON object.</summary>
    public static bool FromJsonOverwrite(string? json, object target)
    {
        if (target is null || StoredTypes.KindOf(target.GetType()) != StoredKind.Record) return false;
        using var doc = Parse(json);
        if (doc is null) return false;
        FillRecord(doc.RootElement, target, 0, null);
        return true;
    }

    private static JsonDocument? Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, s_documentOptions);
        }
        catch (JsonException)
        {
            return null;
        }
        if (doc.RootElement.ValueKind == JsonValueKind.Object && JsonReadability.IsReadable(doc.RootElement)) return doc;
        doc.Dispose();
        return null;
    }

    private static void WriteRecord(Utf8JsonWriter writer, object record, int depth)
    {
        writer.WriteStartObject();
        var plan = PlanOf(record.GetType());
        var fields = plan.Fields;
        for (int i = 0; i < fields.Length; i++)
        {
            writer.WritePropertyName(plan.Names[i]);
            if (plan.WriteNumber[i] is { } number) number(writer, record);
            else WriteValue(writer, fields[i].FieldType, plan.Read[i] is { } read ? read(record) : fields[i].GetValue(record), depth + 1);
        }
        writer.WriteEndObject();
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, JsonPlan> s_plans = new();

    private static JsonPlan PlanOf(Type type) => s_plans.GetOrAdd(type, static t => new JsonPlan(StoredTypes.PublicFields(t)));

    /// <summary>
    /// A record type's fields with their encoded names, and compiled readers: numbers and booleans are written
    /// straight from the field (no boxing), references are read without reflection.
    /// </summary>
    private sealed class JsonPlan
    {
        public readonly FieldInfo[] Fields;
        public readonly JsonEncodedText[] Names;
        public readonly Action<Utf8JsonWriter, object>?[] WriteNumber;
        public readonly Func<object, object?>?[] Read;

        public JsonPlan(FieldInfo[] fields)
        {
            Fields = fields;
            Names = fields.Select(f => JsonEncodedText.Encode(f.Name, s_writerOptions.Encoder)).ToArray();
            WriteNumber = new Action<Utf8JsonWriter, object>?[fields.Length];
            Read = new Func<object, object?>?[fields.Length];
            for (int i = 0; i < fields.Length; i++)
            {
                try
                {
                    WriteNumber[i] = CompileNumber(fields[i]);
                    if (WriteNumber[i] is null && !fields[i].FieldType.IsValueType) Read[i] = FieldAccess.Reader(fields[i]);
                }
                catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException)
                {
                    // Reflection does the same, only slower.
                }
            }
        }

        private static Action<Utf8JsonWriter, object>? CompileNumber(FieldInfo field)
        {
            string? method = StoredTypes.KindOf(field.FieldType) switch
            {
                StoredKind.Boolean => nameof(WriteBoolean),
                StoredKind.Int32 => nameof(WriteInt32),
                StoredKind.Int64 => nameof(WriteInt64),
                StoredKind.Single => nameof(WriteSingle),
                StoredKind.Double => nameof(WriteDouble),
                _ => null,
            };
            return method is null
                ? null
                : FieldAccess.Writer<Utf8JsonWriter>(field, typeof(JsonPlan).GetMethod(method, BindingFlags.NonPublic | BindingFlags.Static)!);
        }

        private static void WriteBoolean(Utf8JsonWriter w, bool v) => w.WriteBooleanValue(v);
        private static void WriteInt32(Utf8JsonWriter w, int v) => w.WriteNumberValue((long)v);
        private static void WriteInt64(Utf8JsonWriter w, long v) => w.WriteNumberValue(v);
        private static void WriteSingle(Utf8JsonWriter w, float v) => WriteFloating(w, v);
        private static void WriteDouble(Utf8JsonWriter w, double v) => WriteFloating(w, v);
    }

    private static void WriteValue(Utf8JsonWriter writer, Type type, object? value, int depth)
    {
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }
        switch (StoredTypes.KindOf(type))
        {
            case StoredKind.Boolean: writer.WriteBooleanValue((bool)value); break;
            case StoredKind.Byte or StoredKind.SByte or StoredKind.Int16 or StoredKind.UInt16 or StoredKind.Int32
                or StoredKind.UInt32 or StoredKind.Int64:
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case StoredKind.UInt64: writer.WriteNumberValue((ulong)value); break;
            case StoredKind.Single: WriteFloating(writer, (float)value); break;
            case StoredKind.Double: WriteFloating(writer, (double)value); break;
            case StoredKind.Decimal: writer.WriteNumberValue((decimal)value); break;
            case StoredKind.Char: writer.WriteStringValue(((char)value).ToString()); break;
            case StoredKind.String: writer.WriteStringValue((string)value); break;
            case StoredKind.Enum:
                if (Enum.GetUnderlyingType(type) == typeof(ulong)) writer.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
                else writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case StoredKind.Record:
                if (depth > MaxDepth) writer.WriteNullValue();
                else WriteRecord(writer, value, depth);
                break;
            case StoredKind.List or StoredKind.Array:
                if (depth > MaxDepth)
                {
                    writer.WriteNullValue();
                    break;
                }
                var elementType = StoredTypes.ElementOf(type);
                writer.WriteStartArray();
                if (value is System.Collections.IList list)
                    for (int i = 0; i < list.Count; i++) WriteValue(writer, elementType, list[i], depth + 1);
                else
                    foreach (var element in (System.Collections.IEnumerable)value) WriteValue(writer, elementType, element, depth + 1);
                writer.WriteEndArray();
                break;
            default: writer.WriteNullValue(); break;
        }
    }

    private static void WriteFloating(Utf8JsonWriter writer, double value)
    {
        if (double.IsFinite(value)) writer.WriteNumberValue(value);
        else writer.WriteStringValue(double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
    }

    private static void WriteFloating(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value)) writer.WriteNumberValue(value);
        else writer.WriteStringValue(float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
    }

    /// <summary>Fills the fields; with <paramref name="problems"/> given, every field that does not read is named there.</summary>
    private static void FillRecord(JsonElement obj, object target, int depth, List<string>? problems)
    {
        var fields = StoredTypes.PublicFields(target.GetType());
        foreach (var property in obj.EnumerateObject())
        {
            var field = Find(fields, property);
            if (field is null) continue;
            var existing = StoredTypes.KindOf(field.FieldType) == StoredKind.Record ? field.GetValue(target) : null;
            int before = problems?.Count ?? 0;
            if (TryRead(field.FieldType, property.Value, existing, depth + 1, problems, out var value))
            {
                field.SetValue(target, value);
                continue;
            }
            if (problems is null || problems.Count > before) continue;
            // A null in a reference field is an absent value; anything else that does not read is malformed.
            if (property.Value.ValueKind == JsonValueKind.Null && !field.FieldType.IsValueType) continue;
            problems.Add(field.Name + " is not a " + field.FieldType.Name);
        }
    }

    private static FieldInfo? Find(FieldInfo[] fields, JsonProperty property)
    {
        foreach (var f in fields)
            if (property.NameEquals(f.Name)) return f;
        return null;
    }

    private static bool TryRead(Type type, JsonElement e, object? existing, int depth, List<string>? problems, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.Null || depth > MaxDepth) return false;
        var kind = StoredTypes.KindOf(type);
        switch (kind)
        {
            case StoredKind.Boolean:
                if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
                value = e.GetBoolean();
                return true;
            case StoredKind.Byte or StoredKind.SByte or StoredKind.Int16 or StoredKind.UInt16 or StoredKind.Int32
                or StoredKind.UInt32 or StoredKind.Int64 or StoredKind.UInt64:
                return TryReadIntegral(type, e, out value);
            case StoredKind.Single:
                if (!TryReadFloating(e, out var d)) return false;
                var f = (float)d;
                if (float.IsInfinity(f) && !double.IsInfinity(d)) return false;
                value = f;
                return true;
            case StoredKind.Double:
                if (!TryReadFloating(e, out var dd)) return false;
                value = dd;
                return true;
            case StoredKind.Decimal:
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetDecimal(out var m)) return false;
                value = m;
                return true;
            case StoredKind.Char:
                if (e.ValueKind != JsonValueKind.String) return false;
                var text = e.GetString()!;
                if (text.Length != 1) return false;
                value = text[0];
                return true;
            case StoredKind.String:
                if (e.ValueKind != JsonValueKind.String) return false;
                value = e.GetString();
                return true;
            case StoredKind.Enum:
                if (!TryReadIntegral(Enum.GetUnderlyingType(type), e, out var raw)) return false;
                value = Enum.ToObject(type, raw!);
                return true;
            case StoredKind.Record:
                if (e.ValueKind != JsonValueKind.Object) return false;
                var target = existing ?? StoredTypes.CreateInstance(type);
                if (target is null) return false;
                int before = problems?.Count ?? 0;
                FillRecord(e, target, depth, problems);
                value = target;
                return problems is null || problems.Count == before;
            case StoredKind.List or StoredKind.Array:
                if (e.ValueKind != JsonValueKind.Array) return false;
                var elementType = StoredTypes.ElementOf(type);
                var items = (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
                foreach (var item in e.EnumerateArray())
                {
                    if (item.ValueKind == JsonValueKind.Null && !elementType.IsValueType)
                    {
                        items.Add(null);
                        continue;
                    }
                    if (!TryRead(elementType, item, null, depth + 1, problems, out var element)) return false;
                    items.Add(element);
                }
                if (kind == StoredKind.List)
                {
                    value = items;
                    return true;
                }
                var array = Array.CreateInstance(elementType, items.Count);
                items.CopyTo(array, 0);
                value = array;
                return true;
            default:
                return false;
        }
    }

    private static bool TryReadFloating(JsonElement e, out double value)
    {
        value = 0;
        if (e.ValueKind == JsonValueKind.Number) return e.TryGetDouble(out value) && double.IsFinite(value);
        if (e.ValueKind != JsonValueKind.String) return false;
        switch (e.GetString())
        {
            case "NaN": value = double.NaN; return true;
            case "Infinity": value = double.PositiveInfinity; return true;
            case "-Infinity": value = double.NegativeInfinity; return true;
            default: return false;
        }
    }

    private static bool TryReadIntegral(Type type, JsonElement e, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Number) return false;
        try
        {
            if (type == typeof(ulong))
            {
                if (e.TryGetUInt64(out var u)) value = u;
                else if (e.TryGetDouble(out var du) && du >= 0 && du == Math.Floor(du) && du < 18446744073709551616.0) value = (ulong)du;
                else return false;
                return true;
            }
            long l;
            if (!e.TryGetInt64(out l))
            {
                if (!e.TryGetDouble(out var d) || d != Math.Floor(d) || d < long.MinValue || d >= 9223372036854775808.0) return false;
                l = (long)d;
            }
            value = Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            return false;
        }
    }
}
