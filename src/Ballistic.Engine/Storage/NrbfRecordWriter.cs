using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Ballistic.Engine;

/// <summary>
/// Writes one record graph in MS-NRBF: the stream header, libraries, the root class record with its members,
/// then every referenced object (records, lists, arrays) in the order first referenced, then the end marker.
/// Strings are inline (repeats become references), enums and structs are inline class records, a type seen
/// before is written as ClassWithId. Object and library ids share one space.
/// <para>Each thread keeps one writer and its buffer, and each record type a plan of its fields (names, types and
/// compiled readers that write primitives without boxing), so a save of a known record allocates next to
/// nothing: games write the same records every few seconds.</para>
/// </summary>
internal sealed class NrbfRecordWriter
{
    private enum Rec : byte
    {
        SerializedStreamHeader = 0,
        ClassWithId = 1,
        SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6,
        BinaryArray = 7,
        MemberReference = 9,
        ObjectNull = 10,
        MessageEnd = 11,
        BinaryLibrary = 12,
        ArraySinglePrimitive = 15,
        ArraySingleString = 17,
    }

    private enum BinType : byte
    {
        Primitive = 0,
        String = 1,
        SystemClass = 3,
        Class = 4,
        StringArray = 6,
        PrimitiveArray = 7,
    }

    private static readonly HashSet<Type> s_warnedTypes = new();

    [ThreadStatic] private static NrbfRecordWriter? t_writer;

    private readonly MemoryStream _buffer = new();
    private readonly BinaryWriter _out;
    private bool _busy;
    private readonly Dictionary<object, int> _objectIds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> _stringIds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _libraryIds = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, int> _classIds = new();
    private readonly Queue<(object value, Type type, int id)> _pending = new();
    private int _nextId = 1;

    private NrbfRecordWriter() => _out = new BinaryWriter(_buffer, new UTF8Encoding(false), leaveOpen: true);

    public static void Write(Stream stream, object record) => Encode(record, static (bytes, s) =>
    {
        s.Write(bytes);
        return true;
    }, stream);

    /// <summary>
    /// Encodes the record into this thread's buffer and hands the bytes to <paramref name="use"/>; they are valid
    /// only during the call.
    /// </summary>
    public static TResult Encode<TState, TResult>(object record, SpanUse<TState, TResult> use, TState state)
    {
        var writer = t_writer;
        // A writer in use (an encode inside an encode) or none yet: a fresh one, kept if the slot is free.
        if (writer is null || writer._busy)
        {
            writer = new NrbfRecordWriter();
            if (t_writer is null) t_writer = writer;
        }
        writer._busy = true;
        try
        {
            writer.Reset();
            writer.WriteGraph(record);
            writer._out.Flush();
            return use(new ReadOnlySpan<byte>(writer._buffer.GetBuffer(), 0, (int)writer._buffer.Length), state);
        }
        finally
        {
            writer.Reset();
            writer._busy = false;
        }
    }

    public delegate TResult SpanUse<TState, TResult>(ReadOnlySpan<byte> bytes, TState state);

    /// <summary>Empties the tables and the buffer; a buffer grown by an unusually large record is let go.</summary>
    private void Reset()
    {
        _objectIds.Clear();
        _stringIds.Clear();
        _libraryIds.Clear();
        _classIds.Clear();
        _pending.Clear();
        _nextId = 1;
        _buffer.SetLength(0);
        if (_buffer.Capacity > MaxKeptBuffer) _buffer.Capacity = 0;
    }

    private const int MaxKeptBuffer = 1 << 20;

    private void WriteGraph(object root)
    {
        int rootId = _nextId++;
        _objectIds[root] = rootId;
        _out.Write((byte)Rec.SerializedStreamHeader);
        _out.Write(rootId);
        _out.Write(-1);
        _out.Write(1);
        _out.Write(0);
        WriteClassRecord(root, root.GetType(), rootId);
        while (_pending.Count > 0)
        {
            var (value, type, id) = _pending.Dequeue();
            if (StoredTypes.KindOf(type) == StoredKind.Record) WriteClassRecord(value, type, id);
            else if (StoredTypes.KindOf(type) == StoredKind.List) WriteListRecord((IList)value, type, id);
            else WriteArrayRecord((IList)value, StoredTypes.ElementOf(type), id);
        }
        _out.Write((byte)Rec.MessageEnd);
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, RecordPlan> s_plans = new();

    /// <summary>How a record of the type is written (made once per type).</summary>
    private static RecordPlan PlanOf(Type type) => s_plans.GetOrAdd(type, static t => new RecordPlan(t, FindStoredFields(t)));

    /// <summary>
    /// A record type's stored fields with their metadata, and per field a compiled reader: primitives are written
    /// straight from the field, references are read without reflection; enums and structs go through reflection.
    /// </summary>
    private sealed class RecordPlan
    {
        public readonly FieldInfo[] Fields;
        public readonly Type[] MemberTypes;
        public readonly string[] MemberNames;
        public readonly string Name;
        public readonly string Library;
        public readonly Action<BinaryWriter, object>?[] WritePrimitive;
        public readonly Func<object, object?>?[] ReadReference;

        public RecordPlan(Type type, FieldInfo[] fields)
        {
            Fields = fields;
            MemberTypes = fields.Select(f => f.FieldType).ToArray();
            MemberNames = fields.Select(f => NrbfTypeNames.MemberName(f, type)).ToArray();
            Name = NrbfTypeNames.NameOf(type);
            Library = NrbfTypeNames.LibraryOf(type);
            WritePrimitive = new Action<BinaryWriter, object>?[fields.Length];
            ReadReference = new Func<object, object?>?[fields.Length];
            for (int i = 0; i < fields.Length; i++)
            {
                var f = fields[i];
                var kind = StoredTypes.KindOf(f.FieldType);
                try
                {
                    if (StoredTypes.IsPrimitive(kind) && kind is not (StoredKind.Char or StoredKind.Decimal))
                        WritePrimitive[i] = CompileWriter(f);
                    else if (!f.FieldType.IsValueType)
                        ReadReference[i] = FieldAccess.Reader(f);
                }
                catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException)
                {
                    // Reflection below does the same, only slower.
                }
            }
        }

        private static Action<BinaryWriter, object> CompileWriter(FieldInfo field)
        {
            var write = typeof(BinaryWriter).GetMethod(nameof(BinaryWriter.Write), [field.FieldType])
                        ?? throw new InvalidOperationException("no write for " + field.FieldType);
            return FieldAccess.Writer<BinaryWriter>(field, write);
        }
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Type> s_itemArrays = new();

    /// <summary>The array type a list's items are written as (List&lt;T&gt; to T[]).</summary>
    private static Type ItemsArrayOf(Type listType) => s_itemArrays.GetOrAdd(listType, static t => StoredTypes.ElementOf(t).MakeArrayType());

    private static FieldInfo[] FindStoredFields(Type type)
    {
        var all = StoredTypes.AllFields(type);
        var stored = all.Where(f => NrbfTypeNames.IsStorable(f.FieldType)).ToArray();
        if (stored.Length != all.Length)
        {
            bool first;
            lock (s_warnedTypes) first = s_warnedTypes.Add(type);
            if (first)
                Debug.LogWarning("Binary records of " + type.FullName + " leave out the fields " +
                                 string.Join(", ", all.Except(stored).Select(f => f.Name + " (" + f.FieldType.Name + ")")));
        }
        return stored;
    }

    private void WriteClassRecord(object value, Type type, int id)
    {
        var plan = PlanOf(type);
        var fields = plan.Fields;
        if (_classIds.TryGetValue(type, out var metadataId))
        {
            _out.Write((byte)Rec.ClassWithId);
            _out.Write(id);
            _out.Write(metadataId);
        }
        else
        {
            int libraryId = Library(plan.Library);
            DeclareLibraries(plan.MemberTypes);
            _out.Write((byte)Rec.ClassWithMembersAndTypes);
            WriteClassInfo(id, plan.Name, plan.MemberNames);
            WriteMemberTypeInfo(plan.MemberTypes);
            _out.Write(libraryId);
            _classIds[type] = id;
        }
        for (int i = 0; i < fields.Length; i++)
        {
            if (plan.WritePrimitive[i] is { } write) write(_out, value);
            else if (plan.ReadReference[i] is { } read) WriteMemberValue(fields[i].FieldType, read(value));
            else WriteMemberValue(fields[i].FieldType, fields[i].GetValue(value));
        }
    }

    private void WriteListRecord(IList list, Type listType, int id)
    {
        var itemsType = ItemsArrayOf(listType);
        if (_classIds.TryGetValue(listType, out var metadataId))
        {
            _out.Write((byte)Rec.ClassWithId);
            _out.Write(id);
            _out.Write(metadataId);
        }
        else
        {
            var memberTypes = new[] { itemsType, typeof(int), typeof(int) };
            DeclareLibraries(memberTypes);
            _out.Write((byte)Rec.SystemClassWithMembersAndTypes);
            WriteClassInfo(id, NrbfTypeNames.NameOf(listType), ["_items", "_size", "_version"]);
            WriteMemberTypeInfo(memberTypes);
            _classIds[listType] = id;
        }
        // The items are written from the list itself, as the array a list keeps them in; nothing else refers to it.
        int itemsId = _nextId++;
        _pending.Enqueue((list, itemsType, itemsId));
        WriteReference(itemsId);
        _out.Write(list.Count);
        _out.Write(0);
    }

    private void WriteArrayRecord(IList items, Type elementType, int id)
    {
        var kind = StoredTypes.KindOf(elementType);
        if (StoredTypes.IsPrimitive(kind))
        {
            _out.Write((byte)Rec.ArraySinglePrimitive);
            _out.Write(id);
            _out.Write(items.Count);
            _out.Write(PrimitiveCode(kind));
            WritePrimitiveItems(items, kind);
            return;
        }
        if (kind == StoredKind.String)
        {
            _out.Write((byte)Rec.ArraySingleString);
            _out.Write(id);
            _out.Write(items.Count);
        }
        else
        {
            DeclareLibraries([elementType]);
            _out.Write((byte)Rec.BinaryArray);
            _out.Write(id);
            _out.Write((byte)0); // single-dimensional
            _out.Write(1);
            _out.Write(items.Count);
            WriteTypeEnum(elementType);
            WriteAdditionalInfo(elementType);
        }
        for (int i = 0; i < items.Count; i++) WriteMemberValue(elementType, items[i]);
    }

    /// <summary>Primitive items through their typed list, so none is boxed.</summary>
    private void WritePrimitiveItems(IList items, StoredKind kind)
    {
        switch (items)
        {
            case IList<int> x: for (int i = 0; i < x.Count; i++) _out.Write(x[i]); return;
            case IList<float> x: for (int i = 0; i < x.Count; i++) _out.Write(x[i]); return;
            case IList<double> x: for (int i = 0; i < x.Count; i++) _out.Write(x[i]); return;
            case IList<long> x: for (int i = 0; i < x.Count; i++) _out.Write(x[i]); return;
            case IList<bool> x: for (int i = 0; i < x.Count; i++) _out.Write(x[i]); return;
            case IList<byte> x: for (int i = 0; i < x.Count; i++) _out.Write(x[i]); return;
        }
        for (int i = 0; i < items.Count; i++) WritePrimitive(kind, items[i]!);
    }

    private void WriteMemberValue(Type type, object? value)
    {
        var kind = StoredTypes.KindOf(type);
        if (StoredTypes.IsPrimitive(kind))
        {
            WritePrimitive(kind, value!);
            return;
        }
        if (value is null)
        {
            _out.Write((byte)Rec.ObjectNull);
            return;
        }
        if (kind == StoredKind.String)
        {
            var text = (string)value;
            if (_stringIds.TryGetValue(text, out var known))
            {
                WriteReference(known);
                return;
            }
            int id = _nextId++;
            _stringIds[text] = id;
            _out.Write((byte)Rec.BinaryObjectString);
            _out.Write(id);
            _out.Write(text);
            return;
        }
        if (type.IsValueType)
        {
            // Enums and structs have no identity: they are written inline.
            WriteClassRecord(value, type, _nextId++);
            return;
        }
        if (!_objectIds.TryGetValue(value, out var objectId))
        {
            objectId = _nextId++;
            _objectIds[value] = objectId;
            _pending.Enqueue((value, type, objectId));
        }
        WriteReference(objectId);
    }

    private void WriteReference(int id)
    {
        _out.Write((byte)Rec.MemberReference);
        _out.Write(id);
    }

    private void WriteClassInfo(int id, string name, string[] members)
    {
        _out.Write(id);
        _out.Write(name);
        _out.Write(members.Length);
        foreach (var m in members) _out.Write(m);
    }

    private void WriteMemberTypeInfo(Type[] memberTypes)
    {
        foreach (var t in memberTypes) WriteTypeEnum(t);
        foreach (var t in memberTypes) WriteAdditionalInfo(t);
    }

    private void WriteTypeEnum(Type type)
    {
        var kind = StoredTypes.KindOf(type);
        BinType binType;
        if (StoredTypes.IsPrimitive(kind)) binType = BinType.Primitive;
        else if (kind == StoredKind.String) binType = BinType.String;
        else if (kind == StoredKind.Array && StoredTypes.IsPrimitive(StoredTypes.KindOf(StoredTypes.ElementOf(type)))) binType = BinType.PrimitiveArray;
        else if (kind == StoredKind.Array && StoredTypes.KindOf(StoredTypes.ElementOf(type)) == StoredKind.String) binType = BinType.StringArray;
        else binType = NrbfTypeNames.IsSystem(type) ? BinType.SystemClass : BinType.Class;
        _out.Write((byte)binType);
    }

    private void WriteAdditionalInfo(Type type)
    {
        var kind = StoredTypes.KindOf(type);
        if (StoredTypes.IsPrimitive(kind))
        {
            _out.Write(PrimitiveCode(kind));
            return;
        }
        if (kind == StoredKind.String) return;
        if (kind == StoredKind.Array)
        {
            var elementKind = StoredTypes.KindOf(StoredTypes.ElementOf(type));
            if (StoredTypes.IsPrimitive(elementKind))
            {
                _out.Write(PrimitiveCode(elementKind));
                return;
            }
            if (elementKind == StoredKind.String) return;
        }
        _out.Write(NrbfTypeNames.NameOf(type));
        if (!NrbfTypeNames.IsSystem(type)) _out.Write(Library(NrbfTypeNames.LibraryOf(type)));
    }

    /// <summary>Writes the library records the member types refer to before the record that uses them.</summary>
    private void DeclareLibraries(Type[] memberTypes)
    {
        foreach (var t in memberTypes)
        {
            var kind = StoredTypes.KindOf(t);
            if (StoredTypes.IsPrimitive(kind) || kind == StoredKind.String || NrbfTypeNames.IsSystem(t)) continue;
            Library(NrbfTypeNames.LibraryOf(t));
        }
    }

    private int Library(string name)
    {
        if (_libraryIds.TryGetValue(name, out var id)) return id;
        id = _nextId++;
        _libraryIds[name] = id;
        _out.Write((byte)Rec.BinaryLibrary);
        _out.Write(id);
        _out.Write(name);
        return id;
    }

    private static byte PrimitiveCode(StoredKind kind) => kind switch
    {
        StoredKind.Boolean => 1,
        StoredKind.Byte => 2,
        StoredKind.Char => 3,
        StoredKind.Decimal => 5,
        StoredKind.Double => 6,
        StoredKind.Int16 => 7,
        StoredKind.Int32 => 8,
        StoredKind.Int64 => 9,
        StoredKind.SByte => 10,
        StoredKind.Single => 11,
        StoredKind.UInt16 => 14,
        StoredKind.UInt32 => 15,
        StoredKind.UInt64 => 16,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    private void WritePrimitive(StoredKind kind, object value)
    {
        switch (kind)
        {
            case StoredKind.Boolean: _out.Write((bool)value); break;
            case StoredKind.Byte: _out.Write((byte)value); break;
            case StoredKind.SByte: _out.Write((sbyte)value); break;
            case StoredKind.Char:
                var c = (char)value;
                _out.Write(char.IsSurrogate(c) ? '\uFFFD' : c);
                break;
            case StoredKind.Int16: _out.Write((short)value); break;
            case StoredKind.UInt16: _out.Write((ushort)value); break;
            case StoredKind.Int32: _out.Write((int)value); break;
            case StoredKind.UInt32: _out.Write((uint)value); break;
            case StoredKind.Int64: _out.Write((long)value); break;
            case StoredKind.UInt64: _out.Write((ulong)value); break;
            case StoredKind.Single: _out.Write((float)value); break;
            case StoredKind.Double: _out.Write((double)value); break;
            case StoredKind.Decimal: _out.Write(((decimal)value).ToString(CultureInfo.InvariantCulture)); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }
}
