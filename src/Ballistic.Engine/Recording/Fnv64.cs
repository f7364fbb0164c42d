/*
 * Feeds numbers and strings as bytes into one running hash. Call order matters but the split
 * between byte or string calls does not: "ab" then "c" equals "abc".
 */
namespace Ballistic.Engine;

/// <summary>FNV-1a, 64 bits: a stable hash of bytes for comparing files and scenes across runs and processes.</summary>
public struct Fnv64
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private ulong _value;
    /// <summary>
    /// A default struct holds zero, not the offset, so this flag makes it start correctly.
    /// </summary>
    private bool _started;

    public readonly ulong Value => _started ? _value : Offset;

    public void Add(ReadOnlySpan<byte> bytes)
    {
        if (!_started) { _value = Offset; _started = true; }
        foreach (byte b in bytes) _value = (_value ^ b) * Prime;
    }

    public void Add(ulong v)
    {
        Span<byte> b = stackalloc byte[8];
        // Fixed byte order keeps the hash equal across processor types.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(b, v);
        Add(b);
    }

    public void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));

    public void Add(string s) => Add(System.Text.Encoding.UTF8.GetBytes(s));

    public static ulong Of(ReadOnlySpan<byte> bytes)
    {
        var h = new Fnv64();
        h.Add(bytes);
        return h.Value;
    }
}
