using System.Buffers.Binary;
using System.Text;

namespace Ballistic.Engine.Raylib;

/// <summary>
/// Makes a 64-bit Linux library built against glibc 2.38 loadable on an older glibc when the only newer
/// symbols it needs are <c>fmodf</c> (a new version of the same function) and the C23 <c>__isoc23_*</c> scanf
/// and strto* entry points (the classic ones differ only in reading "0b" binary numbers). The bytes are
/// changed in a copy: those symbols are bound to their GLIBC_2.2.5 forms and the GLIBC_2.38 requirement is
/// made weak. Anything else it cannot mend leaves the bytes as they were.
/// </summary>
internal static class GlibcCompat
{
    private const uint ShtDynsym = 11;
    private const uint ShtVersym = 0x6fffffff;
    private const uint ShtVerneed = 0x6ffffffe;
    private const ushort VerFlgWeak = 2;
    private const string Newer = "GLIBC_2.38";
    private const string Base = "GLIBC_2.2.5";
    private const string C23 = "__isoc23_";

    /// <summary>The mended bytes, or null when the file is not such a library or needs more than this mends.</summary>
    public static byte[]? Mend(byte[] elf)
    {
        var b = (byte[])elf.Clone();
        if (b.Length < 64 || b[0] != 0x7f || b[1] != (byte)'E' || b[2] != (byte)'L' || b[3] != (byte)'F' || b[4] != 2 || b[5] != 1) return null;
        long shoff = (long)U64(b, 0x28);
        int shentsize = U16(b, 0x3A), shnum = U16(b, 0x3C);
        (long off, long size, int link)? dynsym = null, versym = null, verneed = null;
        var sections = new List<(uint type, long off, long size, int link)>();
        for (int i = 0; i < shnum; i++)
        {
            long h = shoff + (long)i * shentsize;
            if (h + 64 > b.Length) return null;
            sections.Add((U32(b, h + 4), (long)U64(b, h + 0x18), (long)U64(b, h + 0x20), (int)U32(b, h + 0x28)));
        }
        foreach (var s in sections)
        {
            if (s.type == ShtDynsym) dynsym = (s.off, s.size, s.link);
            else if (s.type == ShtVersym) versym = (s.off, s.size, s.link);
            else if (s.type == ShtVerneed) verneed = (s.off, s.size, s.link);
        }
        if (dynsym is not { } sym || versym is not { } ver || verneed is not { } need) return null;
        long dynstr = sections[sym.link].off;
        long needStr = sections[need.link].off;

        // Version indexes: the GLIBC_2.38 ones (made weak) and each file's GLIBC_2.2.5.
        var newer = new Dictionary<int, string>();
        var baseOf = new Dictionary<string, int>(StringComparer.Ordinal);
        long vn = need.off;
        while (true)
        {
            int cnt = U16(b, vn + 2);
            string file = Str(b, needStr + U32(b, vn + 4));
            long aux = vn + U32(b, vn + 8);
            for (int i = 0; i < cnt; i++)
            {
                string name = Str(b, needStr + U32(b, aux + 8));
                int index = U16(b, aux + 6);
                if (name == Newer)
                {
                    newer[index] = file;
                    BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan((int)(aux + 4)), (ushort)(U16(b, aux + 4) | VerFlgWeak));
                }
                else if (name == Base) baseOf[file] = index;
                uint next = U32(b, aux + 12);
                if (next == 0) break;
                aux += next;
            }
            uint nextNeed = U32(b, vn + 12);
            if (nextNeed == 0) break;
            vn += nextNeed;
        }
        if (newer.Count == 0) return null;

        long count = sym.size / 24;
        for (long i = 0; i < count; i++)
        {
            long versymAt = ver.off + i * 2;
            int index = U16(b, versymAt) & 0x7fff;
            if (!newer.TryGetValue(index, out var file)) continue;
            if (!baseOf.TryGetValue(file, out int baseIndex)) return null;
            long entry = sym.off + i * 24;
            uint nameAt = U32(b, entry);
            string name = Str(b, dynstr + nameAt);
            if (name.StartsWith(C23, StringComparison.Ordinal))
                BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan((int)entry), nameAt + (uint)C23.Length); // the classic name is its tail
            else if (name != "fmodf") return null;
            BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan((int)versymAt), (ushort)baseIndex);
        }
        return b;
    }

    private static ushort U16(byte[] b, long at) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan((int)at));
    private static uint U32(byte[] b, long at) => BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan((int)at));
    private static ulong U64(byte[] b, long at) => BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan((int)at));

    private static string Str(byte[] b, long at)
    {
        int end = Array.IndexOf(b, (byte)0, (int)at);
        return Encoding.ASCII.GetString(b, (int)at, (end < 0 ? b.Length : end) - (int)at);
    }
}
