using System.Buffers.Binary;
using System.Globalization;
using RL = Raylib_cs.Raylib;

namespace Ballistic.Desktop;

/// <summary>
/// --write-icons DIR: the icon as the packages need it: "ballistic-N.png" for each size of
/// <see cref="GameIcon.Sizes"/> (and 1024), "ballistic.ico" for Windows and "ballistic.icns" for macOS, both
/// holding PNG images.
/// </summary>
internal static class IconFiles
{
    public const string Stem = "ballistic";

    private static readonly int[] s_ico = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The macOS icon types by size (PNG payloads).</summary>
    private static readonly (string type, int size)[] s_icns =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    public static string PngName(int size) => $"{Stem}-{size.ToString(CultureInfo.InvariantCulture)}.png";

    /// <summary>Writes every file; returns null when done, else what went wrong.</summary>
    public static string? WriteAll(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            var pngs = new Dictionary<int, byte[]>();
            var sizes = GameIcon.Sizes.Append(1024).ToArray();
            // raylib's information lines are not the program's output (the window sets its own level; the icon drawn
            // for it on a worker must not change the level under the window's start).
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            var images = GameIcon.Draw(sizes);
            try
            {
                for (int i = 0; i < sizes.Length; i++)
                {
                    var path = Path.Combine(dir, PngName(sizes[i]));
                    if (!RL.ExportImage(images[i], path)) return "could not write " + path;
                    pngs[sizes[i]] = File.ReadAllBytes(path);
                }
            }
            finally
            {
                foreach (var image in images) RL.UnloadImage(image);
            }
            File.WriteAllBytes(Path.Combine(dir, Stem + ".ico"), Ico(s_ico.Select(s => (s, pngs[s]))));
            File.WriteAllBytes(Path.Combine(dir, Stem + ".icns"), Icns(s_icns.Select(e => (e.type, pngs[e.size]))));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>An ICO file of PNG images (Windows Vista and later read them; 256 is written as 0).</summary>
    public static byte[] Ico(IEnumerable<(int size, byte[] png)> images)
    {
        var list = images.ToList();
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)list.Count);
        int offset = 6 + 16 * list.Count;
        foreach (var (size, png) in list)
        {
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in list) w.Write(png);
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>An ICNS file: "icns", the total length, then each entry's type, length (with its 8-byte head) and data, big-endian.</summary>
    public static byte[] Icns(IEnumerable<(string type, byte[] png)> entries)
    {
        var list = entries.ToList();
        int total = 8 + list.Sum(e => 8 + e.png.Length);
        var bytes = new byte[total];
        "icns"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), total);
        int at = 8;
        foreach (var (type, png) in list)
        {
            for (int i = 0; i < 4; i++) bytes[at + i] = (byte)type[i];
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(bytes, at + 8);
            at += 8 + png.Length;
        }
        return bytes;
    }
}
