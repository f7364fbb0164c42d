namespace Ballistic.Engine;

/// <summary>How a field type is stored by <see cref="JsonUtility"/> and <see cref="BinaryRecords"/>.</summary>
internal enum StoredKind
{
    Unsupported,
    Boolean,
    Byte,
    SByte,
    Char,
    Int16,
    UInt16,
    Int32,
    UInt32,
    Int64,
    UInt64,
    Single,
    Double,
    Decimal,
    String,
    Enum,

    /// <summary>A class or struct of our own, stored field by field.</summary>
    Record,

    /// <summary><c>List&lt;T&gt;</c> of a supported element type.</summary>
    List,

    /// <summary>A one-dimensional <c>T[]</c> of a supported element type.</summary>
    Array,
}
